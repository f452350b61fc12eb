namespace Grindle.Settings;

/// <summary>The crosshair's tint; white is the game's own.</summary>
public enum CrosshairColour
{
    White = 0,
    Yellow,
    Cyan,
    Magenta,
    Green,
}
