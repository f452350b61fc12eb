using Grindle.Monetisation;

namespace Grindle.Game.Tests.Monetisation;

public class AdRetryPolicyTests
{
    // The wait after the n-th failure in a row: 2^n s, held at 64 s from the sixth on; a count below one
    // (a policy told 0, or one wrapped round) still waits the first failure's 2 s, never 1 s or less.
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(1000, 64f)]
    [InlineData(int.MaxValue, 64f)]
    [InlineData(0, 2f)]
    [InlineData(-3, 2f)]
    public void The_wait_doubles_from_two_seconds_up_to_sixty_four(int attempt, float seconds) =>
        Assert.Equal(seconds, AdRetryPolicy.DelayFor(attempt));

    // Failures (F) and successful loads (L) in order: the waits the failures give, and the count left.
    [Theory]
    [InlineData("FFFFFFFF", "2 4 8 16 32 64 64 64", 8)]
    [InlineData("FFFLF", "2 4 8 2", 1)]
    [InlineData("FLFLF", "2 2 2", 1)]
    [InlineData("FFL", "2 4", 0)]
    [InlineData("LLF", "2", 1)]
    [InlineData("", "", 0)]
    public void Failures_in_a_row_wait_longer_and_a_load_starts_again_from_two_seconds(string events, string waits, int attemptAfter)
    {
        var policy = new AdRetryPolicy();
        var seen = new List<float>();
        foreach (char e in events)
        {
            if (e == 'F') seen.Add(policy.OnLoadFailed());
            else policy.OnLoaded();
        }
        Assert.Equal(waits, string.Join(' ', seen));
        Assert.Equal(attemptAfter, policy.Attempt);
    }

    [Fact]
    public void A_count_at_its_largest_stays_there_and_keeps_the_longest_wait()
    {
        var policy = new AdRetryPolicy { Attempt = int.MaxValue };
        Assert.Equal(64f, policy.OnLoadFailed());
        Assert.Equal(int.MaxValue, policy.Attempt);
    }
}
