/*
 * Assembles the hut from boxes under one root node, so every position is hut-local and the root
 * alone carries the map's place and rotation. Build first samples the terrain for the floor
 * height, then places the shell, the doorway with its sliding leaves, the roof antennas and the
 * spark box. The later pieces reuse the wall and door measures worked out for the shell, so a
 * change to those moves them too. The layer pass comes last because it only reaches nodes that
 * already exist under the root.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Engine.Tweening;
using Grindle.Modes;
using Grindle.Scenes.Props;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// A map's habitat (<see cref="HabitatLook"/>: the home crater's stands west of the mud): a walk-in hut whose
/// doorway faces the mud, with two sliding door panels that open for the player and for asteroids (a trigger
/// volume through the doorway), turning antennas on the roof, and a junction box beside the door that keeps
/// throwing short-lived sparks. Built in hut-local terms (+x out through the doorway), then turned as the map says.
/// </summary>
public static class GameplayHabitatContent
{
    public const float Wall = 0.3f;
    public const float DoorWidth = 2.4f;
    public const float DoorHeight = 2.6f;

    public static void Build(Scene scene, Terrain terrain, Shader lit, HabitatLook look)
    {
        float ground = MaxGround(terrain, look);
        var root = scene.CreateNode("Habitat");
        root.Layer = GameLayers.Props;
        // Centre is a ground-plane pair, so its Y becomes world z. The floor slab spans 0.2 below
        // to 0.1 above this height.
        root.Position = new Vector3(look.Centre.X, ground, look.Centre.Y);
        root.Rotation = look.Rotation;
        var hull = new Material(lit) { Name = "Habitat Hull" };
        var trim = new Material(lit) { Name = "Habitat Trim" };
        float width = look.Width, depth = look.Depth, height = look.Height;

        // Floor, the three plain walls and the roof.
        Block(scene, root, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(width, 0.3f, depth), look.Floor, hull);
        // Each wall's centre is pulled in by half its thickness to keep the outer face on the
        // hut's outline: at width 8 this one is centred at -3.85 and spans -4 to -3.7.
        Block(scene, root, "Wall West", new Vector3(-width / 2f + Wall / 2f, height / 2f, 0f), new Vector3(Wall, height, depth), look.Hull, hull);
        Block(scene, root, "Wall North", new Vector3(0f, height / 2f, depth / 2f - Wall / 2f), new Vector3(width, height, Wall), look.Hull, hull);
        Block(scene, root, "Wall South", new Vector3(0f, height / 2f, -depth / 2f + Wall / 2f), new Vector3(width, height, Wall), look.Hull, hull);
        // Centred half its thickness above the walls, so it rests on them and its top lies at
        // height + 0.24, the level the antennas start from.
        Block(scene, root, "Roof", new Vector3(0f, height + 0.12f, 0f), new Vector3(width + 0.4f, 0.24f, depth + 0.4f), look.Hull, hull);
        Block(scene, root, "Roof Trim", new Vector3(0f, height - 0.1f, 0f), new Vector3(width + 0.1f, 0.16f, depth + 0.1f), look.TrimColor, trim);

        // The east wall around the doorway.
        float x = width / 2f - Wall / 2f;
        // Wall left on either side of the doorway; depth must exceed DoorWidth for it to be
        // positive. At depth 6 it is 1.8, and the two pieces span 1.2 to 3 on each side of the
        // middle.
        float side = (depth - DoorWidth) / 2f;
        // Keeps at least 0.3 of lintel in a low hut: height 2.8 gives a 2.5 door, while height 3.2
        // gives the full 2.6 and a 0.6 lintel.
        float doorHeight = MathF.Min(DoorHeight, height - 0.3f);
        Block(scene, root, "Wall East South", new Vector3(x, height / 2f, -DoorWidth / 2f - side / 2f), new Vector3(Wall, height, side), look.Hull, hull);
        Block(scene, root, "Wall East North", new Vector3(x, height / 2f, DoorWidth / 2f + side / 2f), new Vector3(Wall, height, side), look.Hull, hull);
        Block(scene, root, "Lintel", new Vector3(x, (height + doorHeight) / 2f, 0f), new Vector3(Wall, height - doorHeight, DoorWidth), look.TrimColor, trim);

        BuildDoors(scene, root, x, doorHeight, look.DoorColor, hull);
        for (int i = 0; i < look.Antennas.Count; i++)
        {
            var a = look.Antennas[i];
            BuildAntenna(scene, root, i == 0 ? "Antenna Dish" : i == 1 ? "Antenna Radar" : $"Antenna {i + 1}",
                new Vector3(a.At.X, height + 0.24f, a.At.Y), a.Mast, a.Speed, look.DishColor, hull, trim);
        }
        BuildSparks(scene, root, new Vector3(width / 2f + 0.25f, 1.5f, -DoorWidth / 2f - 0.9f), lit);
        // Props, not ground: the low asteroid that visits the hut keeps hovering over the moon's ground inside it.
        SetLayer(root, GameLayers.Props);
    }

    /// <summary>
    /// Recurses through all descendants, overwriting any layer set earlier. The spark template is
    /// not created under the root, so it is not reached.
    /// </summary>
    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) SetLayer(node.GetChild(i), layer);
    }

    private static void BuildDoors(Scene scene, Node root, float x, float doorHeight, Color color, Material material)
    {
        var doorway = scene.CreateNode("Doorway", root);
        doorway.LocalPosition = new Vector3(x, doorHeight / 2f, 0f);
        var volume = doorway.AddComponent<BoxCollider>();
        // Centred in the wall, the trigger reaches 2.5 to the inside and 2.5 to the outside, so a
        // visitor enters it before touching the leaves.
        volume.Size = new Vector3(5f, doorHeight + 0.6f, DoorWidth + 0.8f);
        volume.IsTrigger = true;
        var doors = doorway.AddComponent<Doors>();
        float panel = DoorWidth / 2f;
        // s is the side, -1 south and +1 north. Each leaf is half the doorway, 1.2 wide and
        // centred 0.6 from the middle, so the closed pair meets there.
        for (int s = -1; s <= 1; s += 2)
        {
            var leaf = scene.CreateNode(s < 0 ? "Door South" : "Door North", root);
            leaf.LocalPosition = new Vector3(x, doorHeight / 2f, s * panel / 2f);
            leaf.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.12f, doorHeight, panel), color, leaf.Name);
            leaf.AddComponent<MeshRenderer>().SharedMaterial = material;
            leaf.AddComponent<BoxCollider>().Size = new Vector3(0.12f, doorHeight, panel);
            var slide = leaf.AddComponent<TweenAnimation>();
            // The end value is built from the closed position, so that must be set first. A leaf
            // travels 1.15, from 0.6 to 1.75, leaving 0.05 of it showing in the doorway; at 0.12
            // thick it slides inside the 0.3 wall.
            slide.EndValue = leaf.LocalPosition + new Vector3(0f, 0f, s * (panel - 0.05f));
            slide.Duration = 0.6f;
            slide.Ease = Ease.InOutSine;
            doors.tweenAnimation.Add(slide);
        }
    }

    /// <summary>
    /// The given point is the mast's foot. Only the head at the mast's top has the Rotate
    /// component, so the arm and dish parented to it turn while the mast stands still.
    /// </summary>
    private static void BuildAntenna(Scene scene, Node root, string name, Vector3 at, float mast, float speed, Color dishColor, Material hull, Material trim)
    {
        var node = scene.CreateNode(name, root);
        node.LocalPosition = at;
        var pole = scene.CreateNode("Mast", node);
        pole.LocalPosition = new Vector3(0f, mast / 2f, 0f);
        pole.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(0.06f, mast, 8, new Color(0.7f, 0.72f, 0.75f), "Mast");
        pole.AddComponent<MeshRenderer>().SharedMaterial = hull;
        var head = scene.CreateNode("Head", node);
        head.LocalPosition = new Vector3(0f, mast, 0f);
        head.AddComponent<Rotate>().speed = speed;
        var arm = scene.CreateNode("Arm", head);
        arm.LocalPosition = new Vector3(0f, 0.05f, 0.25f);
        arm.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.08f, 0.08f, 0.6f), new Color(0.9f, 0.9f, 0.92f), "Arm");
        arm.AddComponent<MeshRenderer>().SharedMaterial = hull;
        var dish = scene.CreateNode("Dish", head);
        dish.LocalPosition = new Vector3(0f, 0.2f, 0.55f);
        dish.LocalRotation = Rotations.Euler(-60f, 0f, 0f);
        // The dish scales with the mast, 0.44 for a mast of 2, and sits at the arm's outer end:
        // the arm is 0.6 long and centred at 0.25, so it ends at 0.55.
        dish.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(mast * 0.22f, 0.06f, 16, dishColor, "Dish");
        dish.AddComponent<MeshRenderer>().SharedMaterial = trim;
    }

    private static void BuildSparks(Scene scene, Node root, Vector3 at, Shader lit)
    {
        var box = scene.CreateNode("Junction Box", root);
        box.LocalPosition = at;
        box.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(new Vector3(0.3f, 0.5f, 0.6f), new Color(0.3f, 0.32f, 0.35f), "Junction Box");
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Junction Box" };

        var spark = scene.CreateTemplate("Spark Burst");
        ParticlePresets.SparkBurst(spark);

        // Near the box's face: the spawner scatters copies a metre in x and y, so keep its point tight to the box.
        var emitter = scene.CreateNode("Spark Spawner", box);
        // The box's face is 0.15 from its centre, so the sparks start 0.05 in front of it.
        emitter.LocalPosition = new Vector3(0.2f, 0f, 0f);
        emitter.AddComponent(new TemplateSpawner { spawnTemplate = spark });
    }

    /// <summary>
    /// The point is the block's centre, and one size feeds both mesh and collider, so what is drawn
    /// is also what is solid.
    /// </summary>
    private static void Block(Scene scene, Node root, string name, Vector3 at, Vector3 size, Color color, Material material)
    {
        var node = scene.CreateNode(name, root);
        node.LocalPosition = at;
        node.AddComponent<MeshFilter>().Mesh = PropMeshes.Box(size, color, name);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        node.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The highest ground under the hut and a step beyond its doorway, so the floor never sinks in.</summary>
    private static float MaxGround(Terrain terrain, HabitatLook look)
    {
        float max = float.MinValue;
        // Steps one unit at a time over the footprint, running 2 past the doorway side: a 6 by 5
        // hut takes 9 by 6 samples. Points go through ToWorld so the hut's turn counts, and the
        // terrain node's own height is added to each sample.
        for (float z = -look.Depth / 2f; z <= look.Depth / 2f; z += 1f)
            for (float x = -look.Width / 2f; x <= look.Width / 2f + 2f; x += 1f)
                max = MathF.Max(max, terrain.SampleHeight(look.ToWorld(new Vector3(x, 0f, z))) + terrain.Node.Position.Y);
        return max;
    }
}
