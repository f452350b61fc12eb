namespace Grindle.Coils;

/// <summary>
/// A press that may repeat while its input stays held: once when it goes down, then, with repeating on,
/// again after <see cref="FirstDelay"/> and every <see cref="Interval"/> of real time, so a player who
/// cannot tap quickly can pick a row of coils or sell by holding one button.
/// </summary>
internal struct HoldRepeat
{
    public const float FirstDelay = 0.45f;
    public const float Interval = 0.3f;

    private double _next;
    private bool _held;

    /// <summary>True when the press fires this frame.</summary>
    public bool Step(bool wentDown, bool held, bool repeat, double now)
    {
        if (wentDown)
        {
            _held = true;
            _next = now + FirstDelay;
            return true;
        }
        if (!held)
        {
            _held = false;
            return false;
        }
        if (!repeat || !_held || now < _next) return false;
        // On the beat, not from the frame that noticed it; after a long stall the beat starts again from now.
        _next += Interval;
        if (_next <= now) _next = now + Interval;
        return true;
    }
}
