using System.Numerics;
using Grindle.Economy.Tutorial;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;
using Grindle.World;

namespace Grindle.Game.Tests.Scenes;

/// <summary>The sell machine is solid: walking at it from any side stops the player, with the eye outside it.</summary>
public sealed class SellMachineBodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(45f)]
    public void Walking_into_the_sell_machine_stops_outside_it(float fromDegrees)
    {
        using var f = new FrontEndFixture();
        // A returning player: the first-run guide would hold the player still.
        Grindle.Engine.Storage.Prefs.SetInt(TutorialManager.PrefsKey, 1);
        GameScenes.RegisterAll(f.Context.Scenes);
        var scene = f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        var player = Component.FindFirst<FirstPersonController>()!;
        var body = scene.FindByName("Machine Body")!;
        var centre = body.Position;
        float a = fromDegrees * MathF.PI / 180f;
        var start = new Vector3(centre.X + MathF.Sin(a) * 4f, player.Node.Position.Y, centre.Z + MathF.Cos(a) * 4f);
        player.Node.Position = start;
        player.SetView(fromDegrees + 180f, 0f);
        f.Frames(2);

        InputSystem.For(f.Context).Feed.SetKey(Key.W, true);
        f.Seconds(4f);

        var eye = player.playerCamera!.Node.Position;
        var local = Vector3.Transform(eye, body.WorldToLocal);
        // The body is 1.5 × 2.1 × 0.9 m; the eye (with the near plane) must stay out of it, screen and button included.
        bool inside = MathF.Abs(local.X) < 0.75f + 0.1f && MathF.Abs(local.Z) < 0.45f + 0.2f && local.Y < 1.05f + 0.3f;
        Assert.False(inside, $"eye at {local} in the machine's frame");
        // Head-on it did walk up to the machine (4 m away at the start) rather than stand still; at a corner it slides past.
        float flat = new Vector2(local.X, local.Z).Length();
        if (fromDegrees % 90f == 0f) Assert.True(flat < 1.6f, $"stopped {flat:0.00} m from the machine's centre");
    }
}
