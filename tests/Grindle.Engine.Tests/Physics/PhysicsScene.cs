/*
 * Builds nodes with colliders, bodies or terrain for the physics tests. Each builder creates a
 * node, places it, adds its component and returns that component, through which the caller reaches
 * the node. Ball builds on Sphere, and a caller turns a Box into a body by adding a Rigidbody to
 * its node.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Terrains;

namespace Grindle.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures (the scene must be running).</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var n = new Node(name) { Layer = layer };
        n.Position = position;
        var b = n.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = Layers.Default, bool trigger = false)
    {
        var n = new Node(name) { Layer = layer };
        n.Position = position;
        var s = n.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// Returns the body rather than the collider, unlike Sphere. The collider is already on the
    /// node with its radius set when the body is added.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, int layer = Layers.Default)
    {
        var s = Sphere(name, position, radius, layer);
        return s.Node.AddComponent<Rigidbody>();
    }

    /// <summary>A terrain with heights from a function of (column, row) → fraction, its corner at <paramref name="corner"/>.</summary>
    public static TerrainCollider Terrain(Vector3 corner, int resolution, Vector3 size, Func<int, int, float> height, int layer = TestLayers.Terrain)
    {
        var data = new TerrainData(resolution, size, 16);
        // The heights are filled in and the data handed to the Terrain before the collider joins
        // the same node, so the collider finds a finished terrain beside it.
        data.FillHeights(height);
        var n = new Node("Terrain") { Layer = layer };
        n.Position = corner;
        n.AddComponent<Grindle.Engine.Terrains.Terrain>().Data = data;
        return n.AddComponent<TerrainCollider>();
    }

    /// <summary>A bumpy but smooth height function for grids.</summary>
    public static float Hills(int x, int z) => 0.5f + 0.25f * MathF.Sin(x * 0.37f) * MathF.Cos(z * 0.23f);
}
