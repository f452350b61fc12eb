namespace Grindle.Settings;

/// <summary>How the game paints the colours that carry meaning (island outlines, markers, the sand bar, the HUD's buttons).</summary>
public enum ColourVision
{
    Default = 0,
    Deuteranopia,
    Protanopia,
    Tritanopia,
    HighContrast,
}
