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

    /// <summary>The game's own pace until the player picks another.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>The frame-rate caps on offer; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };

    private float _sensitivity = DefaultSensitivity;
    private float _fieldOfView = DefaultFieldOfView;
    private int _uiScale = DefaultUiScale;
    private int _frameCap = DefaultFrameCap;
    private WindowMode _windowMode = WindowMode.Windowed;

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
