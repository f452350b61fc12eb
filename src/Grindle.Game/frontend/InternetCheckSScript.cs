using System.Collections;
using Grindle.Engine.Core;
using Grindle.Focus;
using Grindle.Monetisation;
using Grindle.Platform.Network;

namespace Grindle.FrontEnd;

/// <summary>
/// Watches the device's network on real time: first 2 s after creation, then every 10 s while online and every
/// 3 s while offline. Offline freezes the game (time scale 0) under <see cref="popup"/>; the next online check
/// lifts that freeze, hides the popup and starts the ad and analytics services if they are not yet. The freeze
/// is the popup's entry on the focus stack: a game the player paused stays paused, its own entry freezing it.
/// </summary>
public sealed class InternetCheckSScript : Component
{
    public const float FirstCheck = 2f, OfflineRecheck = 3f, OnlineRecheck = 10f;
    public const string SettingsErrorPrefix = "Settings open nahi ho saki: ";

    public Node? popup;
    public Routine? internetCoroutine;

    /// <summary>Null: the operating system's state.</summary>
    public INetworkReachability? reachability;
    public IWirelessSettings? wirelessSettings;

    /// <summary>What Esc does on the popup; none opens the pause above it (in gameplay).</summary>
    public Action? onEscape;

    private Action<bool>? _onResult;
    private float _nextCheck = -1f;

    /// <summary>The last check found no network (null before the first check).</summary>
    public bool? Offline { get; private set; }

    protected override void Awake()
    {
        reachability ??= EngineContext.Current.GetService<INetworkReachability>() ?? SystemNetworkReachability.Shared;
        wirelessSettings ??= EngineContext.Current.GetService<IWirelessSettings>();
        FocusStack.Current.ApplyTime();
        // The rechecks' waits (one per length, kept by the engine) and the answer's delegate are made at load, not at
        // the first recheck in play.
        _ = Wait.RealSeconds(OfflineRecheck);
        _ = Wait.RealSeconds(OnlineRecheck);
        _onResult = OnResult;
        InternetStatusReader(FirstCheck);
    }

    public void OnTryAgain() => InternetStatusReader(0f);

    public void OpenNetworkSettings()
    {
        try
        {
            if (wirelessSettings is null) throw new PlatformNotSupportedException("this device has no network settings screen");
            wirelessSettings.Open();
        }
        catch (Exception e)
        {
            Log.Error(SettingsErrorPrefix + e.Message);
        }
    }

    private void InternetStatusReader(float delay)
    {
        StopRoutine(internetCoroutine);
        internetCoroutine = StartRoutine(InternetStatus(delay));
    }

    private IEnumerator InternetStatus(float delay)
    {
        // One routine keeps checking for as long as the answers ask for a recheck, so the watch makes no
        // garbage between checks.
        while (true)
        {
            // Whole seconds of real time; a delay of 0 checks from the next frame.
            float seconds = MathF.Floor(delay);
            if (seconds > 0f) yield return Wait.RealSeconds(seconds);
            else yield return null;
            _nextCheck = -1f;
            CheckInternetConnection(_onResult ??= OnResult);
            if (_nextCheck < 0f) yield break;
            delay = _nextCheck;
        }
    }

    /// <summary>The next check: the running watch carries on (its answer is being handled), else a new one starts.</summary>
    private void RecheckIn(float delay, bool fromWatch)
    {
        if (fromWatch) _nextCheck = delay;
        else InternetStatusReader(delay);
    }

    private void CheckInternetConnection(Action<bool> action)
    {
        var state = reachability!.InternetReachability;
        action(state is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    private void OnResult(bool online)
    {
        bool fromWatch = internetCoroutine is { IsRunning: true };
        Offline = !online;
        if (!online)
        {
            AdsManager.Instance?.SetDeviceOffline(true);
            popup?.SetActive(true);
            // The popup waits for the player and freezes the game: it holds the focus (Esc opens the pause, with
            // its Quit, above it).
            var stack = FocusStack.Current;
            stack.Push(this, FocusNames.Offline, onEscape, popup?.GetComponent<Engine.UI.Canvas>(), freezes: true);
            stack.ApplyTime();
            RecheckIn(OfflineRecheck, fromWatch);
            return;
        }
        var focus = FocusStack.Current;
        focus.Remove(this);
        focus.ApplyTime();
        RecheckIn(OnlineRecheck, fromWatch);
        var ads = AdsManager.Instance;
        if (ads is not null)
        {
            ads.SetDeviceOffline(false);
            if (!AdsManager.isAdsInitializeReady) ads.InitializeMediationAds();
            if (!AdsManager.isAnalyticsReady) ads.InitializeAnalytics();
        }
        popup?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        AdsManager.Instance?.SetDeviceOffline(false); // nothing checks any more: the next scene's views are not held back
        FocusStack.Current.Remove(this);
    }
}
