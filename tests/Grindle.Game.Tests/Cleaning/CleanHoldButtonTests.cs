/*
 * Checks when a held clean button lets go: on the matching pointer-up, on pause or focus loss, or
 * after a few frames with nothing pressed. Setup builds a scene with the button and, if asked, a
 * brush rig. The tests then drive two inputs by hand, the raw state in Feed and the pointer events
 * sent to the button, and step frames between them to see whether the hold and the brush agree.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;

namespace Grindle.Game.Tests.Cleaning;

public class CleanHoldButtonTests
{
    /// <summary>
    /// With withController false the returned Rig is null despite its non-null type, so such a test
    /// must discard it.
    /// </summary>
    private static (GameFixture F, CleaningRig Rig, CleanHoldButton Button) Setup(bool withController = true)
    {
        CleaningRig? rig = null;
        CleanHoldButton? button = null;
        var f = new GameFixture(scene =>
        {
            if (withController) rig = CleaningRig.Build(scene);
            button = scene.CreateNode("Clean Button Hold").AddComponent<CleanHoldButton>();
        });
        return (f, rig!, button!);
    }

    /// <summary>
    /// Looked up on each use through the current engine context, so a test creates its fixture
    /// before it touches the feed.
    /// </summary>
    private static InputFeed Feed => InputSystem.For(EngineContext.Current).Feed;

    [Fact]
    public void Lifting_the_button_finger_while_another_touches_keeps_cleaning_until_three_frames_after_the_last_lift()
    {
        var (f, rig, button) = Setup();
        using var _ = f;
        Assert.Same(rig.Brush, button.brushController);
        Feed.SetTouch(0, new Vector2(1700, 900), true); // the button finger
        Feed.SetTouch(1, new Vector2(200, 900), true);  // the movement stick
        f.Frames(1);
        button.OnPointerDown(new PointerEventData(0));
        f.Frames(1);
        Assert.True(rig.Brush.IsCleaning);

        Feed.SetTouch(0, new Vector2(1700, 900), false);
        f.Frames(1);
        button.OnPointerUp(new PointerEventData(0)); // another finger still touches: no release
        f.Frames(5);
        // Five frames outlast the release delay tested below, so the hold survives because finger
        // 1 still touches and not because too little time has passed.
        Assert.True(button.IsHolding);
        Assert.True(rig.Brush.IsCleaning);

        Feed.SetTouch(1, new Vector2(200, 900), false);
        f.Frames(3); // the lift frame still reports the ending touch, then two frames without any press
        Assert.True(button.IsHolding);
        f.Frames(1);
        Assert.False(button.IsHolding);
        Assert.False(rig.Brush.IsCleaning);
    }

    [Fact]
    public void A_pointer_up_of_another_id_does_not_release_but_the_matching_one_does()
    {
        var (f, rig, button) = Setup();
        using var _ = f;
        Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(1);
        button.OnPointerDown(new PointerEventData(InputSystem.MousePointerId));
        Assert.Equal(InputSystem.MousePointerId, button.PointerId);
        Feed.SetMouseButton(MouseButton.Left, false);
        f.Frames(1);
        // Id 3 is not the pointer that pressed, so the hold stays even though the mouse button has
        // already been up for a frame.
        button.OnPointerUp(new PointerEventData(3));
        Assert.True(button.IsHolding);
        button.OnPointerExit(new PointerEventData(InputSystem.MousePointerId)); // leaving the area does nothing
        Assert.True(button.IsHolding);
        button.OnPointerUp(new PointerEventData(InputSystem.MousePointerId));
        Assert.False(button.IsHolding);
        Assert.Equal(CleanHoldButton.NoPointer, button.PointerId);
        Assert.False(rig.Brush.IsPressHeld);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_or_losing_focus_releases_and_coming_back_does_not_restore(bool pause)
    {
        var (f, rig, button) = Setup();
        using var _ = f;
        Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(1);
        button.OnPointerDown(new PointerEventData(InputSystem.MousePointerId));
        if (pause) f.Context.NotifyApplicationPause(true); else f.Context.NotifyApplicationFocus(false);
        Assert.False(button.IsHolding);
        // The left mouse button is still down in the feed here, so this shows that a press that
        // merely continues does not bring the hold back.
        if (pause) f.Context.NotifyApplicationPause(false); else f.Context.NotifyApplicationFocus(true);
        f.Frames(1);
        Assert.False(button.IsHolding);
        Assert.False(rig.Brush.IsPressHeld);
    }

    [Fact]
    public void Without_a_controller_the_button_tracks_its_hold_alone_and_exempts_the_press_from_dragging()
    {
        var (f, _, button) = Setup(withController: false);
        using var __ = f;
        Assert.Null(button.brushController);
        var down = new PointerEventData(0);
        // The flag is cleared on the event object itself, which the pointer-down below then
        // reuses.
        button.OnDragAboutToStart(down);
        Assert.False(down.UseDragThreshold);
        button.OnPointerDown(down);
        Assert.True(button.IsHolding);
        f.Frames(3); // nothing pressed anywhere: released on the third frame
        Assert.False(button.IsHolding);
    }
}
