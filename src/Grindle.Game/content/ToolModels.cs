using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Startup;

namespace Grindle.Content;

/// <summary>
/// The cleaning tools' looks (the tool table names them) as small node trees: a head with bristles facing the tool's local +Z (they
/// meet the ground when the tool is laid flat), a handle running along local −Y, and a "Tip" node at the
/// middle of the bristles — the point that touches the ground. A ferrule and a dark grip finish the handle.
/// </summary>
public static class ToolModels
{
    public readonly record struct Look(Vector3 Head, float Bristle, float HandleLength, float HandleRadius, Color HeadColor, Color BristleColor);

    public static readonly Look Brush = new(new Vector3(0.2f, 0.12f, 0.05f), 0.04f, 0.12f, 0.018f,
        new Color(0.82f, 0.46f, 0.18f), new Color(0.95f, 0.86f, 0.4f));

    public static readonly Look HandBrush = new(new Vector3(0.42f, 0.12f, 0.06f), 0.06f, 0.36f, 0.022f,
        new Color(0.2f, 0.55f, 0.85f), new Color(0.15f, 0.15f, 0.18f));

    public static readonly Look Broom = new(new Vector3(0.7f, 0.1f, 0.07f), 0.12f, 1.1f, 0.025f,
        new Color(0.3f, 0.75f, 0.35f), new Color(0.86f, 0.72f, 0.42f));

    /// <summary>Builds a tool under <paramref name="parent"/>; returns its root and its contact tip.</summary>
    public static (Node Root, Node Tip) Build(Scene scene, Node parent, string name, Look look, Shader lit)
    {
        var root = scene.CreateNode(name, parent);
        root.Layer = GameLayers.Tool;
        Part(scene, root, "Head", PropMeshes.Box(look.Head, look.HeadColor, name + " Head"), Vector3.Zero, Quaternion.Identity, lit);
        var bristles = new Vector3(look.Head.X * 0.94f, look.Head.Y * 0.9f, look.Bristle);
        Part(scene, root, "Bristles", PropMeshes.Box(bristles, look.BristleColor, name + " Bristles"),
            new Vector3(0f, 0f, (look.Head.Z + look.Bristle) * 0.5f), Quaternion.Identity, lit);
        // The cylinder stands on its base along +Y; turned over it runs down −Y from the head.
        Part(scene, root, "Handle", PropMeshes.Cylinder(look.HandleRadius, look.HandleLength, 8, new Color(0.55f, 0.38f, 0.22f), name + " Handle"),
            new Vector3(0f, -look.Head.Y * 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), lit);
        // A metal ferrule where the handle meets the head and a dark grip at the handle's end.
        Part(scene, root, "Ferrule", PropMeshes.Cylinder(look.HandleRadius * 1.35f, 0.035f, 8, new Color(0.72f, 0.74f, 0.78f), name + " Ferrule"),
            new Vector3(0f, -look.Head.Y * 0.5f + 0.005f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), lit);
        float grip = MathF.Min(0.1f, look.HandleLength * 0.35f);
        Part(scene, root, "Grip", PropMeshes.Cylinder(look.HandleRadius * 1.2f, grip, 8, new Color(0.12f, 0.12f, 0.14f), name + " Grip"),
            new Vector3(0f, -look.Head.Y * 0.5f - look.HandleLength + grip, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), lit);
        var tip = scene.CreateNode("Tip", root);
        tip.Layer = GameLayers.Tool;
        tip.LocalPosition = new Vector3(0f, 0f, look.Head.Z * 0.5f + look.Bristle);
        return (root, tip);
    }

    private static void Part(Scene scene, Node root, string name, Mesh mesh, Vector3 at, Quaternion rotation, Shader lit)
    {
        var node = scene.CreateNode(name, root);
        node.Layer = GameLayers.Tool;
        node.SetLocalPositionAndRotation(at, rotation);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(lit) { Name = name };
        r.CastShadows = false;
    }
}
