using System.Numerics;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Autoplay;

/// <summary>
/// A scripted player that tries to break the game's focus. Between tricks it plays as the loop player does
/// (the tutorial first on a fresh folder, then cleaning, carrying, selling and shopping); every few seconds, at
/// a random moment — during a countdown, an ad, the offer, the tutorial or a shop visit — it plays a trick:
/// Esc, clicks anywhere, the pause, settings, rebinding and accessibility screens, the shop, a flailing stroke, random keys.
/// After a trick it backs out through Esc and the panels' own buttons, leaving what only the player can decide
/// (the offer, an ad, a tutorial panel) to the loop player. It acts only through the input feed and reads the
/// scene only to aim; its choices come from a seeded stream, so one seed plays the same way every time.
/// It never clicks Quit (a run must last its frames) nor the window-mode switch (a windowed run keeps its window),
/// it puts the keys back to their defaults whenever it leaves the rebinding screen and the hands (CLEAN hold, no
/// repeat, no look smoothing) whenever it leaves the accessibility page; what it picks there for sight, motion and
/// captions stays, and it leaves the last island
/// to whoever plays the folder next (with one left it only stands by between tricks).
/// </summary>
public sealed class ChaosBot : EngineSubsystem
{
    public const string Name = "chaos";

    private enum Trick { None, Esc, Clicks, Pause, Settings, Rebind, Shop, Flail, Accessibility, Keys }

    private enum Op { TapKey, ClickNode, ClickAnywhere, ClickInside, Wait, Flail, Recover }

    private readonly struct Step
    {
        public Step(Op op, string? node = null, Key key = Key.None, float seconds = 0f)
        {
            Kind = op;
            Node = node;
            Key = key;
            Seconds = seconds;
        }

        public Op Kind { get; }
        public string? Node { get; }
        public Key Key { get; }
        public float Seconds { get; }
    }

    private static readonly Key[] PlayKeys = { Key.Q, Key.E, Key.F, Key.B, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.H, Key.M, Key.Space, Key.Tab };
    private static readonly string[] NeverClicked = { FrontEndNodeNames.PauseQuitButton, FrontEndNodeNames.QuitButton, "Window Button" };

    /// <summary>The accessibility page's buttons the chaos player presses (the page's Back is left to Esc).</summary>
    private static readonly string[] AccessibilityRows =
    {
        "Colour vision Button", "Text size Up", "Text size Down", "Crosshair size Up", "Crosshair size Down", "Crosshair colour Button",
        "Crosshair dot Button", HandsToggle, HandsRepeat, Smoothing, "Reduce motion Button", "Captions Button",
    };

    private const string AccessibilityButton = "Accessibility Button";
    private const string HandsToggle = "CLEAN button Button";
    private const string HandsRepeat = "Hold to repeat Button";
    private const string Smoothing = "Look smoothing Button";

    private readonly EngineContext _context;
    private readonly LoopBot _player;
    private readonly BotAdCloser _ads;
    private Cleaning.CleanShapeSystem? _shapes;
    private Coils.SandCoilSystem? _coils;
    private readonly RandomService _random;
    private readonly Step[] _steps = new Step[16];
    private int _count;
    private int _at;
    private Trick _trick;
    private float _untilNext = 3f;
    private float _stepSeconds;
    private int _clickPhase;
    private float _holdSeconds;
    private Vector2 _clickAt;
    private bool _clickAimed;
    private bool _keyDown;
    private int _recoverTries;
    private int _resetClicks;
    private bool _resetDown;

    public ChaosBot(EngineContext context)
    {
        _context = context;
        _player = new LoopBot(context);
        _ads = new BotAdCloser(context);
        _random = new RandomService(context.Random.Seed * 7919 + 17);
    }

    public override int Order => EngineOrder.ScriptedPlayers;

    /// <summary>Tricks played so far.</summary>
    public int Tricks { get; private set; }

    /// <summary>Clicks made by tricks so far.</summary>
    public int Clicks { get; private set; }

    public override void BeginFrame()
    {
        using var scope = _context.MakeCurrent();
        var feed = InputSystem.For(_context).Feed;
        float dt = _context.Time.UnscaledDeltaTime;
        if (_trick == Trick.None)
        {
            _untilNext -= dt;
            if (_untilNext > 0f || !InPlay())
            {
                if (LeavesTheRest()) StandBy(feed);
                else _player.BeginFrame();
                return;
            }
            feed.ReleaseAll();
            Begin((Trick)_random.Range(1, (int)Trick.Keys + 1));
        }
        if (!Run(feed, dt)) End(feed);
    }

    /// <summary>
    /// With one island left and nothing in hand it stops playing the loop (tricks go on): whoever plays this
    /// folder next still finds mud to clean and coils to sell.
    /// </summary>
    private bool LeavesTheRest()
    {
        if (!InPlay()) return false;
        if (_shapes is null || !_shapes.IsAlive) _shapes = Component.FindFirst<Cleaning.CleanShapeSystem>();
        if (_coils is null || !_coils.IsAlive) _coils = Component.FindFirst<Coils.SandCoilSystem>();
        return _shapes is { ZoneCount: > 1 } s && s.ZoneCount - s.CompletedCount <= 1 && _coils is { HeldCoilCount: 0 };
    }

    /// <summary>Standing by: lets go of everything, closes ads and declines offers as a player would.</summary>
    private void StandBy(InputFeed feed)
    {
        if (_ads.Handle(feed)) return;
        feed.ReleaseAll();
    }

    private bool InPlay() => _context.Scenes.ActiveScene?.Name == GameScenes.Gameplay
        && _context.Scenes.FindByName(FrontEndNodeNames.MenuLoadingPanel) is not { ActiveInHierarchy: true }
        && _context.Scenes.FindByName(FrontEndNodeNames.RestartLoadingPanel) is not { ActiveInHierarchy: true };

    private void Begin(Trick trick)
    {
        _trick = trick;
        _count = 0;
        _at = 0;
        _stepSeconds = 0f;
        _clickPhase = 0;
        _recoverTries = 0;
        _resetClicks = 0;
        _resetDown = false;
        Tricks++;
        switch (trick)
        {
            case Trick.Esc:
                Add(new Step(Op.TapKey, key: Key.Escape));
                Add(new Step(Op.Wait, seconds: _random.Range(0.1f, 1.5f)));
                if (_random.Value < 0.5f) Add(new Step(Op.TapKey, key: Key.Escape));
                break;
            case Trick.Clicks:
                for (int i = _random.Range(1, 5); i > 0; i--)
                {
                    Add(new Step(Op.ClickAnywhere));
                    Add(new Step(Op.Wait, seconds: _random.Range(0f, 0.6f)));
                }
                break;
            case Trick.Pause:
                Add(new Step(Op.ClickNode, FrontEndNodeNames.PauseButton));
                Add(new Step(Op.Wait, seconds: _random.Range(0.2f, 2f)));
                Add(_random.Value < 0.5f ? new Step(Op.ClickNode, FrontEndNodeNames.ResumeButton) : new Step(Op.TapKey, key: Key.Escape));
                break;
            case Trick.Settings:
                OpenSettingsThroughPause();
                for (int i = _random.Range(1, 4); i > 0; i--)
                {
                    Add(new Step(Op.Wait, seconds: _random.Range(0.1f, 0.8f)));
                    Add(new Step(Op.ClickInside, FrontEndNodeNames.SettingsPanel));
                }
                Add(_random.Value < 0.5f ? new Step(Op.ClickNode, FrontEndNodeNames.SettingsClose) : new Step(Op.TapKey, key: Key.Escape));
                break;
            case Trick.Rebind:
                OpenSettingsThroughPause();
                Add(new Step(Op.Wait, seconds: 0.3f));
                Add(new Step(Op.ClickNode, "Controls Button"));
                Add(new Step(Op.Wait, seconds: 0.3f));
                Add(new Step(Op.ClickInside, "Controls Panel"));
                Add(new Step(Op.Wait, seconds: _random.Range(0.1f, 1f)));
                Add(new Step(Op.TapKey, key: _random.Value < 0.4f ? Key.Escape : PlayKeys[_random.Range(0, PlayKeys.Length)]));
                Add(new Step(Op.Wait, seconds: 0.3f));
                break;
            case Trick.Accessibility:
                // The accessibility page: a few of its switches pressed at random (colour vision, text, crosshair,
                // motion, captions, hands), then out through Esc. The hands go back to their defaults on the way.
                OpenSettingsThroughPause();
                Add(new Step(Op.Wait, seconds: 0.3f));
                Add(new Step(Op.ClickNode, AccessibilityButton));
                for (int i = _random.Range(1, 5); i > 0; i--)
                {
                    Add(new Step(Op.Wait, seconds: _random.Range(0.1f, 0.6f)));
                    Add(new Step(Op.ClickNode, AccessibilityRows[_random.Range(0, AccessibilityRows.Length)]));
                }
                break;
            case Trick.Shop:
                Add(new Step(Op.ClickNode, ShopNames.OpenButton));
                Add(new Step(Op.Wait, seconds: _random.Range(0.1f, 0.6f)));
                for (int i = _random.Range(1, 4); i > 0; i--)
                {
                    Add(new Step(Op.ClickInside, ShopNames.Panel));
                    Add(new Step(Op.Wait, seconds: _random.Range(0.1f, 0.6f)));
                }
                Add(new Step(Op.TapKey, key: Key.Escape));
                break;
            case Trick.Flail:
                Add(new Step(Op.Flail, seconds: _random.Range(0.3f, 2.5f)));
                if (_random.Value < 0.5f) Add(new Step(Op.TapKey, key: Key.Escape));
                break;
            default:
                for (int i = _random.Range(1, 5); i > 0; i--)
                {
                    Add(new Step(Op.TapKey, key: PlayKeys[_random.Range(0, PlayKeys.Length)]));
                    Add(new Step(Op.Wait, seconds: _random.Range(0f, 0.5f)));
                }
                break;
        }
        Add(new Step(Op.Recover));
    }

    private void Add(Step step)
    {
        if (_count < _steps.Length) _steps[_count++] = step;
    }

    /// <summary>Esc opens the pause, and its Settings button the settings panel.</summary>
    private void OpenSettingsThroughPause()
    {
        Add(new Step(Op.TapKey, key: Key.Escape));
        Add(new Step(Op.Wait, seconds: 0.3f));
        Add(new Step(Op.ClickNode, FrontEndNodeNames.PauseSettingsButton));
    }

    private void End(InputFeed feed)
    {
        feed.ReleaseAll();
        _trick = Trick.None;
        _untilNext = _random.Range(0.5f, 8f);
    }

    /// <summary>Plays the trick's current step; false once the last one is done.</summary>
    private bool Run(InputFeed feed, float dt)
    {
        while (_at < _count)
        {
            var step = _steps[_at];
            if (!Do(feed, step, dt)) return true;
            _at++;
            _stepSeconds = 0f;
            _clickPhase = 0;
            _clickAimed = false;
            if (step.Kind != Op.Wait) return true; // one action a frame, as a hand would
        }
        return false;
    }

    /// <summary>Does a step for this frame; true when it is over.</summary>
    private bool Do(InputFeed feed, Step step, float dt)
    {
        switch (step.Kind)
        {
            case Op.TapKey:
                if (!_keyDown)
                {
                    feed.SetKey(step.Key, true);
                    _keyDown = true;
                    return false;
                }
                feed.SetKey(step.Key, false);
                _keyDown = false;
                return true;
            case Op.Wait:
                _stepSeconds += dt;
                return _stepSeconds >= step.Seconds;
            case Op.ClickNode:
            {
                var node = _context.Scenes.FindByName(step.Node!);
                if (node is null || !node.ActiveInHierarchy) return true;
                return Click(feed, RectTransform.Of(node).ScreenRect.Center, dt);
            }
            case Op.ClickInside:
            {
                if (!_clickAimed)
                {
                    var node = _context.Scenes.FindByName(step.Node!);
                    if (node is null || !node.ActiveInHierarchy) return true;
                    var r = RectTransform.Of(node).ScreenRect;
                    if (!Aim(new Vector2(r.X + _random.Value * r.Width, r.Y + _random.Value * r.Height))) return true;
                }
                return Click(feed, _clickAt, dt);
            }
            case Op.ClickAnywhere:
            {
                if (!_clickAimed)
                {
                    var screen = UiScreen.Size;
                    if (!Aim(new Vector2(_random.Value * screen.X, _random.Value * screen.Y))) return true;
                }
                return Click(feed, _clickAt, dt);
            }
            case Op.Flail:
                _stepSeconds += dt;
                feed.SetMouseButton(MouseButton.Left, true);
                feed.SetKey(Key.W, _random.Value < 0.6f);
                feed.AddMouseDelta(new Vector2(_random.Range(-30f, 30f), _random.Range(-12f, 12f)));
                if (_stepSeconds < step.Seconds) return false;
                feed.SetMouseButton(MouseButton.Left, false);
                feed.SetKey(Key.W, false);
                return true;
            default:
                return Recover(feed, dt);
        }
    }

    /// <summary>Takes a random point unless it lies on a button the trick must not press.</summary>
    private bool Aim(Vector2 at)
    {
        foreach (var name in NeverClicked)
            if (_context.Scenes.FindByName(name) is { ActiveInHierarchy: true } n && RectTransform.Of(n).ScreenRect.Contains(at))
                return false;
        _clickAt = at;
        _clickAimed = true;
        return true;
    }

    /// <summary>A click as a hand makes it: onto the point, press, hold 60–200 ms, release.</summary>
    private bool Click(InputFeed feed, Vector2 at, float dt)
    {
        // Every frame: in a window the real mouse's position is written into the feed first.
        feed.MoveMouseTo(at);
        switch (_clickPhase)
        {
            case 0:
                feed.SetMouseButton(MouseButton.Left, false);
                _clickPhase = 1;
                return false;
            case 1:
                feed.SetMouseButton(MouseButton.Left, true);
                _holdSeconds = _random.Range(0.06f, 0.2f);
                _clickPhase = 2;
                return false;
            case 2:
                _holdSeconds -= dt;
                if (_holdSeconds > 0f) return false;
                feed.SetMouseButton(MouseButton.Left, false);
                Clicks++;
                _clickPhase = 3;
                return false;
            default:
                return true;
        }
    }

    /// <summary>
    /// Backs out of what the trick opened: keys back to their defaults, then Esc while the top entry closes on
    /// it. What waits for the player's own choice (the offer, an ad, a tutorial panel, the offline popup) stays
    /// for the loop player.
    /// </summary>
    private bool Recover(InputFeed feed, float dt)
    {
        if (_keyDown)
        {
            feed.SetKey(Key.Escape, false);
            _keyDown = false;
        }
        _stepSeconds += dt;
        if (_stepSeconds < 0.25f) return false;
        _stepSeconds = 0f;
        if (_recoverTries++ > 12) return true;
        if (_resetClicks < 1 && _context.Scenes.FindByName("Controls Panel") is { ActiveInHierarchy: true }
            && _context.Scenes.FindByName("Capture") is not { ActiveInHierarchy: true }
            && _context.Scenes.FindByName("Reset Controls Button") is { ActiveInHierarchy: true } reset)
        {
            // The keys go back to their defaults before the screen is left (a click on the reset button).
            ClickThen(feed, reset);
            return false;
        }
        if (_resetClicks < 5 && HandsChanged() is { } hands)
        {
            // The loop player holds CLEAN, taps PICK/DROP and steers the view: the hands go back to hold, no
            // repeat and no smoothing (a click at a time) before the page is left.
            ClickThen(feed, hands);
            return false;
        }
        var top = FocusStack.For(_context).Top;
        if (top is null || top.OnEscape is null || top.Name == FocusNames.FullScreenAd) return true;
        feed.SetKey(Key.Escape, true);
        _keyDown = true;
        return false;
    }

    /// <summary>The accessibility page's hands switch (CLEAN, repeat, smoothing) left off its default, read from its label; or null.</summary>
    private Node? HandsChanged()
    {
        if (_context.Scenes.FindByName(AccessibilityPanelBuilder.PanelName) is not { ActiveInHierarchy: true }) return null;
        if (Shown(HandsToggle, "Toggle") is { } toggle) return toggle;
        if (Shown(HandsRepeat, "On") is { } repeat) return repeat;
        return Shown(Smoothing, "Low") ?? Shown(Smoothing, "High");
    }

    private Node? Shown(string button, string text) =>
        _context.Scenes.FindByName(button) is { ActiveInHierarchy: true } node && node.FindChild("Label")?.GetComponent<Label>()?.Text == text ? node : null;

    /// <summary>Half a click on each call (press, then release): the recovery's calls are a quarter second apart.</summary>
    private void ClickThen(InputFeed feed, Node button)
    {
        feed.MoveMouseTo(RectTransform.Of(button).ScreenRect.Center);
        // Its own note of the button: in a window the feed holds the real mouse's state.
        _resetDown = !_resetDown;
        feed.SetMouseButton(MouseButton.Left, _resetDown);
        if (!_resetDown) _resetClicks++;
    }
}
