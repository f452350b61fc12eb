namespace Grindle.Modes;

/// <summary>Which music loop a mode plays.</summary>
public enum ModeMusic
{
    /// <summary>The game's ambient pad.</summary>
    Ambient,

    /// <summary>A slower, softer pad for the mode with nothing to chase.</summary>
    Calm,
}
