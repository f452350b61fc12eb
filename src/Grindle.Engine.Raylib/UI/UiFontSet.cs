using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Raylib_cs;

namespace Grindle.Engine.Raylib.UI;

/// <summary>
/// Inter Regular and Bold rasterised at a ladder of exact pixel sizes; text is drawn from the smallest
/// size at or above the wanted one, so it is only ever scaled down a little and stays crisp from 16 to
/// 72 px and beyond. Also the UI's font metrics (advances of the largest size, scaled).
/// </summary>
public sealed unsafe class UiFontSet : IFontMetrics, IDisposable
{
    private static readonly int[] Sizes = { 14, 18, 22, 28, 36, 46, 60, 78, 100 };

    /// <summary>Printable ASCII plus the few signs the game's texts use.</summary>
    private const string Extra = "—–·→←…×°€£¥©";

    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly float[] _advRegular = new float[0x2200];
    private readonly float[] _advBold = new float[0x2200];
    private bool _loaded;
    private Task<PreparedSet>? _prepared;
    private readonly object _prepareGate = new();

    /// <summary>Texels around each glyph in its atlas (raylib's own default for TTF fonts).</summary>
    private const int GlyphPadding = 4;

    public bool UsesInter { get; private set; }

    public float LineHeight => 1.2f;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (var ch in Extra) list.Add(ch);
        return list.ToArray();
    }

    /// <summary>
    /// Starts rasterising every size on a worker thread (reading the TTFs, the glyphs and their atlases need no
    /// window), so only the texture uploads are left for <see cref="Load"/>. Safe to call before the window opens.
    /// </summary>
    /// <param name="logTo">The context made current on the worker, so raylib's messages reach its log.</param>
    public void Prepare(EngineContext? logTo = null)
    {
        lock (_prepareGate)
            _prepared ??= Task.Run(() =>
            {
                using (logTo?.MakeCurrent()) return Rasterise();
            });
    }

    /// <summary>Uploads the prepared sizes (preparing them first if <see cref="Prepare"/> was not called); needs the window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        Prepare();
        var prepared = _prepared!.GetAwaiter().GetResult();
        var fallback = Raylib_cs.Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Upload(prepared.Regular[i], fallback);
            _bold[i] = Upload(prepared.Bold[i], fallback);
        }
        UsesInter = _regular[0].Texture.Id != fallback.Texture.Id;
        FillAdvances(_regular[^1], _advRegular);
        FillAdvances(_bold[^1], _advBold);
    }

    private static PreparedSet Rasterise()
    {
        var regular = InterFont.Load("Inter-Regular.ttf");
        var bold = InterFont.Load("Inter-Bold.ttf") ?? InterFont.Load("Inter-SemiBold.ttf") ?? regular;
        var cps = Codepoints();
        var set = new PreparedSet(new PreparedFont[Sizes.Length], new PreparedFont[Sizes.Length]);
        for (int i = 0; i < Sizes.Length; i++)
        {
            set.Regular[i] = RasteriseOne(regular, Sizes[i], cps);
            set.Bold[i] = RasteriseOne(bold, Sizes[i], cps);
        }
        return set;
    }

    /// <summary>What raylib's LoadFontFromMemory does before its texture upload: the glyphs, their atlas, each glyph's image cut from it.</summary>
    private static PreparedFont RasteriseOne(byte[]? ttf, int size, int[] cps)
    {
        if (ttf is null) return default;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* codepoints = cps)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, size, codepoints, cps.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        for (int g = 0; g < cps.Length; g++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[g].Image);
            glyphs[g].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[g]);
        }
        return new PreparedFont(size, cps.Length, glyphs, recs, atlas);
    }

    private static Font Upload(PreparedFont p, Font fallback)
    {
        if (p.Glyphs == null) return fallback;
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(p.Atlas);
        Raylib_cs.Raylib.UnloadImage(p.Atlas);
        var f = new Font { BaseSize = p.Size, GlyphCount = p.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = p.Recs, Glyphs = p.Glyphs };
        if (texture.Id == 0)
        {
            Raylib_cs.Raylib.UnloadFont(f);
            return fallback;
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Frees what was rasterised but never uploaded (the window never opened, or closed first).</summary>
    private static void Free(PreparedFont p)
    {
        if (p.Glyphs == null) return;
        Raylib_cs.Raylib.UnloadImage(p.Atlas);
        Raylib_cs.Raylib.UnloadFontData(p.Glyphs, p.Count);
        Raylib_cs.Raylib.MemFree(p.Recs);
    }

    private readonly struct PreparedFont
    {
        public PreparedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
        {
            Size = size;
            Count = count;
            Glyphs = glyphs;
            Recs = recs;
            Atlas = atlas;
        }

        public int Size { get; }
        public int Count { get; }
        public GlyphInfo* Glyphs { get; }
        public Rectangle* Recs { get; }
        public Raylib_cs.Image Atlas { get; }
    }

    private sealed record PreparedSet(PreparedFont[] Regular, PreparedFont[] Bold);

    private static void FillAdvances(Font f, float[] into)
    {
        float k = 1f / MathF.Max(1, f.BaseSize);
        for (int c = 0; c < into.Length; c++)
        {
            int gi = Raylib_cs.Raylib.GetGlyphIndex(f, c);
            var g = f.Glyphs[gi];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[gi].Width;
            into[c] = adv * k;
        }
    }

    /// <summary>The font to draw <paramref name="pixelSize"/> text with.</summary>
    public Font Pick(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize) return set[i];
        return set[^1];
    }

    public float Advance(char c, bool bold) => c < 0x2200 ? (bold ? _advBold : _advRegular)[c] : 0.6f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (!_loaded) return ApproxFontMetrics.Instance.MeasureWidth(text, fontSize, bold);
        float w = 0f;
        foreach (var c in text) w += Advance(c, bold);
        return w * fontSize;
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            // Prepared but never uploaded: free the rasterised glyphs once the worker is done with them.
            Task<PreparedSet>? prepared;
            lock (_prepareGate)
            {
                prepared = _prepared;
                _prepared = null;
            }
            if (prepared is not null)
            {
                var set = prepared.GetAwaiter().GetResult();
                foreach (var p in set.Regular.Concat(set.Bold)) Free(p);
            }
            return;
        }
        var def = Raylib_cs.Raylib.GetFontDefault().Texture.Id;
        var seen = new HashSet<uint>();
        foreach (var f in _regular.Concat(_bold))
            if (f.Texture.Id != def && seen.Add(f.Texture.Id)) Raylib_cs.Raylib.UnloadFont(f);
        _loaded = false;
        _prepared = null;
    }
}
