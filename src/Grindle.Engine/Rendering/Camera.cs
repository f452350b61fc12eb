using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// A perspective eye on its node (looking along the node's forward). The main camera is the first
/// enabled camera on a node tagged "MainCamera" (else the first enabled camera).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Pixel size of the view used without an engine (tests of bare maths).</summary>
    private static Vector2 _fallbackScreenSize = new(1280f, 720f);

    /// <summary>
    /// Pixel size of the current engine's view; the window backend keeps it equal to the render size,
    /// headless runs keep 1280×720 unless told otherwise.
    /// </summary>
    public static Vector2 ScreenSize
    {
        get => EngineContext.CurrentOrNull is { } ctx ? ScreenOf(ctx) : _fallbackScreenSize;
        set
        {
            if (EngineContext.CurrentOrNull is { } ctx) SetScreenSize(ctx, value);
            else _fallbackScreenSize = value;
        }
    }

    public static Vector2 ScreenOf(EngineContext context) => context.GetService<ScreenState>()?.Size ?? _fallbackScreenSize;

    public static void SetScreenSize(EngineContext context, Vector2 size)
    {
        var s = context.GetService<ScreenState>();
        if (s is null)
        {
            s = new ScreenState();
            context.SetService(s);
        }
        s.Size = new Vector2(MathF.Max(1f, size.X), MathF.Max(1f, size.Y));
    }

    public float Aspect
    {
        get
        {
            var size = ScreenSize;
            return size.Y <= 0f ? 1f : size.X / size.Y;
        }
    }

    public static Camera? Main
    {
        get
        {
            var ctx = EngineContext.CurrentOrNull;
            if (ctx is null) return null;
            var list = ctx.GetService<CameraList>();
            if (list is null) return null;
            Camera? first = null;
            foreach (var c in list.Items)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Node.CompareTag(Tags.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable()
    {
        var ctx = EngineContext.Current;
        var list = ctx.GetService<CameraList>();
        if (list is null)
        {
            list = new CameraList();
            ctx.SetService(list);
        }
        list.Items.Add(this);
    }

    protected internal override void OnDisable() => EngineContext.CurrentOrNull?.GetService<CameraList>()?.Items.Remove(this);

    public Matrix4x4 ViewMatrix => Node.WorldToLocal;

    /// <summary>A ray from the eye through a viewport point ((0,0) bottom left, (1,1) top right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float x = (viewport.X * 2f - 1f) * tanHalf * Aspect;
        float y = (viewport.Y * 2f - 1f) * tanHalf;
        var local = new Vector3(x, y, 1f);
        return new Ray(Node.Position, Node.TransformDirection(local));
    }

    /// <summary>A ray through a screen pixel ((0,0) top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / ScreenSize.X, 1f - screen.Y / ScreenSize.Y));

    /// <summary>Viewport position of a world point; Z is the depth in front of the eye (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Node.InverseTransformDirection(world - Node.Position);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float depth = local.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        return new Vector3(local.X / (d * tanHalf * Aspect) * 0.5f + 0.5f, local.Y / (d * tanHalf) * 0.5f + 0.5f, depth);
    }

    /// <summary>Screen pixel of a world point ((0,0) top left); Z is the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * ScreenSize.X, (1f - v.Y) * ScreenSize.Y, v.Z);
    }

    /// <summary>
    /// Whether a box may be in view: its bounding sphere against the six planes of the view volume
    /// (conservative — it never hides what is in view).
    /// </summary>
    public bool CanSee(Bounds bounds)
    {
        float r = bounds.Extents.Length();
        var p = Node.InverseTransformDirection(bounds.Center - Node.Position);
        if (p.Z + r < NearClip || p.Z - r > FarClip) return false;
        float tanV = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float tanH = tanV * Aspect;
        // Side planes through the eye; their outward normals are (±1, 0, -tanH) and (0, ±1, -tanV), normalised.
        float invH = 1f / MathF.Sqrt(1f + tanH * tanH), invV = 1f / MathF.Sqrt(1f + tanV * tanV);
        if ((p.X - p.Z * tanH) * invH > r) return false;
        if ((-p.X - p.Z * tanH) * invH > r) return false;
        if ((p.Y - p.Z * tanV) * invV > r) return false;
        if ((-p.Y - p.Z * tanV) * invV > r) return false;
        return true;
    }

    internal sealed class ScreenState
    {
        public Vector2 Size = new(1280f, 720f);
    }

    /// <summary>The cameras that are running, in enable order.</summary>
    internal sealed class CameraList
    {
        public readonly List<Camera> Items = new();
    }
}
