using System.Globalization;
using System.Text;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Platform.Mediation;

namespace Grindle.Monetisation;

/// <summary>
/// The ads test and debug panel: read-outs of the remote ad switches and timers, each format's state, and
/// buttons for every ad operation, the mediation debugger and analytics events.
/// </summary>
public sealed class AdsCalling : Component
{
    public Label? adsStatus, resetTimerAd, gameSwitch, adsDelay, timerAdGP, timerAdMM;

    /// <summary>One line per format with its state at the service (refreshed twice a second while open).</summary>
    public Label? formatStates;

    private RewardedAd? _onReward;
    private float _refresh;
    private readonly StringBuilder _states = new(256);
    private char[] _statesChars = new char[256];
    private readonly AdSlotState[] _shown = new AdSlotState[5];

    protected override void OnEnable()
    {
        FillReadouts();
        _refresh = 0f;
    }

    protected override void Start() => FillReadouts();

    private void FillReadouts()
    {
        var m = AdsManager.Instance;
        if (m is null) return;
        Set(adsStatus, m.isAdsStatus ? "True" : "False");
        Set(resetTimerAd, m.isResetTimerAd ? "True" : "False");
        Set(gameSwitch, m.isGameSwitch ? "True" : "False");
        Set(adsDelay, m.adsDelayTime.ToString(CultureInfo.InvariantCulture));
        Set(timerAdMM, m.timerAdMM.ToString(CultureInfo.InvariantCulture));
        Set(timerAdGP, m.timerAdGP.ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    protected override void Update()
    {
        if (formatStates is null) return;
        _refresh -= Time.UnscaledDeltaTime;
        if (_refresh > 0f) return;
        _refresh = 0.5f;
        var m = AdsManager.Instance;
        if (m is null) return;
        bool changed = false;
        for (int i = 0; i < _shown.Length; i++)
        {
            var s = m.FormatState((AdFormat)i);
            if (s != _shown[i] || formatStates.TextSpan.IsEmpty) { _shown[i] = s; changed = true; }
        }
        if (!changed) return;
        _states.Clear();
        for (int i = 0; i < _shown.Length; i++) _states.Append((AdFormat)i).Append(": ").Append(_shown[i]).Append('\n');
        // Copied into the label's buffer rather than made into a string each time a state moves.
        if (_statesChars.Length < _states.Length) _statesChars = new char[_states.Length * 2];
        _states.CopyTo(0, _statesChars, _states.Length);
        formatStates.SetText(_statesChars.AsSpan(0, _states.Length));
    }

    public void ShowMediationDebugger() => AdsManager.Instance?.ShowMediationDebugger();
    public void ShowAppOpen() => AdsManager.Instance?.ShowAppOpen();
    public void ShowBanner() => AdsManager.Instance?.showBanner();
    public void HideBanner() => AdsManager.Instance?.hideBanner();
    public void DestroyBanner() => AdsManager.Instance?.destroyBanner();
    public void ShowNativeRect() => AdsManager.Instance?.ShowRectBanner();
    public void HideNativeRect() => AdsManager.Instance?.HideRectBanner();
    public void DestroyNativeRect() => AdsManager.Instance?.DestroyRectBanner();
    public void ShowInterstitialMainMenu() => AdsManager.Instance?.ShowInterstitial("Play_Btn");
    public void ShowInterstitialGameComplete() => AdsManager.Instance?.ShowInterstitial("Complete_Game");
    public void ShowInterstitialSettings() => AdsManager.Instance?.ShowInterstitial("Settings");

    /// <summary>A rewarded ad at "Rewarded_Video" whose reward only writes a line: this panel grants nothing.</summary>
    public void ShowRewardedVideo() => AdsManager.Instance?.ShowRewardedVideo("Rewarded_Video", _onReward ??= OnReward);

    private static void OnReward(string paid)
    {
        if (paid == AdsManager.RewardReceived) Log.Info("Give Reward");
    }

    public void AnalyticsEventsBtnClick(string name) => AdsManager.Instance?.AnalyticsEvent(name);
}
