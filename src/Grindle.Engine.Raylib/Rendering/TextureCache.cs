/*
 * Keeps a GPU copy of each render target that Get is asked for, keyed by object identity. The
 * first Get uploads the whole target; later ones take its dirty rectangle, pack it into a shared
 * scratch buffer and send that. Sweep drops textures whose target has died or lost its storage,
 * and Clear drops the rest. These calls reach OpenGL through raylib, so they need the thread that
 * owns the window's context.
 */
using Grindle.Engine.Rendering;
using Raylib_cs;

namespace Grindle.Engine.Raylib.Rendering;

/// <summary>GPU textures of render targets; each frame only the target's dirty rectangle is sent.</summary>
internal sealed unsafe class TextureCache
{
    private readonly Dictionary<RenderTarget, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> _evict = new();
    private byte[] _scratch = new byte[64 * 1024];

    public Texture2D? Get(Texture? texture, RenderStats stats)
    {
        // A dead or uncreated target yields null here, but its GPU texture stays in the dictionary
        // until Sweep or Clear.
        if (texture is not RenderTarget target || !target.IsAlive || !target.IsCreated) return null;
        var format = target.Format == RenderTargetFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        if (!_textures.TryGetValue(target, out var tex))
        {
            fixed (byte* p = target.Texels)
            {
                uint id = Rlgl.LoadTexture(p, target.Size, target.Size, format, 1);
                tex = new Texture2D { Id = id, Width = target.Size, Height = target.Size, Mipmaps = 1, Format = format };
            }
            Raylib_cs.Raylib.SetTextureFilter(tex, target.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib_cs.Raylib.SetTextureWrap(tex, target.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            _textures[target] = tex;
            // The upload above already covers the pending changes, so the rectangle is taken and
            // ignored; otherwise the next Get would send it again.
            target.TakeDirty();
            stats.UploadBytes += target.Texels.Length;
            // Room for a dirty rectangle as large as the target: grown by the first strokes, it was garbage in play.
            if (_scratch.Length < target.Texels.Length) _scratch = new byte[target.Texels.Length];
            return tex;
        }
        var dirty = target.TakeDirty();
        if (!dirty.IsEmpty)
        {
            int bpt = target.BytesPerTexel;
            int rowBytes = dirty.Width * bpt;
            int bytes = rowBytes * dirty.Height;
            if (_scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
            // UpdateTexture expects tightly packed rows, while the target's rows are Size texels
            // wide. A 10 by 4 rectangle at 4 bytes per texel becomes four 40-byte runs, 160 bytes
            // in total.
            for (int y = 0; y < dirty.Height; y++)
                target.Row(dirty.Y + y).Slice(dirty.X * bpt, rowBytes).CopyTo(_scratch.AsSpan(y * rowBytes, rowBytes));
            fixed (byte* p = _scratch)
                Rlgl.UpdateTexture(tex.Id, dirty.X, dirty.Y, dirty.Width, dirty.Height, format, p);
            stats.UploadBytes += bytes;
        }
        return tex;
    }

    public void Sweep()
    {
        // Keys are gathered first and removed in a second loop, so the dictionary does not change
        // while it is enumerated.
        _evict.Clear();
        foreach (var t in _textures.Keys)
            if (!t.IsAlive || !t.IsCreated) _evict.Add(t);
        foreach (var t in _evict)
        {
            Raylib_cs.Raylib.UnloadTexture(_textures[t]);
            _textures.Remove(t);
        }
    }

    public void Clear()
    {
        foreach (var t in _textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
