using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Coils;

/// <summary>Coils lying in the world and coils carried are there again after the menu and after a relaunch.</summary>
public sealed class KeptCoilsTests
{
    private static FrontEndFixture Play(IPrefsStore? store = null)
    {
        var f = new FrontEndFixture();
        if (store is not null) f.Context.Prefs = store;
        else
        {
            // Past the tutorial, with the first tool in the hand.
            Prefs.SetInt("Grindle_TutorialDone", 1);
            Prefs.SetString("Grindle_OwnedTools", "0");
            Prefs.SetInt("Grindle_EquippedTool", 0);
        }
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        return f;
    }

    private static (int World, int Held, List<Vector3> Where) Coils()
    {
        var system = Component.FindFirst<SandCoilSystem>()!;
        var where = new List<SandCoil>();
        system.CollectPickableWorldCoils(where);
        return (system.WorldCoilCount, system.HeldCoilCount, where.Select(c => c.Node.Position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList());
    }

    /// <summary>Three coils out of the tool; one of them picked up.</summary>
    private static void SpawnThreeAndPickOne(FrontEndFixture f)
    {
        var system = Component.FindFirst<SandCoilSystem>()!;
        for (int i = 0; i < 3; i++)
        {
            system.AddSandKg(1000f);
            f.Frames(40); // the flight out lands
        }
        var lying = new List<SandCoil>();
        system.CollectPickableWorldCoils(lying);
        Assert.True(lying.Count >= 3, $"{lying.Count} coils lie in the world");
        system.TryPick(lying[0]);
        f.Frames(30);
        Assert.Equal(1, system.HeldCoilCount);
    }

    [Theory]
    [InlineData("main menu, then play")]
    [InlineData("relaunch")]
    public void Coils_in_the_world_and_in_the_hand_are_there_again(string how)
    {
        var f = Play();
        SpawnThreeAndPickOne(f);
        var before = Coils();

        if (how == "relaunch")
        {
            var store = f.Context.Prefs;
            f.Dispose();
            using var again = Play(store);
            again.Frames(2);
            AssertSame(before, Coils());
        }
        else
        {
            using var _ = f;
            f.Context.Scenes.LoadImmediately("MainMenu");
            f.Frames(2);
            f.Context.Scenes.LoadImmediately("Gameplay");
            f.Frames(5);
            AssertSame(before, Coils());
        }
    }

    // Sand short of a coil in the tool's bar is the player's too: it is not lost on the way to the menu or at a relaunch.
    [Theory]
    [InlineData("main menu, then play")]
    [InlineData("relaunch")]
    public void Sand_in_the_tools_bar_is_there_again(string how)
    {
        var f = Play();
        var system = Component.FindFirst<SandCoilSystem>()!;
        system.AddSandKg(2.5f);
        Assert.Equal(2.5f, system.SandKg, 3);

        if (how == "relaunch")
        {
            var store = f.Context.Prefs;
            f.Dispose();
            using var again = Play(store);
            Assert.Equal(2.5f, Component.FindFirst<SandCoilSystem>()!.SandKg, 3);
            Assert.Equal(0, Component.FindFirst<SandCoilSystem>()!.WorldCoilCount);
        }
        else
        {
            using var _ = f;
            f.Context.Scenes.LoadImmediately("MainMenu");
            f.Frames(2);
            f.Context.Scenes.LoadImmediately("Gameplay");
            f.Frames(3);
            Assert.Equal(2.5f, Component.FindFirst<SandCoilSystem>()!.SandKg, 3);
        }
    }

    private static void AssertSame((int World, int Held, List<Vector3> Where) a, (int World, int Held, List<Vector3> Where) b)
    {
        Assert.Equal((a.World, a.Held), (b.World, b.Held));
        // Carrying, so the hand's coil can be dropped straight away.
        Assert.Equal(SandCoilSystem.ActivityMode.Carry, Component.FindFirst<SandCoilSystem>()!.Mode);
        for (int i = 0; i < a.Where.Count; i++)
            Assert.True(Vector3.Distance(a.Where[i], b.Where[i]) < 0.05f, $"coil {i} lay at {a.Where[i]}, now at {b.Where[i]}");
    }

    // What earlier builds stored (no machine count) still loads; the machine's count is kept beside the hand's.
    [Theory]
    [InlineData("c1;1;2,0,3", 1, 0, 1)]
    [InlineData("c2;2;3;2,0,3;4,0,5", 2, 3, 2)]
    [InlineData("c2;0;4", 0, 4, 0)]
    [InlineData("c3;1;0;2.75;2,0,3", 1, 0, 1)]
    [InlineData("c3;0;0;4.5", 0, 0, 0)]
    public void A_stored_coil_list_reads_back(string text, int carried, int inMachine, int world)
    {
        using var f = new FrontEndFixture();
        var read = CoilProgressStore.Decode(text, 512);
        Assert.NotNull(read);
        Assert.Equal((carried, inMachine, world), (read.Value.Carried, read.Value.InMachine, read.Value.World.Count));
        if (text.StartsWith("c2", StringComparison.Ordinal))
            Assert.Equal(text, CoilProgressStore.Encode(carried, inMachine, read.Value.World));
        if (text.StartsWith("c3", StringComparison.Ordinal))
            Assert.Equal(text, CoilProgressStore.Encode(carried, inMachine, read.Value.World, read.Value.BarKg));
    }

    // Stored texts the game must not trust: another version, a broken number, a position far off the map.
    [Theory]
    [InlineData("c9;1;0,0,0")]
    [InlineData("c1;x")]
    [InlineData("c1;0;1,2")]
    [InlineData("c1;0;1e30,0,0")]
    [InlineData("c2;0")]
    [InlineData("c2;0;x;1,2,3")]
    [InlineData("c2;0;99999;1,2,3")]
    [InlineData("c3;0;0")]
    [InlineData("c3;0;0;-1")]
    [InlineData("c3;0;0;NaN")]
    public void A_damaged_stored_coil_list_is_refused_with_a_warning(string text)
    {
        using var f = new FrontEndFixture();
        Assert.Null(CoilProgressStore.Decode(text, 512));
        Assert.Contains(f.Messages(Grindle.Engine.Core.LogLevel.Warning), m => m.StartsWith("SandCoilSystem: the stored coils could not be read", StringComparison.Ordinal));
    }
}
