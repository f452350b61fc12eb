namespace Grindle.Platform.Attribution;

/// <summary>An ad impression as the attribution service records it (a value: one comes with every banner refresh).</summary>
public readonly record struct AttributionImpression(
    string ad_platform,
    string mediation_platform,
    string ad_appid,
    string ad_id,
    int ad_type,
    double ad_ecpm,
    string currency_type,
    bool is_rendered,
    IReadOnlyDictionary<string, string>? customProperties);
