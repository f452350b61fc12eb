using System.Numerics;
using Grindle.Cleaning;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Startup;

namespace Grindle.Scenes;

/// <summary>
/// The terrain demo patch of the gameplay scene: a 12 m square of fine height-field ground with a mud and
/// a clean layer, a low rim that sinks under the moon's ground at its edges, and a hovering drone that
/// cleans it with the terrain painter row by row (digging the cleaned ground a little lower).
/// </summary>
public static class TerrainDemoContent
{
    public const float Size = 12f;
    public const int Samples = 65;
    public const int WeightCells = 96;
    /// <summary>Height range of the patch's grid (metres); the patch's ground sits in its upper half.</summary>
    public const float Range = 2f;
    public static readonly Vector3 CentreXZ = new(24f, 0f, -10f);

    public static readonly TerrainLayer MudLayer = new() { Name = "Mud", Color = new Vector4(0.52f, 0.38f, 0.25f, 1f) };
    public static readonly TerrainLayer CleanLayer = new() { Name = "Clean", Color = new Vector4(0.66f, 0.67f, 0.7f, 1f) };

    public static void Build(Scene scene, Terrain moon, Shader lit)
    {
        float surface = MaxGround(moon) + 0.12f;
        var ground = BuildGround(scene, new Vector3(CentreXZ.X, surface, CentreXZ.Z), lit);
        BuildDrone(scene, ground.Node.GetComponent<TerrainCleanPainter>()!, lit);
    }

    /// <summary>The patch itself, its surface at <paramref name="centre"/>'s height: terrain, collider, drawing and painter.</summary>
    public static Terrain BuildGround(Scene scene, Vector3 centre, Shader lit)
    {
        var node = scene.CreateNode("Terrain Demo Ground");
        node.Layer = GameLayers.Terrain;
        float baseY = centre.Y - Range * 0.75f;
        node.Position = new Vector3(centre.X - Size / 2f, baseY, centre.Z - Size / 2f);
        var data = new TerrainData(Samples, new Vector3(Size, Range, Size), WeightCells);
        float step = Size / (Samples - 1);
        data.FillHeights((x, z) =>
        {
            // Flat in the middle; the last metre slopes down under the surrounding ground.
            float edge = MathF.Min(MathF.Min(x, z), MathF.Min(Samples - 1 - x, Samples - 1 - z)) * step;
            float drop = edge >= 1f ? 0f : (1f - edge) * 0.6f;
            return 0.75f - drop / Range;
        });
        var terrain = node.AddComponent<Terrain>();
        terrain.Data = data;
        node.AddComponent<TerrainCollider>().ChunkCells = 16;
        var drawn = node.AddComponent<HeightFieldRenderer>();
        drawn.ChunkCells = 16;
        drawn.CoarseStep = 1;
        drawn.SharedMaterial = new Material(lit) { Name = "Demo Ground", Color = Color.White };
        drawn.Source = terrain;
        node.AddComponent(new TerrainCleanPainter
        {
            terrain = terrain,
            mudLayerAsset = MudLayer,
            cleanLayerAsset = CleanLayer,
            // Shallower than the painter's own default: cleaned rows read as swept ground, not trenches.
            digDepth = 0.2f,
        });
        return terrain;
    }

    private static void BuildDrone(Scene scene, TerrainCleanPainter painter, Shader lit)
    {
        var drone = scene.CreateNode("Terrain Painter Drone");
        drone.Position = painter.TerrainRef!.Corner + new Vector3(0.8f, 2f, 0.8f);
        var body = scene.CreateNode("Body", drone);
        body.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(0.32f, 0.16f, 16, new Color(0.85f, 0.86f, 0.9f), "Drone Body");
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Drone" };
        var lamp = scene.CreateNode("Lamp", drone);
        lamp.LocalPosition = new Vector3(0f, -0.12f, 0f);
        lamp.AddComponent<MeshFilter>().Mesh = PropMeshes.Cylinder(0.12f, 0.05f, 12, new Color(0.3f, 0.9f, 1f), "Drone Lamp");
        var glow = new Material(lit) { Name = "Drone Lamp" };
        glow.SetColor("_EmissionColor", new Color(0.2f, 0.75f, 0.9f));
        lamp.AddComponent<MeshRenderer>().SharedMaterial = glow;
        drone.AddComponent(new TerrainPainterDrone { painter = painter, rowSpacing = 1f });
    }

    private static float MaxGround(Terrain moon)
    {
        float max = float.MinValue;
        for (float z = -Size / 2f; z <= Size / 2f; z += 0.5f)
            for (float x = -Size / 2f; x <= Size / 2f; x += 0.5f)
                max = MathF.Max(max, moon.SampleHeight(new Vector3(CentreXZ.X + x, 0f, CentreXZ.Z + z)) + moon.Node.Position.Y);
        return max;
    }
}
