namespace Grindle.Platform.Mediation;

/// <summary>The five ad formats the mediation service serves.</summary>
public enum AdFormat { AppOpen, Banner, MRec, Interstitial, Rewarded }
