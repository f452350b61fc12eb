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

    public bool UsesInter { get; private set; }

    public float LineHeight => 1.2f;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (var ch in Extra) list.Add(ch);
        return list.ToArray();
    }

    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var regular = InterFont.Load("Inter-Regular.ttf");
        var bold = InterFont.Load("Inter-Bold.ttf") ?? InterFont.Load("Inter-SemiBold.ttf") ?? regular;
        var cps = Codepoints();
        var fallback = Raylib_cs.Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = LoadOne(regular, Sizes[i], cps, fallback);
            _bold[i] = LoadOne(bold, Sizes[i], cps, fallback);
        }
        UsesInter = _regular[0].Texture.Id != fallback.Texture.Id;
        FillAdvances(_regular[^1], _advRegular);
        FillAdvances(_bold[^1], _advBold);
    }

    private static Font LoadOne(byte[]? ttf, int size, int[] cps, Font fallback)
    {
        if (ttf is null) return fallback;
        var f = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", ttf, size, cps, cps.Length);
        if (f.Texture.Id == fallback.Texture.Id) return fallback;
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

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
        if (!_loaded) return;
        var def = Raylib_cs.Raylib.GetFontDefault().Texture.Id;
        var seen = new HashSet<uint>();
        foreach (var f in _regular.Concat(_bold))
            if (f.Texture.Id != def && seen.Add(f.Texture.Id)) Raylib_cs.Raylib.UnloadFont(f);
        _loaded = false;
    }
}
