using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Scenes;

namespace Grindle.Game.Tests.Cleaning;

/// <summary>A mud surface with a baked honeycomb, as the gameplay scene builds it; the system binds at the first frame.</summary>
internal sealed class ShapeRig
{
    public MudCleanSurface Surface = null!;
    public CleanShapeSystem Shapes = null!;
    public readonly List<int> Completed = new();

    public static ShapeRig Build(Scene scene, Vector2? size = null, float shapeRadius = 8f, Action<CleanShapeSystem>? configure = null, bool bake = true)
    {
        var rig = new ShapeRig { Surface = MudSurfaceBuilder.Build(scene, size) };
        rig.Shapes = rig.Surface.Node.AddComponent<CleanShapeSystem>();
        rig.Shapes.shapeRadius = shapeRadius;
        configure?.Invoke(rig.Shapes);
        if (bake) GameplayShapeContent.Bake(scene, rig.Shapes, rig.Surface);
        rig.Shapes.OnShapeCompleted += rig.Completed.Add;
        return rig;
    }

    /// <summary>World point of an island's centre (the surface sits at the origin, unrotated).</summary>
    public Vector3 Centre(int island)
    {
        var c = Shapes.GetIsland(island).centerLocal;
        return new Vector3(c.X, 0f, c.Y);
    }

    /// <summary>Paints the island's shape-cell centres one by one until it completes; returns the cleaned counts seen before each paint.</summary>
    public List<int> PaintUntilComplete(int island, int limit = 100000)
    {
        var seen = new List<int>();
        var isl = Shapes.GetIsland(island);
        float half = Surface.Size.X * 0.5f, halfZ = Surface.Size.Y * 0.5f;
        float a = isl.radius;
        for (float z = isl.centerLocal.Y - a; z <= isl.centerLocal.Y + a && seen.Count < limit; z += CleanShapeSystem.Cell)
        {
            for (float x = isl.centerLocal.X - a; x <= isl.centerLocal.X + a && seen.Count < limit; x += CleanShapeSystem.Cell)
            {
                if (Shapes.GetIsland(island).completed) return seen;
                if (!Shapes.IslandShape.Contains(x - isl.centerLocal.X, z - isl.centerLocal.Y, a)) continue;
                seen.Add(Shapes.GetIsland(island).cleaned);
                Surface.PaintWorldPoint(new Vector3(x, 0f, z), 0.3f, 1f, 0.4f);
            }
        }
        return seen;
    }
}
