namespace Grindle.Platform.Attribution;

/// <summary>Install, impression and click tracking.</summary>
public interface IAttributionService
{
    void PreInitialize(string appKey);
    void Initialize(string appKey, AttributionConfig config);
    void SetGdprArea(bool gdpr);

    /// <summary>This install's id at the attribution service.</summary>
    string DistinctId { get; }

    void TrackAdImpression(in AttributionImpression impression);
    void TrackAdClick(AttributionClick click);
}
