using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Monetisation;

/// <summary>Main-menu placement: shows the banner and the medium rectangle; buttons for an interstitial and the MRec.</summary>
public sealed class MenuInterstitialAd : Component
{
    public Node? adloadingPanel;
    public Label? counter;
    public float delay = 60f;

    protected override void Start()
    {
        var m = AdsManager.Instance;
        if (m is null) return;
        delay = m.timerAdMM;
        m.showBanner();
        m.ShowRectBanner();
    }

    public void ShowNativeRect() => AdsManager.Instance?.ShowRectBanner();

    public void HideNativeRect() => AdsManager.Instance?.HideRectBanner();

    public void ShowInterstitial() => AdsManager.Instance?.ShowInterstitial(GameplayInterstitialAd.DefaultPlacement);
}
