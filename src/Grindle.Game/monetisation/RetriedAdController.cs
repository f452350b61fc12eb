using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// What the interstitial and the rewarded ad share beyond every format's plumbing: a failed load tried again
/// under <see cref="AdRetryPolicy"/> (the retry's call made once, not on the first failed load in play), and the
/// request state, sound and player hold set as the service reports the ad shown, failing to show or gone.
/// </summary>
internal abstract class RetriedAdController : AdFormatController
{
    private readonly Action _load;
    private readonly string _logName;

    protected RetriedAdController(AdsManager manager, FullScreenAdState fullScreen, AdFormat format, string logName)
        : base(manager, format)
    {
        FullScreen = fullScreen;
        _logName = logName;
        _load = Load;
    }

    /// <summary>Failed loads in a row and the wait before the next try.</summary>
    public AdRetryPolicy Retry { get; } = new();

    protected FullScreenAdState FullScreen { get; }

    /// <summary>The format's load, also the one a retry makes.</summary>
    protected abstract void Load();

    /// <summary>A load succeeded: logged, and the next failure waits the shortest time again.</summary>
    protected void LoadedWith(string line)
    {
        M.AdLogs(line);
        Retry.OnLoaded();
    }

    protected override void OnLoadFailed(string adUnitId, AdErrorInfo error)
    {
        M.Invoke(_load, Retry.OnLoadFailed());
        AdLogLines.LoadFailed(M, _logName, error.Code);
    }

    /// <summary>On screen: asked for, sound muted, the player held.</summary>
    protected void ShownNow()
    {
        FullScreen.SetRequested(true);
        M.Mediation?.SetMuted(true);
        FullScreen.SetOnScreen(Format, true);
    }

    /// <summary>Failed to show: the request is over, the ad is gone unless the service still shows it, sound back.</summary>
    protected void FailedToShow(AdErrorInfo error, string line)
    {
        M.AdLogs(line + error.Code);
        FullScreen.SetRequested(false);
        if (M.Mediation?.StateOf(Format) != AdSlotState.Showing) FullScreen.SetOnScreen(Format, false);
        M.Mediation?.SetMuted(false);
    }

    /// <summary>Closed: the request is over, the ad gone, sound back.</summary>
    protected void Gone()
    {
        FullScreen.SetRequested(false);
        FullScreen.SetOnScreen(Format, false);
        M.Mediation?.SetMuted(false);
    }
}
