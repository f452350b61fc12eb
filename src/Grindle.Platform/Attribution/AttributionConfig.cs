namespace Grindle.Platform.Attribution;

/// <summary>The attribution options the game sets; every other option stays off.</summary>
public sealed record AttributionConfig(bool DebugMode, bool Logging, bool GdprArea);
