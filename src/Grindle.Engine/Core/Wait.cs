namespace Grindle.Engine.Core;

/// <summary>
/// What a routine can yield besides <c>null</c> (next frame), another <see cref="System.Collections.IEnumerator"/>
/// (run it to its end first) or a <see cref="Routine"/> (wait until it ends).
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits this many seconds of game time (stands still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => Cached(GameWaits, seconds, static d => new GameSeconds(d));

    /// <summary>Waits this many seconds of real time (runs on while the game is paused).</summary>
    public static Wait RealSeconds(float seconds) => Cached(RealWaits, seconds, static d => new RealTimeSeconds(d));

    // Timed waits hold nothing but their duration and never change, so one object per duration serves every
    // routine: the game's waits are a handful of tuned lengths, and yielding them then allocates nothing.
    // Past the cap (durations computed afresh each time) new ones are made and not kept.
    private const int CacheCap = 256;
    [ThreadStatic] private static Dictionary<float, Wait>? _gameWaits;
    [ThreadStatic] private static Dictionary<float, Wait>? _realWaits;
    private static Dictionary<float, Wait> GameWaits => _gameWaits ??= new Dictionary<float, Wait>();
    private static Dictionary<float, Wait> RealWaits => _realWaits ??= new Dictionary<float, Wait>();

    private static Wait Cached(Dictionary<float, Wait> cache, float seconds, Func<float, Wait> make)
    {
        if (cache.TryGetValue(seconds, out var wait)) return wait;
        wait = make(seconds);
        if (cache.Count < CacheCap) cache[seconds] = wait;
        return wait;
    }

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
