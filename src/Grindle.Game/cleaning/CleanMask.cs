using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// The clean mask and the passes that write it (0 = mud, 1 = clean): the brush stamp, and the polygon
/// fill and border stroke of a completed shape. Each pass renders into the buffer and copies it back.
/// Coordinates are mask UVs; radii and widths are fractions of the surface's depth.
/// </summary>
internal sealed class CleanMask
{
    private static readonly int BrushUVId = Shader.PropertyToID("_BrushUV");
    private static readonly int BrushRadiusId = Shader.PropertyToID("_BrushRadius");
    private static readonly int BrushStrengthId = Shader.PropertyToID("_BrushStrength");
    private static readonly int BrushHardnessId = Shader.PropertyToID("_BrushHardness");
    private static readonly int BrushSoilId = Shader.PropertyToID("_BrushSoil");
    private static readonly int FillUVId = Shader.PropertyToID("_FillUV");
    private static readonly int FillRadiusId = Shader.PropertyToID("_FillRadius");
    private static readonly int FillSidesId = Shader.PropertyToID("_FillSides");
    private static readonly int FillRotationId = Shader.PropertyToID("_FillRotation");
    private static readonly int FillModeId = Shader.PropertyToID("_FillMode");
    private static readonly int StrokeWidthId = Shader.PropertyToID("_StrokeWidth");
    private static readonly int FillStrengthId = Shader.PropertyToID("_FillStrength");

    private RenderTarget? _mask;
    private RenderTarget? _buffer;
    private Material? _paint;
    private Material? _fill;

    public RenderTarget? Target => _mask;
    public bool CanStamp => _paint is not null && _mask is not null;
    public bool HasFill => _fill is not null;

    /// <summary>Takes a private copy of the brush material.</summary>
    public void SetPaintSource(Material paint) => _paint = paint.Copy();

    /// <summary>Takes a private copy of the shape material, once.</summary>
    public void SetFillSource(Material? fill)
    {
        if (_fill is null && fill is not null) _fill = fill.Copy();
    }

    public RenderTarget Create(int resolution)
    {
        _mask = new RenderTarget(resolution, RenderTargetFormat.R8, MudCleanSurface.MaskName);
        _buffer = new RenderTarget(resolution, RenderTargetFormat.R8, MudCleanSurface.MaskBufferName);
        return _mask;
    }

    /// <summary>Back to all mud; false when there is no mask yet.</summary>
    public bool Clear()
    {
        if (_mask is null) return false;
        var previous = RenderTarget.Active;
        var mud = new Color(0f, 0f, 0f, 1f);
        _mask.Clear(mud);
        _buffer?.Clear(mud);
        if (_buffer is not null) Passes.Copy(_mask, _buffer);
        RenderTarget.Active = previous;
        return true;
    }

    /// <summary>Puts stored texels back over the mask: each texel keeps the cleaner of the two (carved shapes stay).</summary>
    public bool Restore(ReadOnlySpan<byte> stored)
    {
        if (_mask is null || stored.Length != _mask.Texels.Length) return false;
        var texels = _mask.Texels;
        for (int i = 0; i < texels.Length; i++)
            if (stored[i] > texels[i]) texels[i] = stored[i];
        _mask.MarkDirty(new TexelRect(0, 0, _mask.Size, _mask.Size));
        if (_buffer is not null) Passes.Copy(_mask, _buffer);
        return true;
    }

    public void Stamp(Vector2 uv, float aspect, float radius, float strength, float hardness)
    {
        var m = _paint!;
        m.SetVector(BrushUVId, new Vector4(uv.X, uv.Y, aspect, 1f));
        m.SetFloat(BrushRadiusId, radius);
        m.SetFloat(BrushStrengthId, Math.Clamp(strength, 0f, 1f));
        m.SetFloat(BrushHardnessId, Math.Clamp(hardness, 0f, 1f));
        m.SetFloat(BrushSoilId, 0f);
        Run(m);
    }

    /// <summary>The brush stamp in reverse: lays a soft disc of mud back down.</summary>
    public void Soil(Vector2 uv, float aspect, float radius, float strength, float hardness)
    {
        var m = _paint!;
        m.SetVector(BrushUVId, new Vector4(uv.X, uv.Y, aspect, 1f));
        m.SetFloat(BrushRadiusId, radius);
        m.SetFloat(BrushStrengthId, Math.Clamp(strength, 0f, 1f));
        m.SetFloat(BrushHardnessId, Math.Clamp(hardness, 0f, 1f));
        m.SetFloat(BrushSoilId, 1f);
        Run(m);
        m.SetFloat(BrushSoilId, 0f);
    }

    /// <summary>Whether the mask reads clean (above one half) at a UV; false without a mask.</summary>
    public bool IsCleanAt(Vector2 uv)
    {
        if (_mask is null) return false;
        int size = _mask.Size;
        int x = Math.Clamp((int)(uv.X * size), 0, size - 1), y = Math.Clamp((int)(uv.Y * size), 0, size - 1);
        return _mask.Row(y)[x * _mask.BytesPerTexel] > 127;
    }

    public void FillPolygon(Vector2 uv, float aspect, float radius, int sides, float rotationRad) =>
        Run(Polygon(uv, aspect, radius, sides, rotationRad, 0f));

    public void StrokePolygon(Vector2 uv, float aspect, float radius, int sides, float rotationRad, float width)
    {
        var m = Polygon(uv, aspect, radius, sides, rotationRad, 1f);
        m.SetFloat(StrokeWidthId, width);
        Run(m);
    }

    /// <summary>The shape material set for a polygon; mode 0 fills it, 1 strokes its border.</summary>
    private Material Polygon(Vector2 uv, float aspect, float radius, int sides, float rotationRad, float mode)
    {
        var m = _fill!;
        m.SetVector(FillUVId, new Vector4(uv.X, uv.Y, aspect, 0f));
        m.SetFloat(FillRadiusId, radius);
        m.SetFloat(FillSidesId, Math.Max(sides, 3));
        m.SetFloat(FillRotationId, rotationRad);
        m.SetFloat(FillModeId, mode);
        m.SetFloat(FillStrengthId, 1f);
        return m;
    }

    private void Run(Material m)
    {
        Passes.Run(m, _mask!, _buffer!);
        Passes.Copy(_buffer!, _mask!);
    }

    /// <summary>
    /// Runs every pass once on a small scratch mask, so the first stroke and the first completed shape of the
    /// game do not pay for compiling and first-touching the kernels (a frame of several milliseconds).
    /// </summary>
    public void WarmUp()
    {
        if (_paint is null) return;
        var scratch = new CleanMask { _paint = _paint, _fill = _fill };
        scratch.Create(32);
        scratch.Stamp(new Vector2(0.5f, 0.5f), 1f, 0.2f, 1f, 0.5f);
        scratch.Soil(new Vector2(0.5f, 0.5f), 1f, 0.1f, 1f, 0.5f);
        if (_fill is not null)
        {
            scratch.FillPolygon(new Vector2(0.5f, 0.5f), 1f, 0.3f, 6, 0f);
            scratch.StrokePolygon(new Vector2(0.5f, 0.5f), 1f, 0.3f, 6, 0f, 0.05f);
        }
        scratch.Release();
    }

    public void Release()
    {
        _mask?.Release();
        _mask?.Destroy();
        _buffer?.Release();
        _buffer?.Destroy();
        _mask = null;
        _buffer = null;
        _paint?.Destroy();
        _fill?.Destroy();
        _paint = _fill = null;
    }
}
