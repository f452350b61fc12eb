namespace Grindle.Platform.Mediation;

/// <summary>The label and amount a rewarded ad announces (the game grants its own reward instead).</summary>
public sealed record AdReward(string Label, int Amount);
