/*
 * Puts together a mud surface under one root node, with a child node each for the mud and the
 * clean layer, and attaches the surface component once its fields are filled.
 */
using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Cleaning;

/// <summary>A mud surface with its mud and clean layers, as a scene would author it.</summary>
internal static class MudSurfaceBuilder
{
    public static MudCleanSurface Build(Scene scene, Vector2? size = null, bool withRenderer = true, Vector3? position = null)
    {
        var root = scene.CreateNode("Mud Surface");
        root.Position = position ?? Vector3.Zero;
        var mud = scene.CreateNode("Mud", root);
        var clean = scene.CreateNode("Clean", root);
        // Both materials are created per call, so two surfaces in one scene do not overwrite each
        // other's mask texture or settings.
        var surface = new MudCleanSurface
        {
            size = size ?? new Vector2(40f, 40f),
            mudLayer = mud,
            cleanRevealLayer = clean,
            mudMaterial = new Material(CleaningShaders.Mud()),
            paintMaterial = new Material(CleaningShaders.Brush()),
        };
        // When false, the mud filter and renderer stay null while the clean layer is still
        // complete, which gives tests a surface that cannot initialize.
        if (withRenderer)
        {
            surface.mudMeshFilter = mud.AddComponent<MeshFilter>();
            surface.mudMeshRenderer = mud.AddComponent<MeshRenderer>();
        }
        surface.cleanMeshFilter = clean.AddComponent<MeshFilter>();
        surface.cleanMeshRenderer = clean.AddComponent<MeshRenderer>();
        // Attached last, so the component finds its layers, meshes and materials assigned when it
        // joins the node.
        root.AddComponent(surface);
        return surface;
    }
}
