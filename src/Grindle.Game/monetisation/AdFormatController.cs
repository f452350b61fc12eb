using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// What every format's controller shares: the manager, the format and its unit, the service's event handlers
/// (made once here, since a method group subscribed makes a new delegate each time) and their subscription.
/// Each controller keeps only its format's own rules in the handlers it overrides.
/// </summary>
internal abstract class AdFormatController
{
    private readonly Action<string, AdInfo> _loaded, _displayed, _hidden, _clicked;
    private readonly Action<string, AdErrorInfo> _loadFailed;
    private readonly Action<string, AdErrorInfo, AdInfo> _displayFailed;

    protected AdFormatController(AdsManager manager, AdFormat format)
    {
        M = manager;
        Format = format;
        _loaded = OnLoaded;
        _loadFailed = OnLoadFailed;
        _displayed = OnDisplayed;
        _displayFailed = OnDisplayFailed;
        _hidden = OnHidden;
        _clicked = OnClicked;
    }

    protected AdsManager M { get; }

    protected AdFormat Format { get; }

    /// <summary>The format's ad unit id, as the manager holds it now.</summary>
    protected abstract string Unit { get; }

    /// <summary>The three events an ad view (banner, MRec) reports: loaded, load failed, clicked.</summary>
    protected void SubscribeViewEvents(IMediationService mediation)
    {
        var e = mediation.Events(Format);
        e.Loaded += _loaded;
        e.LoadFailed += _loadFailed;
        e.Clicked += _clicked;
    }

    /// <summary>The six events a full-screen ad reports: the view's three and displayed, display failed, hidden.</summary>
    protected void SubscribeFullScreenEvents(IMediationService mediation)
    {
        SubscribeViewEvents(mediation);
        var e = mediation.Events(Format);
        e.Displayed += _displayed;
        e.DisplayFailed += _displayFailed;
        e.Hidden += _hidden;
    }

    protected abstract void OnLoaded(string adUnitId, AdInfo adInfo);

    protected abstract void OnLoadFailed(string adUnitId, AdErrorInfo error);

    protected abstract void OnClicked(string adUnitId, AdInfo adInfo);

    /// <summary>Only the full-screen formats subscribe it.</summary>
    protected virtual void OnDisplayed(string adUnitId, AdInfo adInfo) { }

    /// <summary>Only the full-screen formats subscribe it.</summary>
    protected virtual void OnDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo adInfo) { }

    /// <summary>Only the full-screen formats subscribe it.</summary>
    protected virtual void OnHidden(string adUnitId, AdInfo adInfo) { }
}
