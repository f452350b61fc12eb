using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;

namespace Grindle.Autoplay;

/// <summary>
/// What a scripted player does when an ad or an ad panel covers the view: let go of everything, then click
/// the way out with the mouse (close on a full-screen ad, "No thanks" on the rewarded offer); it waits out
/// the countdown before an interstitial, and a rewarded ad until it has paid. While it is busy the bot's own plan pauses.
/// </summary>
internal sealed class BotAdCloser
{
    private readonly EngineContext _context;
    private bool _busy;
    private int _step;
    private int _waited;

    public BotAdCloser(EngineContext context) => _context = context;

    /// <summary>True while an ad needs the player; the bot skips its own input this frame.</summary>
    public bool Handle(InputFeed feed)
    {
        var way = Blocking(out bool covered);
        if (!covered)
        {
            if (_busy) feed.ReleaseAll();
            _busy = false;
            _step = 0;
            return false;
        }
        if (!_busy) feed.ReleaseAll();
        _busy = true;
        if (way is null) return true;
        // Every frame: in a window the real mouse's position is written into the feed first and would
        // otherwise put the pointer back where the real one rests, so the press would land on the ad.
        feed.MoveMouseTo(RectTransform.Of(way).ScreenRect.Center);
        switch (_step)
        {
            case 0:
                _step = 1;
                break;
            case 1:
                feed.SetMouseButton(MouseButton.Left, true);
                _step = 2;
                break;
            case 2:
                feed.SetMouseButton(MouseButton.Left, false);
                _step = 3;
                _waited = 0;
                break;
            default:
                // Give the click a few frames to land before trying again.
                if (++_waited > 10) _step = 0;
                break;
        }
        return true;
    }

    private Node? Blocking(out bool covered)
    {
        var scenes = _context.Scenes;
        covered = false;
        if (scenes.FindByName("Full Screen Ad") is { ActiveInHierarchy: true } ad)
        {
            covered = true;
            var close = ad.FindChild("Close");
            // A rewarded ad asked for (a locked mode) is watched to its reward: until then its button only skips.
            bool skipOnly = close?.FindChild("Text")?.GetComponent<Label>()?.Text.StartsWith("Skip", StringComparison.Ordinal) ?? false;
            return skipOnly ? null : close;
        }
        if (scenes.FindByName("RewardedLoadingPanel") is { ActiveInHierarchy: true } offer)
        {
            covered = true;
            return offer.FindChild("NoThanks");
        }
        if (scenes.FindByName("AdLoadingPanel") is { ActiveInHierarchy: true }) covered = true;
        return null;
    }
}
