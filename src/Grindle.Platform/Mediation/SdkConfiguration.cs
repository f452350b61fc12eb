namespace Grindle.Platform.Mediation;

/// <summary>What the service reports about itself; readable before it has started.</summary>
public sealed record SdkConfiguration(ConsentGeography ConsentFlowUserGeography);
