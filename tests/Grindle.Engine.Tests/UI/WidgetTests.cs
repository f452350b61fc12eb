/*
 * Drives a Slider, an InputField and a Button through frames of input and checks their values,
 * focus and callbacks. The widgets are built in the fixture's setup callback on a 1920×1080
 * screen, so canvas units equal pixels and pointer positions can be worked out from the layout.
 * Two tests hand pointers and keys straight to the EventSystem before a frame runs; the button
 * test goes through the input feed, joined to the UI by InputUiSource. Listeners are added after
 * setup, so they count what the test itself causes.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

[Collection(ScreenSizeCollection.Name)]
public sealed class WidgetTests
{
    [Fact]
    public void Slider_follows_the_pointer_in_its_fill_area_and_steps_with_keys()
    {
        using var screen = new ScreenSizeScope(1920, 1080);
        Slider slider = null!;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("HUD");
            var rt = RectTransform.Create("Slider", canvas.Node);
            rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40));
            rt.Node.AddComponent<Image>();
            var area = RectTransform.Create("Fill Area", rt.Node);
            area.Stretch();
            var fill = RectTransform.Create("Fill", area.Node);
            fill.Stretch();
            // The fill lies over the slider's background; with it out of raycasts, the pointer
            // hits the image on the slider's own node.
            fill.Node.AddComponent<Image>().RaycastTarget = false;
            slider = rt.Node.AddComponent<Slider>();
            slider.FillRect = fill;
        });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider spans x 760..1160: a press at 860 is a quarter, dragging to 1060 three quarters.
        EventSystem.For(EngineContext.Current).SetPointers(new[] { new UiPointer(UiPointer.MouseId, new(860, 540), true, true, false) });
        fx.Frames(1);
        // The pointer also drifts 5 pixels vertically, which must not affect a horizontal value:
        // (1060 − 760) / 400 = 0.75.
        EventSystem.For(EngineContext.Current).SetPointers(new[] { new UiPointer(UiPointer.MouseId, new(1060, 545), true, false, false) });
        fx.Frames(1);
        Assert.Equal(new[] { 0.25f, 0.75f }, values);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 4);
        Assert.True(slider.IsSelected);

        EventSystem.For(EngineContext.Current).SetPointers(new[] { new UiPointer(UiPointer.MouseId, new(1060, 545), false, false, true) });
        // The slider is still selected after the release, so it gets the keys. Three presses
        // queued in one frame count as three steps, not one.
        EventSystem.For(EngineContext.Current).SetKeyboard(default, new[] { UiKey.Right, UiKey.Right, UiKey.Right });
        fx.Frames(1);
        Assert.Equal(1f, slider.Value);

        // A value below the range is clamped to 0 here too, but the listener isn't called.
        slider.SetValueWithoutNotify(-3f);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(5, values.Count); // two from the pointer, three key steps (the last clamped), none without notify
    }

    [Fact]
    public void Input_field_takes_focus_typing_backspace_and_caret_moves()
    {
        using var screen = new ScreenSizeScope(1920, 1080);
        InputField field = null!;
        Label text = null!;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("HUD");
            var rt = RectTransform.Create("Name", canvas.Node);
            rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 60));
            rt.Node.AddComponent<Image>();
            var t = RectTransform.Create("Text", rt.Node);
            t.Stretch();
            text = t.Node.AddComponent<Label>();
            field = rt.Node.AddComponent<InputField>();
            field.TextComponent = text;
            field.CharacterLimit = 6;
        });
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);

        var es = EventSystem.For(EngineContext.Current);
        // No field has focus yet, so these characters must be dropped and not kept for later.
        es.SetKeyboard("ignored".AsSpan(), default);
        fx.Frames(1);
        Assert.Equal("", field.Text);

        es.SetPointers(new[] { new UiPointer(UiPointer.MouseId, new(960, 540), true, true, false) });
        fx.Frames(1);
        es.SetPointers(new[] { new UiPointer(UiPointer.MouseId, new(960, 540), false, false, true) });
        // Characters are applied before keys: "Moonx" loses its x to Backspace, then Left moves
        // the caret from 4 to 3.
        es.SetKeyboard("Moonx".AsSpan(), new[] { UiKey.Backspace, UiKey.Left });
        fx.Frames(1);
        Assert.True(field.IsFocused);
        Assert.Equal("Moon", field.Text);
        Assert.Equal(3, field.CaretPosition);

        // Typing goes in at caret 3, between "Moo" and "n". Four characters leave room for two, so
        // A and B fit; Enter then ends the edit and drops focus.
        es.SetKeyboard("ABCD".AsSpan(), new[] { UiKey.Enter });
        fx.Frames(1);
        Assert.Equal("MooABn", field.Text); // the limit of six stops the rest
        Assert.Equal("MooABn", text.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "MooABn" }, ended);
        // One report per frame with the finished text, not one per character: "Moonx" never
        // appears.
        Assert.Equal(new[] { "Moon", "MooABn" }, changes);
    }

    /// <summary>
    /// The quick case has press and release arrive before the next frame; the slow one holds the
    /// button for nine frames. Both must give exactly one click, so a short tap isn't lost and a
    /// long hold doesn't repeat.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_pressed_and_released_between_two_frames_still_clicks_a_button(bool quick)
    {
        using var screen = new ScreenSizeScope(1920, 1080);
        Button button = null!;
        using var fx = new EngineFixture(_ =>
        {
            var canvas = Canvas.CreateScreenCanvas("HUD");
            var rt = RectTransform.Create("Button", canvas.Node);
            rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 100));
            rt.Node.AddComponent<Image>();
            button = rt.Node.AddComponent<Button>();
        });
        InputUiSource.Connect(fx.Context);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var feed = Grindle.Engine.Input.InputSystem.For(fx.Context).Feed;
        // The pointer rests over the button for a frame before the press, so moving and pressing
        // don't fall together.
        feed.MoveMouseTo(new Vector2(960, 540));
        fx.Frames(1);
        if (quick)
        {
            feed.TapMouseButton(Grindle.Engine.Input.MouseButton.Left);
            fx.Frames(2);
        }
        else
        {
            feed.SetMouseButton(Grindle.Engine.Input.MouseButton.Left, true);
            fx.Frames(9);
            feed.SetMouseButton(Grindle.Engine.Input.MouseButton.Left, false);
            fx.Frames(1);
        }
        Assert.Equal(1, clicks);
    }
}
