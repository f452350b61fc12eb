using System.Numerics;
using Grindle.Engine.Rendering;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>One sub-mesh with one material, ready to sort and draw.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 World;
    public float Distance;
    public int Queue;
    public int SortingOrder;
    public bool DoubleSided;

    public static readonly Comparison<DrawItem> Order = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        // Opaque work nearest first, so what lies behind fails the depth test before it is shaded.
        if (a.Queue < RenderQueues.FirstBlended) return a.Distance.CompareTo(b.Distance);
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : b.Distance.CompareTo(a.Distance);
    };
}
