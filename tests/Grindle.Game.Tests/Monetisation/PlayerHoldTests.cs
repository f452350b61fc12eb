using Grindle.Engine.Core;
using Grindle.Focus;
using Grindle.Monetisation;
using Grindle.Scenes;
using Grindle.World;

namespace Grindle.Game.Tests.Monetisation;

/// <summary>An ad panel's hold reaches the player the gameplay scene hands the stack; a scene that hands none is looked up, and says so.</summary>
public sealed class PlayerHoldTests
{
    private const string LookedUp = "PlayerHold: player was not wired by the scene — looked it up.";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hold_keeps_the_player_still_and_only_a_scene_that_bound_none_looks_it_up(bool gameplayScene)
    {
        using var f = new GameFixture(scene =>
        {
            if (gameplayScene) GameplayScene.Build(scene);
            else scene.CreateNode("Player").AddComponent<FirstPersonController>();
        }, frameTime: 1f / 30f);
        f.Frames(2);
        var player = f.Scene.FindFirst<FirstPersonController>(true)!;
        var hold = new PlayerHold(FocusNames.AdsDebug);
        hold.Hold();
        f.Frames(1);
        Assert.True(hold.IsHolding);
        Assert.Same(player, FocusStack.For(f.Context).Player);
        Assert.False(player.playerCanMove || player.cameraCanMove);
        Assert.Equal(!gameplayScene, f.Messages(LogLevel.Info).Contains(LookedUp));
        hold.Release();
        f.Frames(1);
        // The gameplay scene's guide may still hold the player on its welcome panel; nothing else does.
        var stack = FocusStack.For(f.Context);
        Assert.False(hold.IsHolding);
        Assert.Equal(stack.IsEmpty, player.playerCanMove && player.cameraCanMove);
    }
}
