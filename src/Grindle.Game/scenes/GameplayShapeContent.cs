using System.Numerics;
using Grindle.Cleaning;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Modes;

namespace Grindle.Scenes;

/// <summary>
/// The gameplay scene's clean shapes: hexagonal islands, baked into the mud surface's hierarchy (the layout,
/// the cell totals and one outline mesh), as the shape system expects to find it at start.
/// </summary>
public static class GameplayShapeContent
{
    public static CleanShapeSystem Build(Scene scene, MudCleanSurface mud, BrushCleanController brush, GameMode? mode = null)
    {
        var shapes = mud.Node.GetComponent<CleanShapeSystem>() ?? mud.Node.AddComponent<CleanShapeSystem>();
        shapes.mudSurface = mud;
        shapes.brushController = brush;
        shapes.islandShape = IslandShape.Hexagon;
        if (mode is not null)
        {
            // Each mode's layout and its completions are its own.
            shapes.saveId = mode.ShapeSaveId;
            shapes.shapeRadius = mode.Islands.Radius;
            shapes.maxShapes = mode.Islands.MaxIslands;
            shapes.islandShape = mode.Islands.Shape;
        }
        Bake(scene, shapes, mud);
        var burst = scene.CreateTemplate("Shape Completion Burst");
        Props.ParticlePresets.CompletionBurst(burst, shapes.shapeRadius * 0.8f);
        var player = mud.Node.AddComponent<ShapeCompletionBurst>();
        player.shapes = shapes;
        player.burstTemplate = burst;
        return shapes;
    }

    /// <summary>
    /// What an editor step would do: lay out the islands, count their cells, build the outline mesh and
    /// store it all on the system, under "CleanShapeGrid" below the surface.
    /// </summary>
    public static void Bake(Scene scene, CleanShapeSystem shapes, MudCleanSurface mud)
    {
        var grid = scene.CreateNode(CleaningNodeNames.ShapeGridRoot, mud.Node);
        var centersRoot = scene.CreateNode(CleaningNodeNames.ShapeCenters, grid);
        var outline = scene.CreateNode(CleaningNodeNames.ShapeOutline, grid);

        var centers = shapes.ComputeIslandCenters(mud.Size, out float packR, out float drawR);
        var totals = new List<int>(centers.Count);
        float halfX = mud.Size.X * 0.5f, halfZ = mud.Size.Y * 0.5f;
        for (int i = 0; i < centers.Count; i++)
        {
            totals.Add(CleanShapeSystem.CountCells(centers[i], drawR, halfX, halfZ, shapes.IslandShape));
            var marker = scene.CreateNode($"Center {i}", centersRoot);
            marker.LocalPosition = new Vector3(centers[i].X, 0f, centers[i].Y);
        }

        var filter = outline.AddComponent<MeshFilter>();
        filter.Mesh = shapes.BuildOutlineMeshForCenters(centers, drawR, shapes.idleColor);
        var renderer = outline.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        var shader = CleaningShaders.ShapeOutline();
        shapes.outlineMaterial ??= new Material(shader) { Name = "CleanShapeOutline" };
        renderer.SharedMaterial = shapes.outlineMaterial;

        shapes.ApplyBakeData(centers, totals, packR, drawR, filter, renderer);
    }
}
