namespace Grindle.Platform.Attribution;

/// <summary>An ad click as the attribution service records it.</summary>
public sealed record AttributionClick(
    string ad_platform,
    int ad_type,
    string ad_id,
    string mediation_platform,
    IReadOnlyDictionary<string, string>? customProperties);
