/*
 * Assembles the habitat from nodes while the gameplay scene is being built; motion is left to the
 * components attached here. Build measures the ground, sets one root node on it and hangs walls,
 * doors, antennas and junction box under that root in local coordinates, so moving the root moves
 * the whole hut. The size constants drive the walls, the doorway, the door panels and the ground
 * sampling together. The layer pass has to stay last, because it reaches only nodes that already
 * exist.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Engine.Tweening;
using Grindle.Scenes.Props;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// The habitat west of the mud: a walk-in hut whose doorway faces the mud, with two sliding door panels
/// that open for the player and for asteroids (a trigger volume through the doorway), two antennas turning
/// on the roof, and a junction box beside the door that keeps throwing short-lived sparks.
/// </summary>
public static class GameplayHabitatContent
{
    /// <summary>Centre of the hut's floor (x, z); the doorway is in the east wall.</summary>
    public static readonly Vector3 CentreXZ = new(-30f, 0f, 0f);
    /// <summary>
    /// Outer sizes in metres. The walls are set inward from these edges, so the room inside is 8 -
    /// 2 × 0.3 = 7.4 m by 6.4 m.
    /// </summary>
    public const float Width = 8f;      // along x
    public const float Depth = 7f;      // along z
    public const float Height = 3.2f;
    public const float Wall = 0.3f;
    /// <summary>
    /// The opening also sizes the door panels, the lintel and the trigger. It must stay narrower
    /// than Depth and lower than Height, or the wall pieces around it get a zero or negative size.
    /// </summary>
    public const float DoorWidth = 2.4f;
    public const float DoorHeight = 2.6f;

    public static void Build(Scene scene, Terrain terrain, Shader lit)
    {
        // The hut stands level on the highest ground sampled under it; the floor's top then lies
        // 0.1 m above that height.
        float ground = MaxGround(terrain);
        var root = scene.CreateNode("Habitat");
        root.Layer = GameLayers.Props;
        root.Position = new Vector3(CentreXZ.X, ground, CentreXZ.Z);
        // Both materials are shared between blocks. Colours go into the meshes, which is how the
        // grey floor can use the hull material.
        var hull = new Material(lit) { Name = "Habitat Hull" };
        var trim = new Material(lit) { Name = "Habitat Trim" };
        var hullColor = new Color(0.82f, 0.83f, 0.86f);
        var trimColor = new Color(0.95f, 0.55f, 0.18f);

        // Floor, the three plain walls and the roof.
        Block(scene, root, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(Width, 0.3f, Depth), new Color(0.36f, 0.37f, 0.4f), hull);
        // Moved in by half its thickness: the centre is at x = -4 + 0.15 = -3.85, so the outer
        // face lies exactly on the hut's edge.
        Block(scene, root, "Wall West", new Vector3(-Width / 2f + Wall / 2f, Height / 2f, 0f), new Vector3(Wall, Height, Depth), hullColor, hull);
        Block(scene, root, "Wall North", new Vector3(0f, Height / 2f, Depth / 2f - Wall / 2f), new Vector3(Width, Height, Wall), hullColor, hull);
        Block(scene, root, "Wall South", new Vector3(0f, Height / 2f, -Depth / 2f + Wall / 2f), new Vector3(Width, Height, Wall), hullColor, hull);
        // Rests on the walls from 3.2 to 3.44 m and overhangs them by 0.2 m on each side. The
        // antennas are placed at that same 3.44 m.
        Block(scene, root, "Roof", new Vector3(0f, Height + 0.12f, 0f), new Vector3(Width + 0.4f, 0.24f, Depth + 0.4f), hullColor, hull);
        // Stands 0.05 m proud of the walls as a band from 3.02 to 3.18 m. It is a full slab with a
        // collider, so it is also the ceiling of the room.
        Block(scene, root, "Roof Trim", new Vector3(0f, Height - 0.1f, 0f), new Vector3(Width + 0.1f, 0.16f, Depth + 0.1f), trimColor, trim);

        // The east wall around the doorway.
        float x = Width / 2f - Wall / 2f;
        // What is left of the wall on each side of the doorway: (7 - 2.4) / 2 = 2.3 m.
        float side = (Depth - DoorWidth) / 2f;
        Block(scene, root, "Wall East South", new Vector3(x, Height / 2f, -DoorWidth / 2f - side / 2f), new Vector3(Wall, Height, side), hullColor, hull);
        Block(scene, root, "Wall East North", new Vector3(x, Height / 2f, DoorWidth / 2f + side / 2f), new Vector3(Wall, Height, side), hullColor, hull);
        // Fills the gap over the doorway, from 2.6 to 3.2 m: centre 2.9, height 0.6.
        Block(scene, root, "Lintel", new Vector3(x, (Height + DoorHeight) / 2f, 0f), new Vector3(Wall, Height - DoorHeight, DoorWidth), trimColor, trim);

        BuildDoors(scene, root, x, hull);
        BuildAntenna(scene, root, "Antenna Dish", new Vector3(-1.8f, Height + 0.24f, 1.2f), 1.9f, 24f, hull, trim);
        BuildAntenna(scene, root, "Antenna Radar", new Vector3(2f, Height + 0.24f, -1.6f), 1.2f, -70f, hull, trim);
        BuildSparks(scene, root, new Vector3(Width / 2f + 0.25f, 1.5f, -DoorWidth / 2f - 0.9f), lit);
        // Props, not ground: the low asteroid that visits the hut keeps hovering over the moon's ground inside it.
        SetLayer(root, GameLayers.Props);
    }

    /// <summary>
    /// Sets the layer on the node and, by recursion, on its whole subtree. The spark template is
    /// not parented to the root, so it keeps its own layer.
    /// </summary>
    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) SetLayer(node.GetChild(i), layer);
    }

    /// <summary>
    /// Puts the trigger and Doors on one node and the two leaves beside it under the root, so the
    /// trigger volume stays put while the leaves slide.
    /// </summary>
    private static void BuildDoors(Scene scene, Node root, float x, Material material)
    {
        var doorway = scene.CreateNode("Doorway", root);
        doorway.LocalPosition = new Vector3(x, DoorHeight / 2f, 0f);
        var volume = doorway.AddComponent<BoxCollider>();
        // Reaches 2.5 m in front of and behind the wall's middle, so the doors can react before a
        // body gets to the leaves.
        volume.Size = new Vector3(5f, DoorHeight + 0.6f, DoorWidth + 0.8f);
        volume.IsTrigger = true;
        var doors = doorway.AddComponent<Doors>();
        float panel = DoorWidth / 2f;
        for (int s = -1; s <= 1; s += 2)
        {
            var leaf = scene.CreateNode(s < 0 ? "Door South" : "Door North", root);
            // Each closed leaf covers half the opening: 1.2 m wide, centred at z = -0.6 or 0.6, so
            // the two meet in the middle.
            leaf.LocalPosition = new Vector3(x, DoorHeight / 2f, s * panel / 2f);
            leaf.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.12f, DoorHeight, panel), new Color(0.5f, 0.56f, 0.62f), leaf.Name);
            leaf.AddComponent<MeshRenderer>().SharedMaterial = material;
            leaf.AddComponent<BoxCollider>().Size = new Vector3(0.12f, DoorHeight, panel);
            var slide = leaf.AddComponent<TweenAnimation>();
            // Slides each leaf outward by 1.15 m, from z = 0.6 to 1.75 for the north one. That
            // leaves 0.05 m showing in the opening, and the rest sits inside the thicker wall.
            slide.EndValue = leaf.LocalPosition + new Vector3(0f, 0f, s * (panel - 0.05f));
            slide.Duration = 0.6f;
            slide.Ease = Ease.InOutSine;
            doors.tweenAnimation.Add(slide);
        }
    }

    /// <summary>
    /// Builds a standing mast with a turning head on it. The point given is the foot of the mast,
    /// and the mast length also sets the dish.
    /// </summary>
    private static void BuildAntenna(Scene scene, Node root, string name, Vector3 at, float mast, float speed, Material hull, Material trim)
    {
        var node = scene.CreateNode(name, root);
        node.LocalPosition = at;
        var pole = scene.CreateNode("Mast", node);
        pole.LocalPosition = new Vector3(0f, mast / 2f, 0f);
        pole.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(0.06f, mast, 8, new Color(0.7f, 0.72f, 0.75f), "Mast");
        pole.AddComponent<MeshRenderer>().SharedMaterial = hull;
        var head = scene.CreateNode("Head", node);
        head.LocalPosition = new Vector3(0f, mast, 0f);
        // Only the head turns, carrying arm and dish with it. The sign of the speed sets the
        // direction, so the two antennas on the roof turn opposite ways.
        head.AddComponent<Rotate>().speed = speed;
        var arm = scene.CreateNode("Arm", head);
        arm.LocalPosition = new Vector3(0f, 0.05f, 0.25f);
        arm.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.08f, 0.08f, 0.6f), new Color(0.9f, 0.9f, 0.92f), "Arm");
        arm.AddComponent<MeshRenderer>().SharedMaterial = hull;
        var dish = scene.CreateNode("Dish", head);
        dish.LocalPosition = new Vector3(0f, 0.2f, 0.55f);
        dish.LocalRotation = Rotations.Euler(-60f, 0f, 0f);
        // The radius grows with the mast: 1.9 m gives about 0.42 m, 1.2 m about 0.26 m.
        dish.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(mast * 0.22f, 0.06f, 16, new Color(0.95f, 0.6f, 0.2f), "Dish");
        dish.AddComponent<MeshRenderer>().SharedMaterial = trim;
    }

    private static void BuildSparks(Scene scene, Node root, Vector3 at, Shader lit)
    {
        var box = scene.CreateNode("Junction Box", root);
        box.LocalPosition = at;
        box.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.3f, 0.5f, 0.6f), new Color(0.3f, 0.32f, 0.35f), "Junction Box");
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Junction Box" };

        // A template for the spawner to copy, filled in before the spawner receives it.
        var spark = scene.CreateTemplate("Spark Burst");
        ParticlePresets.SparkBurst(spark);

        // Near the box's face: the spawner scatters copies a metre in x and y, so keep its point tight to the box.
        var emitter = scene.CreateNode("Spark Spawner", box);
        emitter.LocalPosition = new Vector3(0.2f, 0f, 0f);
        emitter.AddComponent(new TemplateSpawner { spawnTemplate = spark });
    }

    /// <summary>
    /// Gives the mesh and the collider the same size, so what is seen is what blocks. The position
    /// is the centre of the box, relative to the root.
    /// </summary>
    private static void Block(Scene scene, Node root, string name, Vector3 at, Vector3 size, Color color, Material material)
    {
        var node = scene.CreateNode(name, root);
        node.LocalPosition = at;
        node.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(size, color, name);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        node.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Samples a 1 m grid, 8 rows by 11 columns, and returns the highest world height. The grid
    /// runs 2 m past the east wall to take in the ground before the doorway; a peak between grid
    /// points is not seen.
    /// </summary>
    private static float MaxGround(Terrain terrain)
    {
        float max = float.MinValue;
        for (float z = -Depth / 2f; z <= Depth / 2f; z += 1f)
            for (float x = -Width / 2f; x <= Width / 2f + 2f; x += 1f)
                max = MathF.Max(max, terrain.SampleHeight(new Vector3(CentreXZ.X + x, 0f, CentreXZ.Z + z)) + terrain.Node.Position.Y);
        return max;
    }
}
