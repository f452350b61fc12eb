namespace Grindle.Monetisation;

/// <summary>
/// When a format whose load failed is tried again: after the n-th failure in a row, 2^min(6, n) s of game time
/// (2, 4, 8, 16, 32, then 64 s for every further failure), without limit; a successful load starts the count
/// again. Only the interstitial and the rewarded ad are retried; the other formats wait for the next request.
/// </summary>
public sealed class AdRetryPolicy
{
    /// <summary>The longest wait, reached at the sixth failure in a row.</summary>
    public const int MaxExponent = 6;

    /// <summary>Consecutive failed loads.</summary>
    public int Attempt { get; set; }

    /// <summary>Seconds before the load after the <paramref name="attempt"/>-th failure in a row (at least the first one's 2 s).</summary>
    public static float DelayFor(int attempt) => 1 << Math.Clamp(attempt, 1, MaxExponent);

    /// <summary>Counts a failed load and gives the seconds to wait before the next one.</summary>
    public float OnLoadFailed()
    {
        // Counted without a ceiling of its own: the wait stops growing, the count goes on.
        if (Attempt < int.MaxValue) Attempt++;
        return DelayFor(Attempt);
    }

    /// <summary>A load succeeded: the next failure waits the shortest time again.</summary>
    public void OnLoaded() => Attempt = 0;
}
