using Grindle.Engine.Hosting;

namespace Grindle.Settings;

/// <summary>
/// The player's settings as values, with their ranges. Every setter clamps, so whatever a widget or a
/// stored value hands in, the game only ever sees a value it can use.
/// </summary>
public sealed class GameSettings
{
    public const float MinSensitivity = 0.05f, MaxSensitivity = 10f, DefaultSensitivity = 1f;
    public const float MinFieldOfView = 60f, MaxFieldOfView = 110f, DefaultFieldOfView = 62f;
    public const int MinUiScale = 50, MaxUiScale = 300, DefaultUiScale = 100;
    public const int MinTextScale = 100, MaxTextScale = 150, DefaultTextScale = 100;
    public const int MinCrosshairSize = 50, MaxCrosshairSize = 200, DefaultCrosshairSize = 100;

    /// <summary>The game's own pace until the player picks another.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>The frame-rate caps on offer; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };

    private float _sensitivity = DefaultSensitivity;
    private float _fieldOfView = DefaultFieldOfView;
    private int _uiScale = DefaultUiScale;
    private int _frameCap = DefaultFrameCap;
    private WindowMode _windowMode = WindowMode.Windowed;
    private ColourVision _colourVision = ColourVision.Default;
    private LookSmoothing _lookSmoothing = LookSmoothing.Off;
    private CrosshairColour _crosshairColour = CrosshairColour.White;
    private int _crosshairSize = DefaultCrosshairSize;
    private int _textScale = DefaultTextScale;
    private float _adsVolume = 1f;

    /// <summary>Multiplier on the view's turn per pixel of mouse (or stick) movement.</summary>
    public float MouseSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
    }

    public bool InvertY { get; set; }

    /// <summary>Vertical field of view of the player's camera, degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
    }

    public WindowMode WindowMode
    {
        get => _windowMode;
        set => _windowMode = Enum.IsDefined(value) ? value : WindowMode.Windowed;
    }

    /// <summary>Frames per second at most, one of <see cref="FrameCaps"/> (0 unlimited); other values take the nearest.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => _frameCap = NearestCap(value);
    }

    public bool VSync { get; set; }

    /// <summary>UI size in percent of the authored layout.</summary>
    public int UiScale
    {
        get => _uiScale;
        set => _uiScale = Math.Clamp(value, MinUiScale, MaxUiScale);
    }

    /// <summary>Text size in percent of the authored size, on top of the UI size.</summary>
    public int TextScale
    {
        get => _textScale;
        set => _textScale = Math.Clamp(value, MinTextScale, MaxTextScale);
    }

    public ColourVision ColourVision
    {
        get => _colourVision;
        set => _colourVision = Enum.IsDefined(value) ? value : ColourVision.Default;
    }

    /// <summary>CLEAN runs from one press to the next instead of while held.</summary>
    public bool CleanToggle { get; set; }

    /// <summary>Holding the pick/drop or sell input presses again every little while.</summary>
    public bool RepeatOnHold { get; set; }

    public LookSmoothing LookSmoothing
    {
        get => _lookSmoothing;
        set => _lookSmoothing = Enum.IsDefined(value) ? value : LookSmoothing.Off;
    }

    /// <summary>Calmer screen: softer flights and punches, no pulses or flashing sparkles.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Crosshair size in percent of its authored size.</summary>
    public int CrosshairSize
    {
        get => _crosshairSize;
        set => _crosshairSize = Math.Clamp(value, MinCrosshairSize, MaxCrosshairSize);
    }

    public CrosshairColour CrosshairColour
    {
        get => _crosshairColour;
        set => _crosshairColour = Enum.IsDefined(value) ? value : CrosshairColour.White;
    }

    /// <summary>A solid dot at the crosshair's centre.</summary>
    public bool CrosshairDot { get; set; }

    /// <summary>Short lines near the bottom of the screen for the sounds that tell something.</summary>
    public bool Captions { get; set; }

    /// <summary>Loudness of advertisements, 0..1, apart from music and sound.</summary>
    public float AdsVolume
    {
        get => _adsVolume;
        set => _adsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public static bool IsFrameCap(int value) => Array.IndexOf(FrameCaps, value) >= 0;

    /// <summary>The cap after <paramref name="cap"/> in <see cref="FrameCaps"/>, wrapping (a cycling button).</summary>
    public static int NextFrameCap(int cap) => FrameCaps[(Math.Max(Array.IndexOf(FrameCaps, cap), -1) + 1) % FrameCaps.Length];

    public GameSettings Clone() => (GameSettings)MemberwiseClone();

    private static int NearestCap(int value)
    {
        if (value <= 0) return 0;
        int best = FrameCaps[0];
        foreach (int c in FrameCaps)
            if (c > 0 && Math.Abs(c - value) < Math.Abs(best - value)) best = c;
        return best;
    }
}
