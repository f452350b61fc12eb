namespace Grindle.Engine.Core;

/// <summary>
/// What a routine can yield besides <c>null</c> (next frame), another <see cref="System.Collections.IEnumerator"/>
/// (run it to its end first) or a <see cref="Routine"/> (wait until it ends).
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits this many seconds of game time (stands still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Waits this many seconds of real time (runs on while the game is paused).</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeSeconds(seconds);

    /// <summary>Waits until the condition holds; it is checked once per frame, from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition, expected: true);

    /// <summary>Waits while the condition holds.</summary>
    public static Wait While(Func<bool> condition) => new Condition(condition, expected: false);

    internal sealed class GameSeconds : Wait
    {
        public readonly float Duration;
        public GameSeconds(float duration) => Duration = duration;
    }

    internal sealed class RealTimeSeconds : Wait
    {
        public readonly float Duration;
        public RealTimeSeconds(float duration) => Duration = duration;
    }

    internal sealed class Condition : Wait
    {
        public readonly Func<bool> Predicate;
        public readonly bool Expected;
        public Condition(Func<bool> predicate, bool expected)
        {
            Predicate = predicate;
            Expected = expected;
        }
    }
}
