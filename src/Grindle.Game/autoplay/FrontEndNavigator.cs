using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.FrontEnd;
using Grindle.Modes;
using Grindle.Scenes;

namespace Grindle.Autoplay;

/// <summary>
/// The first step of every scripted player: from the splash through the menu into play, by pointer clicks
/// only. It waits out the loading screens, makes a profile on a fresh store (the defaults, step by step),
/// presses Play — for another mode than the home crater, that mode's button (a locked one asks for its
/// rewarded ad first, which the ad closer sees to the end) and its panel's Play —, and reports ready once the
/// gameplay scene is running with no loading screen up.
/// </summary>
public sealed class FrontEndNavigator
{
    private readonly EngineContext _context;
    private Node? _target;
    private int _phase; // 0 move, 1 press, 2 release
    private bool _handedOver;
    private float _lockedWait;

    public FrontEndNavigator(EngineContext context) => _context = context;

    /// <summary>Clicks made so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Drives the menus for this frame; true once the game is in play and the bot may act.</summary>
    public bool Step(InputFeed feed)
    {
        using var _ = _context.MakeCurrent();
        var scene = _context.Scenes.ActiveScene;
        if (scene is null) return false;
        if (scene.Name == SceneNames.Gameplay && Component.FindFirst<BrushCleanController>() is not null && !AnyActive(FrontEndNodeNames.RestartLoadingPanel, FrontEndNodeNames.MenuLoadingPanel))
        {
            if (!_handedOver)
            {
                _handedOver = true;
                feed.SetMouseButton(MouseButton.Left, false);
            }
            return true;
        }
        _handedOver = false;
        if (scene.Name != SceneNames.MainMenu || AnyActive(FrontEndNodeNames.LoadingPanel, FrontEndNodeNames.ModeLoadingPanel))
        {
            Reset(feed);
            return false;
        }

        string? next = AnyActive(FrontEndNodeNames.FlagPanel) ? FrontEndNodeNames.FlagNext
            : AnyActive(FrontEndNodeNames.BioPanel) ? FrontEndNodeNames.BioNext
            : AnyActive(FrontEndNodeNames.AvatarPanel) ? FrontEndNodeNames.AvatarDone
            : ModeButton();
        if (next is null)
        {
            Reset(feed);
            return false;
        }
        Click(feed, _context.Scenes.FindByName(next));
        return false;
    }

    /// <summary>The menu's Play for the home crater; for another mode, its panel's Play once open, else its button.</summary>
    private string? ModeButton()
    {
        var mode = ModeSession.For(_context).Current;
        if (mode.IsHome) return FrontEndNodeNames.PlayButton;
        if (AnyActive(FrontEndNodeNames.ModePanel(mode.Number))) return FrontEndNodeNames.ModePlayButton(mode.Number);
        if (!mode.LockedBehindAd) return FrontEndNodeNames.ModeButton(mode.Number);
        // A locked button asks for an ad at every click: give the ad (or its "not ready" answer) time.
        if (_phase == 0 && (_lockedWait -= _context.Time.UnscaledDeltaTime) > 0f) return null;
        if (_phase == 2) _lockedWait = 2f;
        return FrontEndNodeNames.ModeButton(mode.Number);
    }

    private void Click(InputFeed feed, Node? node)
    {
        if (node is null || !node.ActiveInHierarchy) { Reset(feed); return; }
        if (node != _target) { _target = node; _phase = 0; }
        var centre = RectTransform.Of(node).ScreenRect.Center;
        switch (_phase)
        {
            case 0:
                feed.MoveMouseTo(centre);
                feed.SetMouseButton(MouseButton.Left, false);
                _phase = 1;
                break;
            case 1:
                feed.MoveMouseTo(centre);
                feed.SetMouseButton(MouseButton.Left, true);
                _phase = 2;
                break;
            default:
                // A window's real mouse resets the position every frame: release over the button too.
                feed.MoveMouseTo(centre);
                feed.SetMouseButton(MouseButton.Left, false);
                Clicks++;
                _phase = 0;
                _target = null;
                break;
        }
    }

    private void Reset(InputFeed feed)
    {
        if (_phase == 2) feed.SetMouseButton(MouseButton.Left, false);
        _phase = 0;
        _target = null;
    }

    private bool AnyActive(string a, string? b = null) =>
        (_context.Scenes.FindByName(a)?.ActiveInHierarchy ?? false) || (b is not null && (_context.Scenes.FindByName(b)?.ActiveInHierarchy ?? false));
}
