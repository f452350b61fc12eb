/*
 * Builds the complete gameplay scene in each test and steps it at 30 frames a second, so 45 frames
 * are 1.5 s. The tests find their subjects by component, tag or node name, let the scene's own
 * scripts run, and compare positions, tween progress or terrain data before and after.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;
using Grindle.Engine.Tweening;
using Grindle.Scenes;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Game.Tests.Scenes;

/// <summary>The gameplay scene's world as the game builds it: drifting asteroids, the habitat's doors, the terrain demo.</summary>
public sealed class GameplayWorldContentTests
{
    [Fact]
    public void Asteroids_on_all_three_route_kinds_drift_kinematic_over_the_ground()
    {
        using var f = new GameFixture(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);
        var patrols = new List<AsteroidPatrol>();
        f.Scene.FindAll(patrols);
        var asteroids = patrols.Where(p => p.Node.CompareTag(GameTags.Aster)).ToList();
        // The count comes first because Assert.All passes on an empty list.
        Assert.True(asteroids.Count >= 5, $"{asteroids.Count} asteroids");
        foreach (var mode in new[] { AsteroidPatrol.PathMode.Spline, AsteroidPatrol.PathMode.Waypoints, AsteroidPatrol.PathMode.FreeOrbit })
            Assert.Contains(asteroids, a => a.ResolvedMode == mode);
        Assert.All(asteroids, a => Assert.True(a.Node.GetComponent<Rigidbody>()!.IsKinematic));

        // ToList reads the positions now. Left as a lazy query, it would be evaluated in the loop
        // below and give the positions after the move.
        var start = asteroids.Select(a => a.Node.Position).ToList();
        f.Frames(150); // 5 s
        var ground = Terrain.Active!;
        for (int i = 0; i < asteroids.Count; i++)
        {
            var p = asteroids[i].Node.Position;
            Assert.True(Vector3.Distance(start[i], p) > 2f, $"{asteroids[i].Node.Name} stayed at {p}");
            // SampleHeight is measured from the terrain's own base, so the height of the terrain
            // node is added to get a world height.
            Assert.True(p.Y > ground.SampleHeight(p) + ground.Node.Position.Y, $"{asteroids[i].Node.Name} under the ground at {p}");
        }
    }

    [Fact]
    public void The_habitat_doors_open_for_the_player_and_close_once_nobody_is_in_the_doorway()
    {
        using var f = new GameFixture(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);
        Node.Find(GameplayAsteroidContent.VisitorName)!.SetActive(false); // the door's other regular; this test is about the player
        var doors = Component.FindFirst<Doors>()!;
        var leaf = doors.tweenAnimation[0]!;
        var player = Component.FindFirst<FirstPersonController>()!;
        // The doors get 20 frames with nobody near, so the zero below shows that they start closed
        // and stay so.
        f.Frames(20);
        Assert.Equal(0f, leaf.Progress);

        var doorway = doors.Node.Position;
        player.Node.Position = doorway + new Vector3(1f, 0.2f, 0f);
        // 1.5 s has to cover both noticing the player and the whole tween, since Progress must be
        // exactly 1.
        f.Frames(45);
        Assert.Equal(1f, leaf.Progress);

        player.Node.Position = doorway + new Vector3(12f, 1f, 0f);
        f.Frames(45);
        Assert.Equal(0f, leaf.Progress);
    }

    [Fact]
    public void The_drone_cleans_the_demo_ground_with_the_terrain_painter()
    {
        using var f = new GameFixture(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);
        var painter = Component.FindFirst<TerrainCleanPainter>()!;
        var data = painter.TerrainRef!.Data!;
        // The weights of all layers lie side by side for each cell, so stepping by the layer count
        // stays on the clean layer. With 4 layers and index 1 it reads entries 1, 5, 9 and so on.
        // A full weight of 1 adds one cell to the sum.
        float Clean()
        {
            float sum = 0f;
            var w = data.Weights;
            for (int i = painter.cleanLayerIndex; i < w.Length; i += data.AlphamapLayers) sum += w[i];
            return sum;
        }
        Assert.Equal(0f, Clean());
        f.Frames(300); // 10 s of sweeping
        Assert.True(Clean() > 50f, $"cleaned {Clean()} cells' worth");
        // Cleaning must also dig: at least one height has to lie below its original. The margin of
        // 0.0001 keeps rounding from counting as a change.
        Assert.Contains(Enumerable.Range(0, data.HeightmapResolution * data.HeightmapResolution), i => data.Heights[i] < painter.OriginalHeights[i] - 1e-4f);
    }
}
