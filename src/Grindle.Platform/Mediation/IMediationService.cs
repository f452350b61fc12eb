namespace Grindle.Platform.Mediation;

/// <summary>
/// The ad mediation service the ad manager talks to. Every operation is keyed by the format's ad unit id;
/// events arrive on the main thread.
/// </summary>
public interface IMediationService
{
    /// <summary>Raised once the service has started.</summary>
    event Action<SdkConfiguration>? Initialized;

    bool IsInitialized { get; }

    /// <summary>The service's configuration; the consent geography is known before the start.</summary>
    SdkConfiguration Configuration { get; }

    MediationAdEvents Events(AdFormat format);

    void SetUserId(string userId);

    void Initialize(string sdkKey);

    void ShowMediationDebugger();

    /// <summary>
    /// Makes what the service draws its views and full-screen ads with now, showing nothing, so that neither the
    /// start nor the first ad makes it later, in play (a scene that shows no ads calls it as it loads).
    /// </summary>
    void PrepareViews();

    // Banner and medium rectangle: created (they load and stay hidden), shown, hidden, destroyed.
    void CreateAdView(AdFormat format, string adUnitId, AdViewPosition position);
    void SetAdViewBackgroundColor(AdFormat format, string adUnitId, float r, float g, float b, float a);
    void SetAdViewWidth(AdFormat format, string adUnitId, float width);
    void ShowAdView(AdFormat format, string adUnitId);
    void HideAdView(AdFormat format, string adUnitId);
    void DestroyAdView(AdFormat format, string adUnitId);

    // App-open, interstitial and rewarded.
    void Load(AdFormat format, string adUnitId);
    bool IsReady(AdFormat format, string adUnitId);
    void Show(AdFormat format, string adUnitId, string? placement);

    void SetMuted(bool muted);

    /// <summary>How loud ads play, 0..1 (the player's ads volume, apart from the game's music and sound); muting still wins.</summary>
    void SetVolume(float volume);

    /// <summary>The player's back action on the full-screen ad on screen: it closes (a rewarded ad closed before its end pays nothing).</summary>
    void CloseFullScreen();

    /// <summary>A format's state, for the debugger screen.</summary>
    AdSlotState StateOf(AdFormat format);
}
