/*
 * Assembles a fixed test view from constants. Build writes the context's render settings, sets up
 * camera and sun, calls BuildTerrain and BuildMud, and adds the props, particles and guide line
 * itself. The pieces agree through shared values: the mud is centred on MudCentre, the terrain is
 * kept flat around that point, and the guide line finds its disc through Stamps and
 * MaskPointToWorld. The lit shader is looked up once and passed on, and each prop gets its own
 * material made from it.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Rendering;
using Grindle.Scenes.Props;
using Grindle.World;

namespace Grindle.Scenes;

/// <summary>
/// Everything the renderer can draw, in one view: cratered terrain, a patch of mud with clean discs
/// stamped through the pass mechanism, props, dust particles, a glowing guide line and an outlined
/// crate. The red marker stands to the right of the view, the blue one to the left (a mirrored
/// picture shows at once).
/// </summary>
public static class RenderTestScene
{
    /// <summary>
    /// Stands on the -Z side of the mud and looks along +Z, so +X is the right of the picture. The
    /// markers at x = 9 and -9 are centred just outside the mud, which ends at 8 and -8.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 7f, -13f);
    public const float CameraPitch = 16f;
    public static readonly Vector3 MudCentre = new(0f, 0f, 6f);
    /// <summary>
    /// Width along X and depth along Z: around MudCentre the patch covers x from -8 to 8 and z from
    /// 0 to 12.
    /// </summary>
    public static readonly Vector2 MudSize = new(16f, 12f);
    public static readonly Vector3 RightMarker = new(9f, 0f, 4f);
    public static readonly Vector3 LeftMarker = new(-9f, 0f, 4f);

    /// <summary>Centres (mask u, v) and radii (v units) of the stamped clean discs.</summary>
    public static readonly Vector3[] Stamps =
    {
        new(0.5f, 0.45f, 0.16f),
        new(0.22f, 0.7f, 0.08f),
        new(0.78f, 0.3f, 0.1f),
        new(0.3f, 0.25f, 0.06f),
        new(0.34f, 0.25f, 0.06f),
    };

    /// <summary>
    /// Texels per side. The mask is square but the patch is not, so a texel covers 16 / 256 =
    /// 0.0625 units in X and 12 / 256, about 0.047, in Z.
    /// </summary>
    public const int MaskSize = 256;

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.For(EngineContext.Current);
        settings.FadeStart = 60f;
        settings.FadeEnd = 160f;
        settings.PlanetDirection = Vector3.Normalize(new Vector3(-0.5f, 0.2f, 1f));
        settings.PlanetRadiusDegrees = 9f;

        var camNode = scene.CreateNode("Main Camera");
        camNode.Tag = Tags.MainCamera;
        camNode.LocalPosition = CameraPosition;
        camNode.LocalRotation = Rotations.Euler(CameraPitch, 0f, 0f);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // Reaches past the whole terrain: its farthest corner is 120 to the side and 133 ahead,
        // about 179 units away.
        cam.FarClip = 400f;

        var sun = scene.CreateNode("Sun");
        sun.LocalRotation = Rotations.Euler(40f, 35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var lit = Shader.Find(ShaderNames.Lit)!;
        BuildTerrain(scene, lit);
        BuildMud(scene, lit);

        var props = scene.CreateNode("Props");
        // The box is raised by half its height of 3, as the crate is by half of 2, while the
        // cylinder and the rocks are placed at ground level.
        Prop(scene, props, "Right Marker", PropMeshes.Box(new Vector3(1.5f, 3f, 1.5f), new Color(0.9f, 0.12f, 0.1f)), RightMarker + new Vector3(0, 1.5f, 0), lit);
        Prop(scene, props, "Left Marker", PropMeshes.Cylinder(0.8f, 2.5f, 10, new Color(0.15f, 0.3f, 0.95f)), LeftMarker, lit);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.1f;
            // Spreads the rocks on a widening spiral around the mud: i = 0 gives (0, 0, 18),
            // behind it, and i = 1 about (15.2, 0, 14.5).
            var p = new Vector3(MathF.Sin(a) * (14f + i * 3f), 0f, 10f + MathF.Cos(a) * (8f + i * 2f));
            Prop(scene, props, $"Rock {i}", PropMeshes.Rock(0.8f + i * 0.25f, 17 + i, new Color(0.5f, 0.48f, 0.46f)), p, lit);
        }

        // The outlined crate: its own material plus the outline pair, as the interaction outline sets them up.
        var crateMesh = PropMeshes.Box(new Vector3(2f, 2f, 2f), new Color(0.85f, 0.62f, 0.25f), "Crate");
        // The smoothed normals go into UV channel 3 and leave the mesh's own normals alone, so the
        // box keeps its hard edges when lit.
        crateMesh.SetUVs(3, PropMeshes.SmoothNormals(crateMesh));
        var crate = Prop(scene, props, "Outlined Crate", crateMesh, new Vector3(-5f, 1f, 1f), lit);
        crate.Node.LocalRotation = Rotations.Euler(0f, 30f, 0f);
        // Comes before the two loads below, whose results are used without a null check.
        OutlineShaders.EnsureResources(EngineContext.Current);
        // New materials are made from the loaded ones, so the colour and width set here stay off
        // the shared resources.
        var mask = new Material(Resources.Load<Material>(OutlineMaterials.MaskPath)!);
        var fill = new Material(Resources.Load<Material>(OutlineMaterials.FillPath)!);
        fill.SetColor("_OutlineColor", new Color(0.2f, 0.95f, 1f, 1f));
        fill.SetFloat("_OutlineWidth", 4f);
        // Reads the crate's current material before replacing the set, so the lit surface stays in
        // slot 0 with the mask and then the fill after it.
        crate.SharedMaterials = new[] { crate.SharedMaterial, mask, fill };

        // Dust rising from the right of the mud, and sparks above the crate.
        var dust = scene.CreateNode("Dust");
        dust.LocalPosition = MudCentre + new Vector3(4f, 0.3f, 1f);
        ParticlePresets.RisingDust(dust);
        var sparks = scene.CreateNode("Sparks");
        sparks.LocalPosition = new Vector3(-5f, 2.3f, 1f);
        ParticlePresets.Sparks(sparks);

        // A yellow hexagonal guide line around the middle disc, lifted above the mud.
        var guide = scene.CreateNode("Guide Line");
        var line = guide.AddComponent<LineRenderer>();
        line.Loop = true;
        line.StartWidth = line.EndWidth = 0.18f;
        line.NumCornerVertices = 4;
        line.StartColor = line.EndColor = new Color(1f, 0.86f, 0.12f, 0.92f);
        line.SortingOrder = 200;
        line.SharedMaterial = new Material(CleaningShaders.ShapeOutline());
        // Stamp (0.5, 0.45) maps to x = 0, z = 6 - 0.05 * 12 = 5.4. Radii are in v units, so the
        // depth scales them: 0.16 * 12 = 1.92, plus 0.4 gives 2.32. A hexagon's sides run nearer
        // the centre than its corners, here at 2.32 * 0.866 = 2.01, so the margin is what keeps
        // them outside the disc.
        var c = MaskPointToWorld(new Vector2(Stamps[0].X, Stamps[0].Y));
        float r = Stamps[0].Z * MudSize.Y + 0.4f;
        var pts = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            // Corners come every 60 degrees from 30 degrees off +Z, which turns a flat side
            // towards the camera. Loop closes the line, so the first point is not repeated.
            float a = i / 6f * MathF.Tau + MathF.PI / 6f;
            pts[i] = new Vector3(c.X + MathF.Sin(a) * r, 0.4f, c.Z + MathF.Cos(a) * r);
        }
        line.SetPositions(pts);
    }

    /// <summary>World point of a clean-mask coordinate on the mud patch (at ground level).</summary>
    public static Vector3 MaskPointToWorld(Vector2 uv) =>
        MudCentre + new Vector3((uv.X - 0.5f) * MudSize.X, 0f, (uv.Y - 0.5f) * MudSize.Y);

    private static MeshRenderer Prop(Scene scene, Node parent, string name, Mesh mesh, Vector3 position, Shader lit) =>
        PropKit.MeshProp(scene, name, parent, position, mesh, new Material(lit) { Name = name });

    private static void BuildTerrain(Scene scene, Shader lit)
    {
        // 129 samples make 128 cells a side, 240 / 128 = 1.875 units each. Chunks of 16 cells
        // divide that into 8, and the coarse step of 4 divides a chunk evenly.
        const int samples = 129;
        const float size = 240f, range = 10f, baseY = -2f;
        var heights = new float[samples * samples];
        var craters = new (Vector2 c, float r)[] { (new(40f, 70f), 14f), (new(-50f, 40f), 20f), (new(70f, -10f), 10f), (new(-20f, 110f), 25f) };
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                float wx = x / (float)(samples - 1) * size - size / 2, wz = z / (float)(samples - 1) * size - size / 2;
                // Flat around the play patch so the mud lies on the ground; rolling further out.
                float away = Math.Clamp((MathF.Sqrt(wx * wx + (wz - 6f) * (wz - 6f)) - 18f) / 25f, 0f, 1f);
                // away is 0 within 18 units of (0, 6), 0.5 at 30.5 and 1 from 43 on. The 6 in it
                // repeats MudCentre.Z, so moving the mud means changing it too.
                float h = (MathF.Sin(wx * 0.07f) * MathF.Cos(wz * 0.05f) * 1.2f + MathF.Sin(wx * 0.19f + wz * 0.13f) * 0.4f) * away;
                foreach (var (c, r) in craters)
                {
                    // d is the distance in crater radii. The floor drops to -1.8 at the centre,
                    // the rim peaks at 0.9 where d = 1, and about 0.05 of it is left at the
                    // cut-off of 1.4. Craters are not scaled by away, so one placed near the mud
                    // would dent its ground.
                    float d = Vector2.Distance(new Vector2(wx, wz), c) / r;
                    if (d < 1.4f) h += (d < 1f ? (d * d - 1f) * 1.8f : 0f) + MathF.Exp(-(d - 1f) * (d - 1f) * 18f) * 0.9f;
                }
                // Stored as a fraction of range above baseY: h = 0 becomes 0.2, which the node's
                // offset turns back into world height 0. Heights outside -2 to 8 are cut off, so a
                // dip of -1.6 in a crater floor of -1.8 levels out at -2.
                heights[z * samples + x] = Math.Clamp((h - baseY) / range, 0f, 1f);
            }
        }
        var node = scene.CreateNode("Terrain");
        node.LocalPosition = new Vector3(-size / 2, baseY, -size / 2);
        var hf = node.AddComponent<HeightFieldRenderer>();
        hf.ChunkCells = 16;
        hf.CoarseStep = 4;
        hf.LodDistance = 45f;
        hf.SetHeights(heights, samples, new Vector3(size, range, size));
        hf.SharedMaterial = new Material(lit) { Name = "Moon Ground", Color = new Color(0.58f, 0.58f, 0.6f) };
    }

    private static void BuildMud(Scene scene, Shader lit)
    {
        var surface = scene.CreateNode("Mud Surface");
        surface.LocalPosition = MudCentre;

        var clean = scene.CreateNode("Clean Reveal", surface);
        // Takes the same size and parent as the mud grid below, so the two cover the same
        // rectangle.
        clean.AddComponent<MeshFilter>().Mesh = PropMeshes.Grid(MudSize, 8, 0.012f, "CleanRevealMesh");
        clean.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Name = "Clean Ground", Color = new Color(0.78f, 0.8f, 0.84f) };

        var mudNode = scene.CreateNode("Mud Layer", surface);
        mudNode.AddComponent<MeshFilter>().Mesh = PropMeshes.Grid(MudSize, 48, 0.025f, "MudLayerMesh_Smooth");
        var mud = new Material(CleaningShaders.Mud()) { Name = "Mud" };
        mud.SetFloat("_MudHeight", 0.28f);

        var maskTarget = new RenderTarget(MaskSize, RenderTargetFormat.R8, "MudCleanMask");
        var buffer = new RenderTarget(MaskSize, RenderTargetFormat.R8, "MudCleanMaskBuffer");
        maskTarget.Clear(Color.Black);
        buffer.Clear(Color.Black);
        var stamp = new Material(Shader.Find(ShaderNames.TestStamp)!);
        foreach (var s in Stamps)
        {
            stamp.SetVector("_StampUV", new Vector4(s.X, s.Y, 0f, 0f));
            stamp.SetFloat("_StampRadius", s.Z);
            // The pass reads the mask and writes the buffer, as a target should not be read while
            // it is drawn to. Copying back lets the next stamp add to the earlier ones; the last
            // two discs overlap, with centres 0.64 apart and radii of 0.72.
            Passes.Run(stamp, maskTarget, buffer);
            Passes.Copy(buffer, maskTarget);
        }
        mud.SetTexture("_CleanMask", maskTarget);
        mudNode.AddComponent<MeshRenderer>().SharedMaterial = mud;
    }
}
