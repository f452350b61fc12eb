using Grindle.Engine.Rendering;

namespace Grindle.Settings;

/// <summary>
/// The colours that tell the player something, for one colour-vision setting. <see cref="Authored"/> (the
/// default setting) means "as the scene made them": the applier then puts back what it found. The other
/// palettes keep every pair that must be told apart distinct in lightness as well as hue for that kind of
/// sight, and switch on <see cref="StateCues"/>: shapes and patterns that say the same thing without colour.
/// </summary>
public sealed record MeaningPalette(
    Color IslandIdle,
    Color IslandActive,
    Color IslandComplete,
    Color SandFill,
    Color ToolBadge,
    Color ModeButton,
    Color ActionButton,
    Color CleanButton,
    Color GuideMarker,
    Color CoilMarker,
    Color MudMarker,
    bool StateCues)
{
    /// <summary>Light enough for black text (the HUD's badges and the mode button carry black labels).</summary>
    private static readonly Color Yellow = new(0.96f, 0.88f, 0.22f, 1f);
    private static readonly Color SkyBlue = new(0.35f, 0.72f, 1f, 1f);
    private static readonly Color Blue = new(0.05f, 0.36f, 0.78f, 0.94f);
    private static readonly Color Orange = new(0.85f, 0.45f, 0.05f, 0.94f);
    private static readonly Color PaleGrey = new(0.82f, 0.82f, 0.82f, 0.9f);

    /// <summary>Marks the default setting: nothing is repainted.</summary>
    public static readonly MeaningPalette Authored = new(default, default, default, default, default, default, default, default, default, default, default, false);

    /// <summary>Red–green (both kinds): yellow against blue, never red against green.</summary>
    private static readonly MeaningPalette RedGreen = new(
        IslandIdle: PaleGrey, IslandActive: Yellow, IslandComplete: SkyBlue,
        SandFill: Yellow, ToolBadge: Yellow, ModeButton: Yellow, ActionButton: Blue, CleanButton: Orange,
        GuideMarker: Yellow, CoilMarker: SkyBlue, MudMarker: new(1f, 1f, 1f, 1f), StateCues: true);

    /// <summary>Red–green with weak reds: the orange goes lighter, since reds read dark.</summary>
    private static readonly MeaningPalette WeakRed = RedGreen with { CleanButton = new(0.95f, 0.6f, 0.1f, 0.94f) };

    /// <summary>Blue–yellow: red-pink against cyan, and the sand in pink rather than yellow.</summary>
    private static readonly MeaningPalette BlueYellow = new(
        IslandIdle: PaleGrey, IslandActive: new(1f, 0.3f, 0.4f, 1f), IslandComplete: new(0.2f, 0.9f, 0.95f, 1f),
        SandFill: new(1f, 0.55f, 0.62f, 1f), ToolBadge: new(1f, 0.62f, 0.68f, 1f), ModeButton: new(1f, 0.62f, 0.68f, 1f),
        ActionButton: new(0f, 0.45f, 0.55f, 0.94f), CleanButton: new(0.8f, 0.12f, 0.2f, 0.94f),
        GuideMarker: new(1f, 0.35f, 0.45f, 1f), CoilMarker: new(0.2f, 0.9f, 0.95f, 1f), MudMarker: new(1f, 1f, 1f, 1f), StateCues: true);

    /// <summary>The strongest steps: white, pure yellow and cyan on the ground, dark solid buttons for white text.</summary>
    private static readonly MeaningPalette Strong = new(
        IslandIdle: new(1f, 1f, 1f, 1f), IslandActive: new(1f, 0.95f, 0f, 1f), IslandComplete: new(0f, 0.85f, 1f, 1f),
        SandFill: new(1f, 0.95f, 0f, 1f), ToolBadge: new(1f, 0.95f, 0f, 1f), ModeButton: new(1f, 0.95f, 0f, 1f),
        ActionButton: new(0f, 0.2f, 0.62f, 1f), CleanButton: new(0.6f, 0.1f, 0f, 1f),
        GuideMarker: new(1f, 0.95f, 0f, 1f), CoilMarker: new(0f, 0.85f, 1f, 1f), MudMarker: new(1f, 1f, 1f, 1f), StateCues: true);

    public bool IsAuthored => ReferenceEquals(this, Authored);

    public static MeaningPalette For(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia => RedGreen,
        ColourVision.Protanopia => WeakRed,
        ColourVision.Tritanopia => BlueYellow,
        ColourVision.HighContrast => Strong,
        _ => Authored,
    };
}
