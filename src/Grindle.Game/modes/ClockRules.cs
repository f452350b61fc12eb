namespace Grindle.Modes;

/// <summary>
/// The rules of a run against the clock, without a scene: a countdown before the start, then the time limit and
/// the cash target. Cash counts as earned when the balance rises (islands, sales, rewards); spending in the shop
/// does not take it back. Advance it with game time; it ends once, won or lost.
/// </summary>
public sealed class ClockRules
{
    public enum Phase { Countdown, Running, Won, Lost }

    private readonly float _limit;
    private readonly int _target;
    private int _lastBalance;

    public ClockRules(float countdownSeconds, float limitSeconds, int cashTarget, int startBalance)
    {
        CountdownLeft = MathF.Max(0f, countdownSeconds);
        _limit = MathF.Max(0f, limitSeconds);
        _target = Math.Max(0, cashTarget);
        _lastBalance = startBalance;
        State = CountdownLeft > 0f ? Phase.Countdown : Phase.Running;
    }

    public Phase State { get; private set; }
    public float CountdownLeft { get; private set; }

    /// <summary>Seconds run since the countdown ended.</summary>
    public float Elapsed { get; private set; }
    public float Left => MathF.Max(0f, _limit - Elapsed);
    public int Earned { get; private set; }
    public int Target => _target;
    public bool IsOver => State is Phase.Won or Phase.Lost;

    /// <summary>Raised once, when the run is won or lost.</summary>
    public event Action<Phase>? OnEnded;

    /// <summary>Steps the clock by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (IsOver || !(dt > 0f)) return;
        if (State == Phase.Countdown)
        {
            CountdownLeft -= dt;
            if (CountdownLeft > 0f) return;
            // What is left of this frame after the countdown already counts.
            dt = -CountdownLeft;
            CountdownLeft = 0f;
            State = Phase.Running;
        }
        Elapsed = MathF.Min(_limit, Elapsed + dt);
        if (Elapsed >= _limit) End(Phase.Lost);
    }

    /// <summary>The balance now; a rise while the clock runs counts as earned and may win the run.</summary>
    public void BalanceChanged(int balance)
    {
        int rise = balance - _lastBalance;
        _lastBalance = balance;
        if (State != Phase.Running || rise <= 0) return;
        Earned += rise;
        if (Earned >= _target) End(Phase.Won);
    }

    private void End(Phase how)
    {
        if (IsOver) return;
        State = how;
        OnEnded?.Invoke(how);
    }
}
