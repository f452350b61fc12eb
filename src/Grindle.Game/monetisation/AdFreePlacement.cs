using Grindle.Engine.Core;

namespace Grindle.Monetisation;

/// <summary>
/// A scene that shows no ads: the banner and the medium rectangle the menu put up are taken down when it
/// starts (the menu puts them back when it loads again). The scene has no interstitial or rewarded offer.
/// </summary>
public sealed class AdFreePlacement : Component
{
    protected override void Start()
    {
        var m = AdsManager.Instance;
        if (m is null) return;
        m.hideBanner();
        m.HideRectBanner();
    }
}
