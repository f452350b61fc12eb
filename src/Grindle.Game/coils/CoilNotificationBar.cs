using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// The notification bar above the coil controls: one message at a time, hidden again after its time
/// (a negative time keeps it up until cleared).
/// </summary>
internal sealed class CoilNotificationBar
{
    private readonly SandCoilSystem _system;
    private float _until;

    public CoilNotificationBar(SandCoilSystem system) => _system = system;

    public bool IsShown => _until > 0f;

    /// <summary>When a message shown at <paramref name="now"/> for <paramref name="seconds"/> goes away.</summary>
    public static float HideTime(float now, float seconds, float fallbackSeconds) =>
        seconds < 0f ? float.PositiveInfinity : now + (seconds > 0.01f ? seconds : fallbackSeconds);

    public void Show(string message, float seconds)
    {
        var s = _system;
        if (s.notificationBarRoot is not null && s.notificationBarRoot.IsAlive) s.notificationBarRoot.SetActive(true);
        if (s.notificationText is not null) s.notificationText.Text = message;
        _until = HideTime(Time.TimeSinceStart, seconds, _system.notificationSeconds);
    }

    public void Tick()
    {
        if (_until > 0f && Time.TimeSinceStart >= _until) Hide();
    }

    public void Hide()
    {
        _until = 0f;
        var root = _system.notificationBarRoot;
        if (root is not null && root.IsAlive) root.SetActive(false);
    }
}
