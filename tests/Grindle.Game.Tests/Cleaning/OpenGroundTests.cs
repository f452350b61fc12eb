/*
 * Plays the real Gameplay scene, cleans part of an island, leaves by a scene change or by
 * quitting, and compares the ground found on return. Play starts a session, optionally on an
 * earlier session's store; CleanAPatch paints; Measure takes a snapshot that can be compared by
 * value. The store is the only thing carried between sessions, so it must be handed over before
 * the scene loads.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Game.Tests.FrontEnd;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Cleaning;

/// <summary>
/// Ground cleaned on an island that is not complete yet is kept: back to the menu and into play again, and
/// after a relaunch on the same stored settings — the mask, the sand credits and the island's percentage.
/// </summary>
public sealed class OpenGroundTests
{
    /// <summary>
    /// Record equality compares all three numbers at once, so a single assert covers the island's
    /// progress, the sand credits and the mask.
    /// </summary>
    private readonly record struct Ground(int Cleaned, int Credited, long MaskSum);

    /// <summary>
    /// Looks the components up on each call, because loading a scene replaces them and references
    /// from before would point at the old ones.
    /// </summary>
    private static Ground Measure(int island)
    {
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        var surface = Component.FindFirst<MudCleanSurface>()!;
        long sum = 0;
        foreach (byte b in surface.Mask!.Texels) sum += b;
        return new Ground(shapes.GetIsland(island).cleaned, surface.CreditedCellCount, sum);
    }

    private static FrontEndFixture Play(IPrefsStore? store = null)
    {
        var f = new FrontEndFixture();
        // The store must be swapped in before Gameplay loads, since the stored ground is read as
        // the scene starts.
        if (store is not null) f.Context.Prefs = store;
        GameScenes.RegisterAll(f.Context.Scenes);
        f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        return f;
    }

    /// <summary>A few strokes in the middle of island 0: well short of completing it.</summary>
    private static void CleanAPatch()
    {
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        var surface = Component.FindFirst<MudCleanSurface>()!;
        var c = shapes.GetIsland(0).centerLocal;
        // Steps of 0.4 m under a 0.5 m brush overlap into one strip, from the centre to 2 m along
        // x.
        for (int i = 0; i < 6; i++)
        {
            // The island centre is in the surface's own coordinates, so it is turned into a world
            // point first and then set on the floor height found there.
            var p = surface.Node.TransformPoint(new Vector3(c.X + i * 0.4f, 0f, c.Y));
            surface.PaintWorldPoint(new Vector3(p.X, surface.SampleFloorY(p), p.Z), 0.5f, 1f, -1f);
        }
    }

    [Theory]
    [InlineData("main menu, then play")]
    [InlineData("relaunch")]
    public void An_unfinished_islands_cleaned_ground_is_there_again(string how)
    {
        // Not declared with using, because the relaunch case has to dispose it halfway through,
        // before the second session begins.
        var f = Play();
        CleanAPatch();
        var before = Measure(0);
        Assert.True(before.Cleaned > 0 && before.Credited > 0, $"{before}");
        Assert.False(Component.FindFirst<CleanShapeSystem>()!.GetIsland(0).completed);

        if (how == "relaunch")
        {
            var store = f.Context.Prefs;
            f.Dispose(); // quits: components hear it, the store is saved
            using var again = Play(store);
            Assert.Equal(before, Measure(0));
        }
        else
        {
            using var _ = f;
            f.Context.Scenes.LoadImmediately("MainMenu");
            f.Frames(2);
            f.Context.Scenes.LoadImmediately("Gameplay");
            f.Frames(3);
            Assert.Equal(before, Measure(0));
        }
    }

    [Fact]
    public void Nothing_cleaned_writes_nothing_and_a_progress_reset_is_not_undone_by_leaving()
    {
        using var f = Play();
        var shapes = Component.FindFirst<CleanShapeSystem>()!;
        string key = shapes.OpenGroundKey;
        Assert.StartsWith("Grindle_", key, StringComparison.Ordinal); // a progress key: reset removes it
        f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        Assert.False(Prefs.HasKey(key));

        CleanAPatch();
        // Leaving the scene normally saves open ground. Without this call the reload would write
        // the patch back just after a reset had removed it.
        Component.FindFirst<CleanShapeSystem>()!.DiscardUnsavedGround(); // what the reset does before it reloads
        f.Context.Scenes.LoadImmediately("Gameplay");
        f.Frames(3);
        Assert.False(Prefs.HasKey(key));
        Assert.Equal(0, Measure(0).Cleaned);
    }

    [Fact]
    public void A_damaged_stored_ground_is_dropped_with_a_warning()
    {
        var f = Play();
        var key = Component.FindFirst<CleanShapeSystem>()!.OpenGroundKey;
        var store = f.Context.Prefs;
        // The first session must end before the bad text is written, so that nothing it saves on
        // quitting can replace it.
        f.Dispose();
        store.SetString(key, "not a stored ground");
        using var again = Play(store);
        Assert.Contains(again.Messages(LogLevel.Warning), m => m.StartsWith("CleanShapeSystem: the stored cleaned ground could not be read", StringComparison.Ordinal));
        Assert.Equal(0, Measure(0).Cleaned);
        // The unreadable entry is removed as well, so the next start does not meet it again.
        Assert.False(Prefs.HasKey(key));
    }
}
