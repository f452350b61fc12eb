/*
 * Builds the real gameplay scene for a chosen map and checks what stands and moves in it. Play
 * selects the mode and builds the scene, ModeOf supplies a built-in mode or the made-up Elsewhere,
 * and the tests then step frames of 1/30 s and compare nodes with the map's record. Waits are
 * given in frames, so changing the frame time changes how long doors, asteroids and the drone have
 * to act. The far-side test compares two records and builds no scene.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;
using Grindle.Engine.Tweening;
using Grindle.Modes;
using Grindle.Scenes;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Game.Tests.Scenes;

/// <summary>The gameplay scene's world as the game builds it: drifting asteroids, the habitat's doors, the terrain demo.</summary>
public sealed class GameplayWorldContentTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Asteroids_on_all_three_route_kinds_drift_kinematic_over_the_ground(int number)
    {
        using var f = Play(ModeOf(number));
        var patrols = new List<AsteroidPatrol>();
        f.Scene.FindAll(patrols);
        // Patrols are narrowed by tag, so one on a node without the asteroid tag is not counted.
        var asteroids = patrols.Where(p => p.Node.CompareTag(GameTags.Aster)).ToList();
        Assert.True(asteroids.Count >= 5, $"{asteroids.Count} asteroids");
        foreach (var mode in new[] { AsteroidPatrol.PathMode.Spline, AsteroidPatrol.PathMode.Waypoints, AsteroidPatrol.PathMode.FreeOrbit })
            Assert.Contains(asteroids, a => a.ResolvedMode == mode);
        Assert.All(asteroids, a => Assert.True(a.Node.GetComponent<Rigidbody>()!.IsKinematic));

        var start = asteroids.Select(a => a.Node.Position).ToList();
        f.Frames(150); // 5 s
        var ground = Terrain.Active!;
        for (int i = 0; i < asteroids.Count; i++)
        {
            var p = asteroids[i].Node.Position;
            // Compares just the first and last positions, so a route that came back to its start
            // in exactly these 5 s would fail although it moved.
            Assert.True(Vector3.Distance(start[i], p) > 2f, $"{asteroids[i].Node.Name} stayed at {p}");
            // SampleHeight is measured from the terrain node, so the node's own height is added to
            // compare in world space.
            Assert.True(p.Y > ground.SampleHeight(p) + ground.Node.Position.Y, $"{asteroids[i].Node.Name} under the ground at {p}");
        }
    }

    private static GameFixture Play(GameMode mode) => new(scene =>
    {
        // The mode has to be chosen before Build, which lays out the habitat and asteroids of the
        // chosen map.
        ModeSession.For(EngineContext.Current).Choose(mode);
        GameplayScene.Build(scene);
    }, frameTime: 1f / 30f);

    /// <summary>A made-up map: a hut turned half way between two sides, far from both built-in ones, and two asteroids.</summary>
    private static readonly GameMode Elsewhere = new()
    {
        Number = 99,
        Key = "Elsewhere",
        Title = "Elsewhere",
        Blurb = "A test map.",
        Map = new MapLook
        {
            Habitat = new HabitatLook { Centre = new Vector2(34f, -24f), Turn = 135f, Width = 9f, Depth = 6f, Height = 3f, Antennas = new[] { new AntennaMast(Vector2.Zero, 1f, 10f) } },
            Asteroids = new AsteroidField
            {
                Routes = new[]
                {
                    new AsteroidRoute { Name = "Test Rider", Kind = AsteroidRouteKind.Loop, Start = new(20f, 5f, 0f), Seed = 1 },
                    new AsteroidRoute { Name = AsteroidField.VisitorName, Kind = AsteroidRouteKind.Door, Size = 0.3f, Seed = 2 },
                },
            },
        },
    };

    /// <summary>
    /// Number 99 is answered with Elsewhere without asking GameModes. Any other number must be
    /// known there, because a null result is not caught here.
    /// </summary>
    private static GameMode ModeOf(int number) => number == Elsewhere.Number ? Elsewhere : GameModes.ByNumber(number)!;

    /// <summary>
    /// Walks the player through three states: away from the door, in the doorway, and away again.
    /// Running it on Elsewhere too, with its hut turned by 135 degrees, shows that the doors do not
    /// depend on the built-in placements.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void The_habitat_doors_open_for_the_player_and_close_once_nobody_is_in_the_doorway(int mode)
    {
        var look = ModeOf(mode).Map.Habitat;
        using var f = Play(ModeOf(mode));
        Node.Find(GameplayAsteroidContent.VisitorName)!.SetActive(false); // the door's other regular; this test is about the player
        var doors = Component.FindFirst<Doors>()!;
        var leaf = doors.tweenAnimation[0]!;
        var player = Component.FindFirst<FirstPersonController>()!;
        // Lets the scene settle for two thirds of a second before the leaf is expected fully
        // closed, at progress 0.
        f.Frames(20);
        Assert.Equal(0f, leaf.Progress);

        // Out through the doorway, whichever way the map turned the hut.
        var outward = Vector3.Transform(Vector3.UnitX, look.Rotation);
        var doorway = doors.Node.Position;
        // One unit outside the doorway along the hut's turned X axis is near enough to open it;
        // the 45 frames that follow are 1.5 s, enough for the leaf to reach progress 1.
        player.Node.Position = doorway + outward * 1f + new Vector3(0f, 0.2f, 0f);
        f.Frames(45);
        Assert.Equal(1f, leaf.Progress);

        // Twelve units out is clear of the doorway, and the same 1.5 s must bring the leaf all the
        // way back.
        player.Node.Position = doorway + outward * 12f + new Vector3(0f, 1f, 0f);
        f.Frames(45);
        Assert.Equal(0f, leaf.Progress);
    }

    /// <summary>
    /// The hut and the asteroids are the map's: where its record puts the hut, turned as it says with its doorway
    /// toward the mud, and exactly the asteroids it lists, the visitor shuttling through that hut's doorway.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Each_map_builds_its_own_habitat_and_asteroids_from_its_record(int number)
    {
        var mode = ModeOf(number);
        var look = mode.Map.Habitat;
        using var f = Play(mode);
        f.Frames(1);
        var hut = Node.Find("Habitat")!;
        // The record's centre is a ground position: its Y is the world's Z.
        Assert.Equal(look.Centre, new Vector2(hut.Position.X, hut.Position.Z));
        var doorway = Component.FindFirst<Doors>()!.Node.Position;
        // Height is dropped first, since a doorway higher or lower than the hut's origin would
        // tilt the direction and spoil the comparison with the turned X axis.
        var outward = Vector3.Normalize(Flat(doorway - hut.Position));
        Assert.Equal(1f, Vector3.Dot(outward, Vector3.Transform(Vector3.UnitX, look.Rotation)), 3);
        // A dot product above 0.7 allows the doorway to point up to about 45 degrees away from the
        // mud's centre. The made-up map is left out of this check.
        if (number != Elsewhere.Number)
            Assert.True(Vector3.Dot(outward, Vector3.Normalize(Flat(GameplayScene.MudCentre - hut.Position))) > 0.7f, "the doorway looks away from the mud");
        Assert.Equal(look.Antennas.Count, Enumerable.Range(0, hut.ChildCount).Count(i => hut.GetChild(i).Name.StartsWith("Antenna", StringComparison.Ordinal)));

        var patrols = new List<AsteroidPatrol>();
        f.Scene.FindAll(patrols);
        // Both name lists are sorted the same way, so build order does not matter, but a missing,
        // extra or doubled asteroid fails the comparison.
        var names = patrols.Where(p => p.Node.CompareTag(GameTags.Aster)).Select(p => p.Node.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(mode.Map.Asteroids.Routes.Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal), names);
        var visitor = Node.Find(GameplayAsteroidContent.VisitorName)!.GetComponent<AsteroidPatrol>()!;
        // The order counts here: the visitor's first waypoint is outside the hut and its second
        // inside, with heights ignored.
        Assert.Equal(new[] { Flat(look.DoorRouteOutside), Flat(look.DoorRouteInside) }, visitor.waypoints.Select(w => Flat(w!.Position)));
        // The inner turning point is inside the hut: the route runs through its doorway.
        Assert.True(Vector3.Distance(Flat(look.DoorRouteInside), Flat(hut.Position)) < look.Width / 2f);
    }

    [Fact]
    public void The_far_side_is_dressed_unlike_the_home_crater()
    {
        var home = GameModes.Home.Map;
        var far = GameModes.FarSide.Map;
        // Distances between the records' centres are on the ground plane, in the same units as the
        // hut sizes.
        Assert.True(Vector2.Distance(home.Habitat.Centre, far.Habitat.Centre) > 20f, "the far side's hut stands where the home crater's does");
        Assert.NotEqual(home.Habitat.Hull, far.Habitat.Hull);
        Assert.NotEqual(home.Asteroids.RockColor, far.Asteroids.RockColor);
        Assert.NotEqual(home.RockHeight, far.RockHeight);
        // Not one asteroid rides the same route from the same place.
        foreach (var route in far.Asteroids.Routes.Where(r => r.Kind != AsteroidRouteKind.Door))
            Assert.DoesNotContain(home.Asteroids.Routes, h => h.Kind == route.Kind && Vector3.Distance(h.Start, route.Start) < 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void The_drone_cleans_the_demo_ground_with_the_terrain_painter()
    {
        using var f = new GameFixture(scene => GameplayScene.Build(scene), frameTime: 1f / 30f);
        var painter = Component.FindFirst<TerrainCleanPainter>()!;
        var data = painter.TerrainRef!.Data!;
        float Clean()
        {
            float sum = 0f;
            var w = data.Weights;
            // Weights holds the layers of a cell side by side, so the loop starts at the clean
            // layer and steps by the layer count: with 4 layers and index 1 it reads 1, 5, 9 and
            // so on. Partly cleaned cells add their fraction to the sum.
            for (int i = painter.cleanLayerIndex; i < w.Length; i += data.AlphamapLayers) sum += w[i];
            return sum;
        }
        Assert.Equal(0f, Clean());
        f.Frames(300); // 10 s of sweeping
        Assert.True(Clean() > 50f, $"cleaned {Clean()} cells' worth");
        // Cleaning must also lower the ground, not just repaint it; the 1e-4 margin keeps rounding
        // noise from passing as a dug height.
        Assert.Contains(Enumerable.Range(0, data.HeightmapResolution * data.HeightmapResolution), i => data.Heights[i] < painter.OriginalHeights[i] - 1e-4f);
    }
}
