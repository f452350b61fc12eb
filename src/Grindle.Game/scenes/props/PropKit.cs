using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Scenes.Props;

/// <summary>Small pieces of scenery: a node that draws one mesh with one material.</summary>
public static class PropKit
{
    /// <summary>A node below <paramref name="parent"/> (or at the root) at <paramref name="localPosition"/> drawing <paramref name="mesh"/>.</summary>
    public static MeshRenderer MeshProp(Scene scene, string name, Node? parent, Vector3 localPosition, Mesh mesh, Material material)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = localPosition;
        return Draw(node, mesh, material);
    }

    /// <summary>Makes an existing node draw <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer Draw(Node node, Mesh mesh, Material material)
    {
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
