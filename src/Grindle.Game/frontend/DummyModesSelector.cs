using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Monetisation;

namespace Grindle.FrontEnd;

/// <summary>
/// One mode button. Unlocked it forwards the click; locked it asks for a rewarded ad and unlocks itself when the
/// reward arrives. The unlock is not stored: the mode is locked again the next time the menu loads.
/// </summary>
public sealed class DummyModesSelector : Component
{
    public const string Placement = "Rewarded_Video";

    public UiEvent onLockedClickEvent = new();
    public UiEvent onUnlockedClickEvent = new();
    public UiEvent onUserRewardedEvent = new();
    public UiEvent onBackBtnClickEvent = new();
    public bool isRewarded;

    public void OnButtonClick() => onUnlockedClickEvent.Invoke();

    public void OnBackButtonClick() => onBackBtnClickEvent.Invoke();

    public void OnRewardAdButtonClick()
    {
        if (isRewarded)
        {
            onUnlockedClickEvent.Invoke();
            return;
        }
        onLockedClickEvent.Invoke();
        var ads = AdsManager.Instance;
        if (ads is null)
        {
            Log.Warning("DummyModesSelector: no ad manager — the mode stays locked.");
            return;
        }
        ads.ShowRewardedVideo(Placement, paid =>
        {
            if (paid != AdsManager.RewardReceived) return;
            onUserRewardedEvent.Invoke();
            isRewarded = true;
        });
    }
}
