using System.Numerics;
using Grindle.Cleaning;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.World;

namespace Grindle.Gallery;

/// <summary>What the gallery's views arrange: the gameplay scene's player, tool, mud, shapes, coils and machine.</summary>
public sealed class GalleryStage
{
    public GalleryStage(FirstPersonController player, BrushCleanController brush, MudCleanSurface mud, CleanShapeSystem shapes,
        SandCoilSystem coils, SandSellMachine? machine)
    {
        Player = player;
        Brush = brush;
        Mud = mud;
        Shapes = shapes;
        Coils = coils;
        Machine = machine;
    }

    public FirstPersonController Player { get; }
    public BrushCleanController Brush { get; }
    public MudCleanSurface Mud { get; }
    public CleanShapeSystem Shapes { get; }
    public SandCoilSystem Coils { get; }
    public SandSellMachine? Machine { get; }

    /// <summary>The scene's objects, or null while the gameplay scene is not (yet) there.</summary>
    public static GalleryStage? Find(SceneManager scenes)
    {
        var player = scenes.FindFirst<FirstPersonController>();
        var brush = scenes.FindFirst<BrushCleanController>();
        var mud = scenes.FindFirst<MudCleanSurface>();
        var shapes = scenes.FindFirst<CleanShapeSystem>();
        var coils = scenes.FindFirst<SandCoilSystem>();
        if (player is null || brush is null || mud is null || shapes is null || coils is null) return null;
        return new GalleryStage(player, brush, mud, shapes, coils, scenes.FindFirst<SandSellMachine>());
    }

    /// <summary>Puts the player's feet on the ground at (x, z), looking along yaw with the given pitch (degrees, positive down).</summary>
    public void Stand(float x, float z, float yaw, float pitch)
    {
        float ground = Mud.ContainsWorldPoint(new Vector3(x, 0f, z)) ? Mud.SampleFloorY(new Vector3(x, 0f, z))
            : Engine.Terrains.Terrain.Active is { } t ? t.SampleHeight(new Vector3(x, 0f, z)) + t.Node.Position.Y : 0f;
        Player.Node.Position = new Vector3(x, ground + 1.05f, z);
        if (Player.Body is Rigidbody body) body.Velocity = Vector3.Zero;
        Player.SetView(yaw, pitch);
    }

    /// <summary>Marks every shape cell of island <paramref name="index"/> the way the tool would, which completes it.</summary>
    public void PaintIsland(int index)
    {
        var island = Shapes.GetIsland(index);
        float r = island.radius;
        for (float dz = -r * 1.16f; dz <= r * 1.16f; dz += CleanShapeSystem.Cell * 0.5f)
            for (float dx = -r * 1.16f; dx <= r * 1.16f; dx += CleanShapeSystem.Cell * 0.5f)
            {
                if (Shapes.GetIsland(index).completed) return;
                var world = Mud.Node.TransformPoint(new Vector3(island.centerLocal.X + dx, 0f, island.centerLocal.Y + dz));
                if (Shapes.FindIslandIndex(island.centerLocal.X + dx, island.centerLocal.Y + dz) != index) continue;
                Mud.PaintWorldPoint(world, 0.3f, 1f, 0.4f);
            }
    }

    /// <summary>The island nearest a world point.</summary>
    public int IslandNearest(Vector3 world)
    {
        var l = Mud.Node.InverseTransformPoint(world);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Shapes.ZoneCount; i++)
        {
            float d = Vector2.DistanceSquared(Shapes.GetIsland(i).centerLocal, new Vector2(l.X, l.Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public Vector3 IslandCentre(int index)
    {
        var c = Shapes.GetIsland(index).centerLocal;
        return Mud.Node.TransformPoint(new Vector3(c.X, 0f, c.Y));
    }
}
