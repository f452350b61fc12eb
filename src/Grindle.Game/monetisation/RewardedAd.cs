namespace Grindle.Monetisation;

/// <summary>
/// Answer of a rewarded-ad request. The ad manager calls it with exactly "Reward_Received" when the player
/// earned the reward; callers grant their reward only on that text.
/// </summary>
public delegate void RewardedAd(string paid);
