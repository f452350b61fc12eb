/*
 * Covers what the player is told during play: the island percentage, the autosave note and the key
 * hints. The percentage is a plain function, while the other two run as components in a fixture
 * and are checked through the node or label they change, one frame after the cause.
 */
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.Feedback;
using Grindle.Settings;
using Grindle.Startup;

namespace Grindle.Game.Tests.Settings;

public sealed class FeedbackTests
{
    /// <summary>
    /// The figure is progress towards the needed share, rounded down: 42 of 100 at 0.85 is 49.4,
    /// shown as 49. From 85 up it is held at 99 until the island completes, and completion gives
    /// 100 even at 60 cleaned. A total of zero gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0.85f, false, 0)]
    [InlineData(42, 100, 0.85f, false, 49)]
    [InlineData(84, 100, 0.85f, false, 98)]
    [InlineData(85, 100, 0.85f, false, 99)] // at the share but not yet completed: never 100 early
    [InlineData(100, 100, 0.85f, false, 99)]
    [InlineData(60, 100, 0.85f, true, 100)]
    [InlineData(0, 0, 0.85f, false, 0)]
    public void The_island_figure_reaches_100_only_when_the_island_completes(int cleaned, int total, float share, bool completed, int expected) =>
        Assert.Equal(expected, IslandProgressHud.Percent(cleaned, total, share, completed));

    [Fact]
    public void The_autosave_note_shows_when_the_store_is_written_then_goes()
    {
        Node? note = null;
        using var f = new GameFixture(scene =>
        {
            var n = scene.CreateNode("Feedback");
            note = new Node("Note", n);
            n.AddComponent<AutosaveIndicator>().indicator = note;
        });
        // The note node is created active, so these frames also show that the indicator hides it
        // at the start.
        f.Frames(2);
        Assert.False(note!.ActiveSelf);
        Prefs.SetInt("Grindle_CashBalance", 3);
        Prefs.Save();
        f.Frames(1);
        Assert.True(note.ActiveSelf);
        f.Frames(120);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void A_key_hint_names_the_rebound_key_and_the_pad_button_while_the_pad_is_used()
    {
        Label? label = null;
        using var f = new GameFixture(scene =>
        {
            var n = scene.CreateNode("Hint");
            label = n.AddComponent<Label>();
            var hint = n.AddComponent<KeyHintLabel>();
            hint.action = GameBindings.PickDrop;
            hint.format = "[{0}]";
        });
        var input = InputSystem.For(f.Context);
        f.Frames(1);
        Assert.Equal("[E]", label!.Text);
        Assert.True(input.Bindings.TryRebind(GameBindings.PickDrop, Key.G, out _));
        f.Frames(1);
        Assert.Equal("[G]", label.Text);
        input.Feed.SetGamepadButton(GamepadButton.South, true);
        // With the pad in use, the hint takes the pad's name for the action, whatever key is
        // bound.
        f.Frames(1);
        Assert.Equal("[A]", label.Text);
        input.Feed.SetGamepadButton(GamepadButton.South, false);
        // W does not belong to the hinted action; a tap of any bound key is enough to bring the
        // keyboard name back.
        input.Feed.TapKey(Key.W);
        f.Frames(1);
        Assert.Equal("[G]", label.Text);
    }
}
