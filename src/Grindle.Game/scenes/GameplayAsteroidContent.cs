using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Splines;
using Grindle.Modes;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The asteroids drifting over the gameplay scene, tagged "Aster", as the map's <see cref="AsteroidField"/> lists
/// them, on all three kinds of route: riders on a closed spline round the mud, drifters on smoothed waypoint
/// loops, a visitor shuttling on two waypoints through the habitat's doors (it opens them), and some circling
/// their start points.
/// </summary>
public static class GameplayAsteroidContent
{
    /// <summary>The small asteroid that shuttles through the habitat's doors.</summary>
    public const string VisitorName = AsteroidField.VisitorName;

    public static void Build(Scene scene, Shader lit, AsteroidField field, HabitatLook habitat)
    {
        var root = scene.CreateNode("Asteroids");
        var rock = new Material(lit) { Name = "Asteroid" };
        SplineContainer? loop = null;
        Node? outside = null, inside = null;
        foreach (var route in field.Routes)
        {
            var start = route.Start;
            if (route.Kind == AsteroidRouteKind.Door)
            {
                if (outside is null)
                {
                    outside = scene.CreateNode("Door Route Outside", root);
                    outside.Position = habitat.DoorRouteOutside;
                    inside = scene.CreateNode("Door Route Inside", root);
                    inside.Position = habitat.DoorRouteInside;
                }
                start = habitat.DoorRouteOutside + new Vector3(0f, 1f, 0f);
            }
            var patrol = new AsteroidPatrol
            {
                groundMask = ~((1 << GameLayers.Asteroid) | (1 << GameLayers.Player) | (1 << GameLayers.SandCoil) | (1 << GameLayers.Tool)),
                moveSpeed = route.MoveSpeed,
                floatValley = route.FloatValley,
                floatPeak = route.FloatPeak,
                wanderRadius = route.Wander,
            };
            // The route is set before the patrol joins its node: it measures the route when it is created.
            switch (route.Kind)
            {
                case AsteroidRouteKind.Loop:
                    patrol.spline = loop ??= BuildLoop(scene, root, field);
                    break;
                case AsteroidRouteKind.Path:
                    var path = scene.CreateNode(route.Name + " Waypoints", root);
                    for (int i = 0; i < route.Points.Count; i++) scene.CreateNode($"Waypoint {i}", path).Position = route.Points[i];
                    patrol.pathRoot = path;
                    break;
                case AsteroidRouteKind.Door:
                    patrol.waypoints.Add(outside!);
                    patrol.waypoints.Add(inside!);
                    // It only takes the moon's ground (not the hut's roof) as ground.
                    patrol.groundMask = (1 << GameLayers.Ground) | (1 << GameLayers.Terrain);
                    break;
                default:
                    patrol.pathMode = AsteroidPatrol.PathMode.FreeOrbit;
                    patrol.orbitRadius = route.OrbitRadius;
                    patrol.orbitHeight = route.OrbitHeight;
                    break;
            }
            Asteroid(scene, root, rock, field.RockColor, route, start).AddComponent(patrol);
        }
    }

    /// <summary>The closed loop round the mud: knots on a wobbly ellipse.</summary>
    private static SplineContainer BuildLoop(Scene scene, Node root, AsteroidField field)
    {
        var node = scene.CreateNode("Asteroid Loop", root);
        node.Position = new Vector3(GameplayScene.MudCentre.X, 0f, GameplayScene.MudCentre.Z);
        var container = node.AddComponent<SplineContainer>();
        var knots = new List<Vector3>(field.LoopKnots);
        for (int i = 0; i < field.LoopKnots; i++)
        {
            float a = i / (float)field.LoopKnots * MathF.Tau;
            float r = field.LoopRadius + MathF.Sin(a * field.LoopLobes) * field.LoopWobble;
            knots.Add(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r * field.LoopSquash));
        }
        container.Splines.Add(new Spline(knots, closed: true));
        return container;
    }

    private static Node Asteroid(Scene scene, Node parent, Material material, Color color, AsteroidRoute route, Vector3 at)
    {
        var node = scene.CreateNode(route.Name, parent);
        node.Tag = GameTags.Aster;
        node.Layer = GameLayers.Asteroid;
        node.Position = at;
        node.AddComponent<MeshFilter>().Mesh = PropMeshes.Rock(route.Size, route.Seed, color, route.Name);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        node.AddComponent<SphereCollider>().Radius = route.Size * 0.85f;
        node.AddComponent<Rigidbody>();
        return node;
    }
}
