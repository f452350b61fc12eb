/*
 * Plays out a mouse press that re-locks the cursor and checks that the hold-to-clean button
 * ignores that press but accepts the next one. The scene needs a player with a camera, the button
 * and DesktopControls together, because the test is about how they share one left click.
 */
using Grindle.Cleaning;
using Grindle.Desktop;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Rendering;
using Grindle.World;

namespace Grindle.Game.Tests.Desktop;

public sealed class TakingTheViewBackTests
{
    [Fact]
    public void The_click_that_takes_the_view_back_does_not_also_press_CLEAN()
    {
        CleanHoldButton? clean = null;
        using var f = new GameFixture(scene =>
        {
            var player = scene.CreateNode("Player");
            new Node("Eye", player).AddComponent<Camera>();
            player.AddComponent<FirstPersonController>();
            clean = scene.CreateNode("Clean Button").AddComponent<CleanHoldButton>();
            scene.CreateNode("Desktop").AddComponent<DesktopControls>();
        });
        var input = InputSystem.For(f.Context);
        f.Frames(2);
        Assert.Equal(CursorLockMode.Locked, input.CursorLockState);

        // Something freed the cursor (Esc closed a panel); the player clicks the view and holds a moment.
        Input.SetCursorLocked(false);
        input.Feed.SetMouseButton(MouseButton.Left, true);
        // The button stays down for several frames, so a hold that starts late, once the cursor is
        // locked again, would be caught too.
        f.Frames(6);
        Assert.Equal(CursorLockMode.Locked, input.CursorLockState); // the view is back
        Assert.False(clean!.IsHolding);

        // The release needs frames of its own before the second press, so that it is seen as a new
        // press.
        input.Feed.SetMouseButton(MouseButton.Left, false);
        f.Frames(2);
        input.Feed.SetMouseButton(MouseButton.Left, true);
        f.Frames(2);
        Assert.True(clean.IsHolding); // the next press cleans
    }
}
