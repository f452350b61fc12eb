/*
 * Checks which UI element receives a pointer's events when canvases overlap, and in what order
 * they arrive. Hud builds the scene and a fixed 1920 by 1080 screen; its Touch, Tap and Vanish
 * methods hand pointers to the EventSystem and run one frame per step. PointerRecorder components
 * on the elements write entries such as "Left:click:0" (node, event, pointer id) to a shared log,
 * which the tests compare. The overlay covers both buttons at first, so a test that wants to reach
 * them turns off its RaycastTarget or raises a button above it.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, so their screen sizes cannot get in
/// each other's way.
/// </summary>
[Collection(ScreenSizeCollection.Name)]
public sealed class EventRoutingTests
{
    /// <summary>
    /// The middle of each button: the screen centre is (960, 540), and the offsets -460 and 440
    /// lead to x = 500 and x = 1400.
    /// </summary>
    private static readonly Vector2 OnLeft = new(500, 540);
    private static readonly Vector2 OnRight = new(1400, 540);

    /// <summary>
    /// Two buttons (left and right) on a HUD canvas and, after them, a full-screen dark overlay on its own
    /// canvas at order 100 — the tutorial's fade. Everything shares one click log.
    /// </summary>
    private sealed class Hud : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the screen size is in place when
        /// the canvas is built.
        /// </summary>
        private readonly ScreenSizeScope _screen = new(1920, 1080);
        public readonly EngineFixture Fx;
        public readonly List<string> Log = new();
        public Image Overlay = null!;
        public Node Left = null!, Right = null!;
        /// <summary>
        /// The pointers now on the screen, at most one per id. It lives on between calls, so a
        /// finger that was pressed stays down while another one is moved.
        /// </summary>
        private readonly List<UiPointer> _feed = new();

        public Hud()
        {
            Fx = new EngineFixture(_ =>
            {
                var canvas = Canvas.CreateScreenCanvas("HUD");
                Left = MakeButton(canvas.Node, "Left", -460);
                Right = MakeButton(canvas.Node, "Right", 440);
                var fade = RectTransform.Create("Fade", canvas.Node);
                fade.Stretch();
                Overlay = fade.Node.AddComponent<Image>();
                Overlay.Color = new Color(0, 0, 0, 0.7f);
                // A nested canvas with its own sorting: order 100 puts the fade above the buttons,
                // which stay on the HUD canvas.
                var fc = fade.Node.AddComponent<Canvas>();
                fc.OverrideSorting = true;
                fc.SortingOrder = 100;
                fade.Node.AddComponent<UiRaycaster>();
                fade.Node.AddComponent<PointerRecorder>().Log = Log;
            });
        }

        private Node MakeButton(Node parent, string name, float x)
        {
            var rt = RectTransform.Create(name, parent);
            rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 0), new(300, 120));
            rt.Node.AddComponent<Image>();
            rt.Node.AddComponent<PointerRecorder>().Log = Log;
            return rt.Node;
        }

        /// <summary>
        /// Lifts an element above the fade, 200 against 100. The raycaster is needed as well,
        /// because without an enabled one the element is not hit.
        /// </summary>
        public void Raise(Node n)
        {
            var c = n.AddComponent<Canvas>();
            c.OverrideSorting = true;
            c.SortingOrder = 200;
            n.AddComponent<UiRaycaster>();
        }

        /// <summary>Touch <paramref name="id"/> at <paramref name="at"/>: pressed, held or released this frame.</summary>
        public void Touch(int id, Vector2 at, bool press = false, bool release = false)
        {
            // Drops the previous state of this finger first, so that the feed never holds two
            // entries for one id.
            _feed.RemoveAll(p => p.Id == id);
            _feed.Add(new UiPointer(id, at, !release, press, release));
            // Passes a copy of the complete feed, not just the finger that changed; one left out
            // counts as gone.
            EventSystem.For(EngineContext.Current).SetPointers(_feed.ToArray());
            Fx.Frames(1);
            // Press and release last a single frame. Afterwards a released finger is removed and
            // another becomes merely held, or the next call for a different finger would press
            // this one again.
            if (release) _feed.RemoveAll(p => p.Id == id);
            else _feed[_feed.FindIndex(p => p.Id == id)] = new UiPointer(id, at, true, false, false);
        }

        /// <summary>Touch <paramref name="id"/> leaves the feed without a release (a lost release).</summary>
        public void Vanish(int id)
        {
            _feed.RemoveAll(p => p.Id == id);
            EventSystem.For(EngineContext.Current).SetPointers(_feed.ToArray());
            Fx.Frames(1);
        }

        /// <summary>
        /// Takes two frames, one for the press and one for the release.
        /// </summary>
        public void Tap(int id, Vector2 at)
        {
            Touch(id, at, press: true);
            Touch(id, at, release: true);
        }

        public string[] Clicks => Log.Where(l => l.Contains(":click:")).ToArray();

        public void Dispose()
        {
            // Undone in reverse order of creation, so the engine is shut down while the screen
            // size still applies.
            Fx.Dispose();
            _screen.Dispose();
        }
    }

    [Fact]
    public void Overlay_swallows_clicks_until_an_element_is_raised_above_it()
    {
        using var hud = new Hud();
        hud.Tap(0, OnLeft);
        hud.Tap(0, OnRight);
        Assert.Equal(new[] { "Fade:click:0", "Fade:click:0" }, hud.Clicks);

        hud.Log.Clear();
        // Only the right button is raised, so the left one stays covered and its tap still goes to
        // the fade.
        hud.Raise(hud.Right);
        hud.Tap(0, OnRight);
        hud.Tap(0, OnLeft);
        Assert.Equal(new[] { "Right:click:0", "Fade:click:0" }, hud.Clicks);
    }

    [Fact]
    public void Raycast_target_off_lets_clicks_through_to_what_lies_below()
    {
        using var hud = new Hud();
        hud.Overlay.RaycastTarget = false;
        hud.Tap(3, OnLeft);
        Assert.Equal(new[] { "Left:click:3" }, hud.Clicks);
    }

    [Fact]
    public void A_raised_element_without_a_pointer_hit_component_is_drawn_but_not_hit()
    {
        using var hud = new Hud();
        hud.Raise(hud.Right);
        // Keeps the canvas at order 200 and switches off just the hit testing, so the tap falls
        // through to the fade below.
        hud.Right.GetComponent<UiRaycaster>()!.Enabled = false;
        hud.Tap(0, OnRight);
        Assert.Equal(new[] { "Fade:click:0" }, hud.Clicks);
    }

    [Fact]
    public void Pointer_up_from_another_pointer_reaches_the_handler_with_that_id()
    {
        using var hud = new Hud();
        hud.Overlay.RaycastTarget = false;
        hud.Touch(0, OnLeft, press: true);
        // 20 px to the side is still inside the 300 px wide button, so both fingers press the same
        // element.
        hud.Touch(1, OnLeft + new Vector2(20, 0), press: true);
        hud.Touch(1, OnLeft + new Vector2(20, 0), release: true);
        var ups = hud.Log.Where(l => l.Contains(":up:") || l.Contains(":down:")).ToArray();
        // The first finger is still down, so the one up so far must carry id 1.
        Assert.Equal(new[] { "Left:down:0", "Left:down:1", "Left:up:1" }, ups);

        hud.Touch(0, OnLeft, release: true);
        Assert.Equal("Left:up:0", hud.Log.Last(l => l.Contains(":up:")));
    }

    [Fact]
    public void Release_away_from_the_pressed_element_is_an_up_without_a_click()
    {
        using var hud = new Hud();
        hud.Overlay.RaycastTarget = false;
        hud.Touch(0, OnLeft, press: true);
        // The finger jumps to the other button in the frame of its release. The up still goes to
        // the pressed element, which is also told that the pointer left.
        hud.Touch(0, OnRight, release: true);
        Assert.Contains("Left:up:0", hud.Log);
        Assert.Empty(hud.Clicks);
        Assert.Contains("Left:exit:0", hud.Log);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Clearing_the_drag_threshold_in_drag_about_to_start_lets_a_small_move_drag(bool clear, bool expectDrag)
    {
        using var hud = new Hud();
        hud.Overlay.RaycastTarget = false;
        hud.Left.GetComponent<PointerRecorder>()!.ClearThreshold = clear;
        hud.Touch(0, OnLeft, press: true);
        hud.Touch(0, OnLeft + new Vector2(3, 0)); // well under the 10 px threshold
        hud.Touch(0, OnLeft + new Vector2(3, 0), release: true);

        // This entry is expected in both cases; just the begin and end of a drag depend on the
        // cleared threshold.
        Assert.Contains("Left:about:0", hud.Log);
        Assert.Equal(expectDrag, hud.Log.Contains("Left:begin:0"));
        Assert.Equal(expectDrag, hud.Log.Contains("Left:end:0"));
        // A press that became the same element's drag is still its click.
        Assert.Equal(new[] { "Left:click:0" }, hud.Clicks);
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_disabled()
    {
        using var hud = new Hud();
        hud.Overlay.RaycastTarget = false;
        var button = hud.Left.AddComponent<Button>();
        button.TargetGraphic = hud.Left.GetComponent<Image>();
        int clicks = 0;
        // A named function, so that AddListener and RemoveListener are given equal delegates; two
        // separate lambdas would not match.
        void OnClick() => clicks++;
        button.OnClick.AddListener(OnClick);
        hud.Tap(0, OnLeft);
        button.Interactable = false;
        // A tap on the disabled button leaves the count at 1.
        hud.Tap(0, OnLeft);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);

        button.Interactable = true;
        button.OnClick.RemoveListener(OnClick);
        // The button is enabled again but has no listener left, so the count must not move.
        hud.Tap(0, OnLeft);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_finger_that_vanishes_and_touches_again_starts_fresh_each_time()
    {
        using var hud = new Hud();
        hud.Overlay.RaycastTarget = false;
        // Pressed on the left, then gone from the feed without a release: an up, no click.
        hud.Touch(4, OnLeft, press: true);
        // Losing the finger has to end both the press and the hover, so an up and an exit follow
        // although no release was sent.
        hud.Vanish(4);
        Assert.Equal(new[] { "Left:enter:4", "Left:down:4", "Left:about:4", "Left:up:4", "Left:exit:4" }, hud.Log);
        // The same finger again: it enters and clicks what it touches, the old press and hover are gone.
        hud.Log.Clear();
        hud.Tap(4, OnRight);
        hud.Tap(4, OnRight);
        Assert.Equal(new[] { "Right:click:4", "Right:click:4" }, hud.Clicks);
        // One enter per tap: a normal release ends the hover too, so the second tap enters anew.
        Assert.Equal(2, hud.Log.Count(l => l == "Right:enter:4"));
        Assert.DoesNotContain(hud.Log, l => l.StartsWith("Left:", StringComparison.Ordinal));
    }
}
