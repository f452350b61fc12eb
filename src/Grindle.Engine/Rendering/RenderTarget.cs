namespace Grindle.Engine.Rendering;

/// <summary>
/// A square texture whose texels live on the CPU. Passes and clears write here; the backend uploads only
/// the dirty rectangle to the GPU and never reads anything back.
/// </summary>
public sealed class RenderTarget : Texture
{
    private byte[] _texels;
    private TexelRect _dirty;

    // Pass bookkeeping: the target whose contents this one mirrors, except inside _divergence.
    internal RenderTarget? MirrorOf;
    internal TexelRect Divergence;

    public RenderTarget(int size, RenderTargetFormat format = RenderTargetFormat.R8, string name = "")
    {
        if (size is < 1 or > 8192) throw new ArgumentOutOfRangeException(nameof(size), "A render target is 1..8192 texels per side.");
        Size = size;
        Format = format;
        Name = name;
        _texels = new byte[size * size * BytesPerTexel];
        _dirty = new TexelRect(0, 0, size, size);
    }

    public int Size { get; }
    public override int Width => Size;
    public override int Height => Size;
    public RenderTargetFormat Format { get; }
    public int BytesPerTexel => Format == RenderTargetFormat.R8 ? 1 : 4;
    public int RowBytes => Size * BytesPerTexel;

    /// <summary>False once <see cref="Release"/> or <see cref="RenderResource.Destroy"/> freed the texels.</summary>
    public bool IsCreated => _texels.Length > 0;

    /// <summary>The current target of clears done through <see cref="Active"/>; bookkeeping only (no GPU state).</summary>
    [ThreadStatic] private static RenderTarget? _active;

    public static RenderTarget? Active
    {
        get => _active;
        set => _active = value;
    }

    /// <summary>Raw texels, rows from v = 0 upwards. Code that writes through this must call <see cref="MarkDirty"/>.</summary>
    public Span<byte> Texels => _texels;

    public Span<byte> Row(int y) => _texels.AsSpan(y * RowBytes, RowBytes);

    /// <summary>The region changed since the backend last took it.</summary>
    public TexelRect DirtyRect => _dirty;

    public void MarkDirty(TexelRect rect)
    {
        rect = rect.Intersect(new TexelRect(0, 0, Size, Size));
        if (rect.IsEmpty) return;
        _dirty = _dirty.Union(rect);
        Version++;
    }

    /// <summary>Hands the dirty rectangle to the uploader and starts a new one.</summary>
    public TexelRect TakeDirty()
    {
        var d = _dirty;
        _dirty = TexelRect.Empty;
        return d;
    }

    /// <summary>First channel at a texel, 0..1.</summary>
    public float GetValue(int x, int y) => _texels[(y * Size + x) * BytesPerTexel] / 255f;

    public void SetValue(int x, int y, float value)
    {
        int i = (y * Size + x) * BytesPerTexel;
        byte b = Color.ToByte(value);
        for (int c = 0; c < BytesPerTexel; c++) _texels[i + c] = b;
        Touched(new TexelRect(x, y, 1, 1));
    }

    /// <summary>Bilinear sample of the first channel at (u, v), clamped to the edges.</summary>
    public float Sample(float u, float v)
    {
        float fx = Math.Clamp(u * Size - 0.5f, 0f, Size - 1), fy = Math.Clamp(v * Size - 0.5f, 0f, Size - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, Size - 1), y1 = Math.Min(y0 + 1, Size - 1);
        float tx = fx - x0, ty = fy - y0;
        float a = GetValue(x0, y0) + (GetValue(x1, y0) - GetValue(x0, y0)) * tx;
        float b = GetValue(x0, y1) + (GetValue(x1, y1) - GetValue(x0, y1)) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>Fills every texel (R8 keeps the red channel).</summary>
    public void Clear(Color color)
    {
        if (Format == RenderTargetFormat.R8)
        {
            _texels.AsSpan().Fill(Color.ToByte(color.R));
        }
        else
        {
            byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B), a = Color.ToByte(color.A);
            for (int i = 0; i < _texels.Length; i += 4)
            {
                _texels[i] = r;
                _texels[i + 1] = g;
                _texels[i + 2] = b;
                _texels[i + 3] = a;
            }
        }
        Touched(new TexelRect(0, 0, Size, Size));
    }

    /// <summary>Frees the texels (the GPU copy goes when the backend next looks).</summary>
    public void Release()
    {
        _texels = Array.Empty<byte>();
        BreakMirror();
        Version++;
    }

    protected override void OnDestroyed() => Release();

    /// <summary>A direct write: whatever this target mirrored, it no longer does.</summary>
    internal void Touched(TexelRect rect)
    {
        BreakMirror();
        MarkDirty(rect);
    }

    internal void BreakMirror()
    {
        if (MirrorOf is { } other && other.MirrorOf == this) other.MirrorOf = null;
        MirrorOf = null;
        Divergence = TexelRect.Empty;
    }
}
