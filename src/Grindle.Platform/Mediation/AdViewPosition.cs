namespace Grindle.Platform.Mediation;

/// <summary>Where a banner or medium rectangle stands on the screen.</summary>
public enum AdViewPosition { BottomCenter, TopRight }
