namespace Grindle.Settings;

/// <summary>How much the view's turning is smoothed over frames (off: every mouse step turns at once).</summary>
public enum LookSmoothing
{
    Off = 0,
    Low,
    High,
}
