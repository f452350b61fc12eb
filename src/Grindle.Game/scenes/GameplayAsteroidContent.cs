using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Splines;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The asteroids drifting over the gameplay scene, tagged "Aster", on all three kinds of route: two on a
/// closed spline round the mud, one on a smoothed waypoint loop beyond it, one shuttling on two waypoints
/// through the habitat's doors (it opens them), and two circling their start points.
/// </summary>
public static class GameplayAsteroidContent
{
    /// <summary>The small asteroid that shuttles through the habitat's doors.</summary>
    public const string VisitorName = "Asteroid Visitor";

    /// <summary>Where the door asteroid turns round: outside the habitat's doorway and well inside it.</summary>
    public static readonly Vector3 DoorRouteOutside = new(-20.5f, 0f, 0f);
    public static readonly Vector3 DoorRouteInside = new(-31f, 0f, 0f);

    public static void Build(Scene scene, Shader lit)
    {
        var root = scene.CreateNode("Asteroids");
        var rock = new Material(lit) { Name = "Asteroid" };

        var loop = scene.CreateNode("Asteroid Loop", root);
        loop.Position = new Vector3(GameplayScene.MudCentre.X, 0f, GameplayScene.MudCentre.Z);
        var container = loop.AddComponent<SplineContainer>();
        var knots = new List<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            float r = 33f + MathF.Sin(a * 3f) * 4f;
            knots.Add(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r * 0.9f));
        }
        container.Splines.Add(new Spline(knots, closed: true));

        Asteroid(scene, root, rock, "Asteroid Big", new Vector3(30f, 6f, 8f), 1.1f, 11, p =>
        {
            p.spline = container;
            p.floatValley = 3f;
            p.floatPeak = 6.5f;
            p.moveSpeed = 1.4f;
        });
        Asteroid(scene, root, rock, "Asteroid Pebble", new Vector3(-30f, 5f, 8f), 0.55f, 12, p =>
        {
            p.spline = container;
            p.floatValley = 2.2f;
            p.floatPeak = 4.5f;
            p.moveSpeed = 2.1f;
            p.wanderRadius = 0.8f;
        });

        var path = scene.CreateNode("Asteroid Waypoints", root);
        var points = new[] { new Vector3(-16f, 0f, 38f), new Vector3(-4f, 0f, 46f), new Vector3(12f, 0f, 42f), new Vector3(18f, 0f, 33f), new Vector3(2f, 0f, 34f) };
        for (int i = 0; i < points.Length; i++) scene.CreateNode($"Waypoint {i}", path).Position = points[i];
        Asteroid(scene, root, rock, "Asteroid Drifter", new Vector3(-16f, 4f, 38f), 0.8f, 13, p =>
        {
            p.pathRoot = path;
            p.floatValley = 1.5f;
            p.floatPeak = 4f;
        });

        // Low and small so it fits the doorway; it only takes the moon's ground (not the roof) as ground.
        var outside = scene.CreateNode("Door Route Outside", root);
        outside.Position = DoorRouteOutside;
        var inside = scene.CreateNode("Door Route Inside", root);
        inside.Position = DoorRouteInside;
        Asteroid(scene, root, rock, VisitorName, DoorRouteOutside + new Vector3(0f, 1f, 0f), 0.32f, 14, p =>
        {
            p.waypoints.Add(outside);
            p.waypoints.Add(inside);
            p.floatValley = 0.7f;
            p.floatPeak = 1.4f;
            p.wanderRadius = 0.1f;
            p.moveSpeed = 1.2f;
            p.groundMask = (1 << GameLayers.Ground) | (1 << GameLayers.Terrain);
        });

        Asteroid(scene, root, rock, "Asteroid Orbiter", TerrainDemoContent.CentreXZ + new Vector3(0f, 1f, 0f), 0.7f, 15, p =>
        {
            p.pathMode = AsteroidPatrol.PathMode.FreeOrbit;
            p.orbitRadius = 8f;
            p.orbitHeight = 1.5f;
            p.moveSpeed = 1.2f;
        });
        Asteroid(scene, root, rock, "Asteroid Far Orbiter", new Vector3(-36f, 3f, 34f), 1.4f, 16, p =>
        {
            p.pathMode = AsteroidPatrol.PathMode.FreeOrbit;
            p.orbitRadius = 7f;
            p.orbitHeight = 4f;
            p.floatValley = 1f;
            p.floatPeak = 3f;
        });
    }

    private static void Asteroid(Scene scene, Node parent, Material material, string name, Vector3 at, float radius, int seed, Action<AsteroidPatrol> route)
    {
        var node = scene.CreateNode(name, parent);
        node.Tag = GameTags.Aster;
        node.Layer = GameLayers.Asteroid;
        node.Position = at;
        node.AddComponent<MeshFilter>().Mesh = PropMeshes.Rock(radius, seed, new Color(0.42f, 0.4f, 0.39f), name);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        node.AddComponent<SphereCollider>().Radius = radius * 0.85f;
        node.AddComponent<Rigidbody>();
        var patrol = new AsteroidPatrol { groundMask = ~((1 << GameLayers.Asteroid) | (1 << GameLayers.Player) | (1 << GameLayers.SandCoil) | (1 << GameLayers.Tool)) };
        route(patrol);
        node.AddComponent(patrol);
    }
}
