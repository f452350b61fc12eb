using System.Numerics;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;

namespace Grindle.Game.Tests.Coils;

/// <summary>A bottle template: a renderer half a metre tall centred on the pivot and a solid box the coil must switch off.</summary>
internal static class CoilBottle
{
    public static Node Template(Scene scene)
    {
        var t = scene.CreateTemplate("Coil Bottle");
        var body = scene.CreateNode("Body", t);
        body.LocalPosition = new Vector3(0f, -0.25f, 0f);
        body.AddComponent<MeshFilter>().Mesh = Grindle.Content.PropMeshes.Cylinder(0.12f, 0.5f, 8, new Color(0.9f, 0.8f, 0.5f), "Bottle");
        body.AddComponent<MeshRenderer>();
        body.AddComponent<BoxCollider>().Size = new Vector3(0.24f, 0.5f, 0.24f);
        t.AddComponent<SandCoil>();
        return t;
    }

}
