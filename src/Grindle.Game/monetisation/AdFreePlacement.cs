using Grindle.Engine.Core;

namespace Grindle.Monetisation;

/// <summary>
/// A scene that shows no ads: the banner and the medium rectangle the menu put up are taken down when it
/// starts (the menu puts them back when it loads again). The scene has no interstitial or rewarded offer.
/// The ad service's drawing is still made as the scene starts, as a scene with ads makes it for its banner:
/// otherwise the service's start, a second or so into play, made it then (18 KB on the game's thread).
/// </summary>
public sealed class AdFreePlacement : Component
{
    protected override void Start()
    {
        var m = AdsManager.Instance;
        if (m is null) return;
        m.PrepareAdViews();
        m.hideBanner();
        m.HideRectBanner();
    }
}
