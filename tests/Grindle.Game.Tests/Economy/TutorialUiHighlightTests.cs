/*
 * Tests the helper that draws the eye to one button: it raises the button above a dark overlay,
 * makes its scale pulse and can raise companion buttons along with it. The Rig builds a small HUD
 * and binds the overlay, and each test then calls HighlightButton, PulseButton or Clear as it
 * needs. Sorting order carries the effect, with the overlay at 100 and a raised button at 200.
 * Canvases, hit components and scale are compared with their state before the call, since clearing
 * has to undo just what was added.
 */
using System.Numerics;
using Grindle.Economy;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Game.Tests.Economy;

public class TutorialUiHighlightTests
{
    /// <summary>A HUD with two buttons, a panel with a card, and the dark overlay bound to the highlight.</summary>
    private sealed class Rig : IDisposable
    {
        public GameFixture F = null!;
        public TutorialUiHighlight H = null!;
        public Image Fade = null!;
        public Button A = null!, B = null!, Card = null!;

        public Rig(Action<Rig>? more = null)
        {
            F = new GameFixture(_ =>
            {
                var hud = Canvas.CreateScreenCanvas("HUD");
                A = MakeButton(hud.Node, "A");
                B = MakeButton(hud.Node, "B");
                Card = MakeButton(hud.Node, "Card");
                var fade = RectTransform.Create("Tutorial Fade Overlay", hud.Node);
                fade.Stretch();
                Fade = fade.Node.AddComponent<Image>();
                H = new Node("Tutorial").AddComponent<TutorialUiHighlight>();
                // The callback runs while the scene is being built, before BindFade, so a test can
                // give a button its own components first. F is still null at that point because
                // the fixture's constructor has not returned; only the fields set above may be
                // used.
                more?.Invoke(this);
            });
            H.BindFade(Fade);
        }

        private static Button MakeButton(Node parent, string name)
        {
            var rt = RectTransform.Create(name, parent);
            rt.Node.AddComponent<Image>();
            return rt.Node.AddComponent<Button>();
        }

        public void Dispose() => F.Dispose();
    }

    private static bool Has<T>(Button b) where T : Component => b.Node.Components.Any(c => c is T);

    [Fact]
    public void Binding_prepares_the_overlay_on_its_own_sorting_layer_and_hides_it()
    {
        using var r = new Rig();
        Assert.False(r.Fade.Node.ActiveSelf);
        var canvas = r.Fade.Node.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(100, canvas.SortingOrder);
        Assert.NotNull(r.Fade.Node.GetComponent<UiRaycaster>());
        Assert.True(r.Fade.RaycastTarget);
        Assert.Equal(r.H.fadeColor, r.Fade.Color);
    }

    [Fact]
    public void Raised_button_sits_above_the_overlay_and_is_hit_there_until_cleared()
    {
        using var r = new Rig();
        r.H.HighlightButton(r.A, true);
        Assert.True(r.Fade.Node.ActiveSelf);
        var registry = UiRegistry.For(r.F.Context);
        // The layer list is brought up to date by Rebuild, so it has to be rebuilt after each
        // change before it is read.
        registry.Rebuild();
        var layer = registry.Layers.Single(l => l.Canvas.Node == r.A.Node);
        Assert.Equal(200, layer.SortingOrder);
        Assert.True(layer.Hittable);
        Assert.Equal(r.Fade.Node, r.Fade.Node.Parent!.Children[^1]);

        // Cleared: the added canvas and hit component are gone at once, not at the end of the frame.
        r.H.Clear(true);
        Assert.False(Has<Canvas>(r.A));
        Assert.False(Has<UiRaycaster>(r.A));
        Assert.False(r.Fade.Node.ActiveSelf);
        registry.Rebuild();
        Assert.DoesNotContain(registry.Layers, l => l.Canvas.Node == r.A.Node);
    }

    [Fact]
    public void A_canvas_the_button_had_keeps_its_own_sorting_after_clearing()
    {
        using var r = new Rig(rig =>
        {
            var own = rig.B.Node.AddComponent<Canvas>();
            own.SortingOrder = 5;
            own.OverrideSorting = false;
        });
        var canvas = r.B.Node.GetComponent<Canvas>()!;
        r.H.HighlightButton(r.B, true);
        Assert.Same(canvas, r.B.Node.GetComponent<Canvas>());
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(200, canvas.SortingOrder);
        r.H.Clear(true);
        Assert.Same(canvas, r.B.Node.GetComponent<Canvas>());
        Assert.False(canvas.OverrideSorting);
        Assert.Equal(5, canvas.SortingOrder);
        // The canvas was the button's own and stays with its old values, false and 5; the hit
        // component came with the highlight and goes.
        Assert.False(Has<UiRaycaster>(r.B));
    }

    [Fact]
    public void Repeating_the_same_request_keeps_one_pulse_and_a_change_restarts_it()
    {
        using var r = new Rig();
        var companions = new Button?[] { r.Card };
        r.H.HighlightButton(r.A, true, companions);
        r.F.Frames(3);
        var first = r.A.Node.Components.ToArray();
        Assert.True(r.H.IsPulsing);
        for (int i = 0; i < 5; i++)
        {
            r.H.HighlightButton(r.A, true, companions);
            r.F.Frames(1);
        }
        // An equal component list shows that five repeats neither added nor replaced anything.
        Assert.Equal(first, r.A.Node.Components);
        Assert.Single(r.H.Companions);
        Assert.NotEqual(Vector3.One, r.A.Node.LocalScale); // still mid-breath, never reset to rest

        // Same button without the overlay: a fresh pulse from rest, the overlay hidden, companions dropped.
        r.H.HighlightButton(r.A, false);
        Assert.Equal(Vector3.One, r.A.Node.LocalScale);
        Assert.False(r.Fade.Node.ActiveSelf);
        Assert.Empty(r.H.Companions);
        Assert.False(Has<Canvas>(r.Card));
        // Without an overlay there is nothing to rise above, so A pulses but gets no canvas.
        Assert.False(Has<Canvas>(r.A));
        Assert.True(r.H.IsPulsing);
    }

    /// <summary>
    /// The target does not count as its own companion. With target A, the lists A, Card and plain
    /// Card both come down to Card and keep the pulse, and a list of A alone equals no companions
    /// at all; Card against B differs and restarts it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Card" }, new[] { "Card" }, true)]
    [InlineData(new[] { "A", "Card" }, new[] { "Card" }, true)]
    [InlineData(new[] { "Card" }, new[] { "Card", "A" }, true)]
    [InlineData(new[] { "Card" }, new[] { "B" }, false)]
    [InlineData(new[] { "Card" }, new string[0], false)]
    [InlineData(new[] { "A" }, new string[0], true)]
    public void Companions_match_ignoring_the_target_itself(string[] first, string[] second, bool samePulse)
    {
        using var r = new Rig();
        Button Pick(string n) => n switch { "A" => r.A, "B" => r.B, _ => r.Card };
        Button?[]? List(string[] names) => names.Length == 0 ? null : names.Select(Pick).ToArray<Button?>();
        r.H.HighlightButton(r.A, true, List(first));
        Assert.DoesNotContain(r.H.Companions, c => c.Target!.Node == r.A.Node);
        r.F.Frames(4);
        var scale = r.A.Node.LocalScale;
        r.H.HighlightButton(r.A, true, List(second));
        // No frame runs between the second request and this check, so a restarted pulse would
        // stand exactly at rest, Vector3.One, while a kept one still has the scale read before.
        Assert.Equal(samePulse, r.A.Node.LocalScale == scale && scale != Vector3.One);
    }

    [Fact]
    public void Clearing_mid_pulse_restores_the_exact_starting_scale()
    {
        using var r = new Rig();
        // The uneven starting scale tells a true restore from a reset to Vector3.One.
        var start = new Vector3(0.8f, 0.9f, 1f);
        r.A.Node.LocalScale = start;
        r.H.PulseButton(r.A);
        r.F.Frames(7);
        Assert.NotEqual(start, r.A.Node.LocalScale);
        r.H.Clear(false);
        Assert.Equal(start, r.A.Node.LocalScale);
        // More frames follow to show that no pulse is still running after the clear.
        r.F.Frames(3);
        Assert.Equal(start, r.A.Node.LocalScale);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Clear_hides_the_overlay_only_when_asked(bool hide, bool stillShown)
    {
        using var r = new Rig();
        r.H.HighlightButton(r.A, true, new Button?[] { r.Card });
        // The flag decides about the overlay only; raised buttons and companions are put back
        // either way.
        r.H.Clear(hide);
        Assert.Equal(stillShown, r.Fade.Node.ActiveSelf);
        Assert.False(r.H.IsHighlighting);
        Assert.False(Has<Canvas>(r.Card) || Has<UiRaycaster>(r.Card));
    }

    [Fact]
    public void Missing_overlay_warns_on_each_new_highlight_but_still_raises_and_pulses()
    {
        using var r = new Rig();
        r.H.fadeImage = null;
        r.H.HighlightButton(r.A, true);
        // The second request for A repeats the first and does not count as new, so three calls
        // give two warnings, one for A and one for B.
        r.H.HighlightButton(r.A, true);
        r.H.HighlightButton(r.B, true);
        Assert.Equal(2, r.F.Messages(LogLevel.Warning).Count(m => m == "TutorialUiHighlight: assign Tutorial Fade Overlay in scene."));
        Assert.True(Has<Canvas>(r.B));
        Assert.True(r.H.IsPulsing);
    }

    [Fact]
    public void Disabling_the_highlight_puts_everything_back()
    {
        using var r = new Rig();
        // A null among the companions must be passed over. Disabling then has to undo as much as
        // Clear(true) does.
        r.H.HighlightButton(r.A, true, new Button?[] { r.Card, null });
        r.H.Enabled = false;
        Assert.False(r.Fade.Node.ActiveSelf);
        Assert.False(Has<Canvas>(r.A) || Has<Canvas>(r.Card));
        Assert.Equal(Vector3.One, r.A.Node.LocalScale);
    }
}
