namespace Grindle.Monetisation;

/// <summary>
/// Something in the scene (the running tutorial) that keeps the gameplay ads quiet: while it holds, the
/// interstitial countdown and the rewarded offer skip their turn. Looked up by this interface so the ad
/// placements need not know who holds them.
/// </summary>
public interface IGameplayAdHold
{
    bool HoldsGameplayAds { get; }
}
