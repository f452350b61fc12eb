/*
 * Turns the engine's UI state into raylib draw calls once the 3D view is drawn. BeginFrame and
 * DrawOverlay both go through EnsureFonts, which loads the font set and installs it as the
 * context's metrics, so measuring and drawing share the same advances. DrawOverlay then draws the
 * markers and walks the rebuilt registry entries in order, sending images to DrawImage and labels
 * to DrawLabel, so later entries paint over earlier ones. These paths share the font set, one text
 * layout and a cache of uploaded textures. Drawing and texture uploads need raylib's window open,
 * and Shutdown releases what they made.
 */
using System.Globalization;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Markers;
using Grindle.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using UiImage = Grindle.Engine.UI.Image;

namespace Grindle.Engine.Raylib.UI;

/// <summary>
/// Draws the UI over the 3D view: HUD markers first, then every canvas layer in sorting order (the
/// engine's draw list), images simple, nine-sliced or filled, labels with Inter, the focused text field's
/// caret. Installs the real font's metrics so layout matches what is drawn.
/// </summary>
public sealed unsafe class RaylibUiExtension : IRaylibExtension, IDisposable
{
    public int Order => EngineOrder.BackendUi;

    private readonly UiFontSet _fonts = new();
    /// <summary>
    /// The context that last had _fonts installed as its metrics, kept so Shutdown can take them
    /// out again. Null before the first install and after Shutdown.
    /// </summary>
    private EngineContext? _fontsContext;
    /// <summary>
    /// Reused by every label: FitFontSize refills Lines and LineHeight, so what they hold is valid
    /// only until the next label is fitted.
    /// </summary>
    private readonly TextLayout _layout = new();
    /// <summary>
    /// GPU copies keyed by the engine's texture, with the Version that was uploaded. Entries stay
    /// until Shutdown, even if the UI stops using the texture.
    /// </summary>
    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _textures = new(64);

    /// <summary>
    /// Starts rasterising the fonts on a worker thread (raylib's messages from there go to
    /// <paramref name="context"/>'s log): call it just before the window opens and that work hides behind it.
    /// Without it the fonts are made on the first frame.
    /// </summary>
    public void PrepareFonts(EngineContext context)
    {
        // Installed before the worker starts, because rasterising can produce raylib messages
        // straight away.
        RaylibLog.Install();
        _fonts.Prepare(context);
    }

    public void BeginFrame(EngineContext context) => EnsureFonts(context);

    private void EnsureFonts(EngineContext context)
    {
        // Compares against what the context has installed instead of keeping a flag, so the fonts
        // go back in if other metrics replaced them. Load returns at once when the set is already
        // loaded.
        if (UiFonts.MetricsOf(context) == _fonts) return;
        // Waits for the worker if it is still rasterising. It comes before Install because an
        // unloaded set measures with approximate widths.
        _fonts.Load();
        UiFonts.Install(context, _fonts);
        _fontsContext = context;
        if (!_fonts.UsesInter)
            context.Logger.Write(LogLevel.Warning, "RaylibUiExtension: Inter font not found next to the program; text uses raylib's built-in font.");
    }

    public void DrawOverlay(EngineContext context, int screenWidth, int screenHeight)
    {
        EnsureFonts(context);
        using var scope = context.MakeCurrent();
        DrawMarkers(context, screenHeight);
        var registry = UiRegistry.For(context);
        registry.Rebuild();
        var entries = registry.Entries;
        var layers = registry.Layers;
        float textScale = UiTextScale.For(context).Value;
        // No layer has index -1, so the first label looks up its canvas scaler. Following labels
        // of the same layer reuse the result.
        int layerSeen = -1;
        float layerTextScale = textScale;
        for (int i = 0; i < entries.Count; i++)
        {
            var g = entries[i].Graphic;
            switch (g)
            {
                case UiImage img: DrawImage(img); break;
                case Label label:
                    if (entries[i].Layer != layerSeen)
                    {
                        // Canvases that keep their own size (the ads) keep their own text size too.
                        layerSeen = entries[i].Layer;
                        var scaler = layers[layerSeen].Canvas.RootCanvas.Node.GetComponent<CanvasScaler>();
                        layerTextScale = scaler is null || scaler.FollowsUserScale ? textScale : 1f;
                    }
                    DrawLabel(label, context, layerTextScale);
                    break;
            }
        }
    }

    /// <summary>Same as <see cref="Shutdown"/>: unloads the textures and fonts; safe to call again.</summary>
    public void Dispose() => Shutdown();

    /// <summary>
    /// The metrics are uninstalled before the fonts are freed, so the context is not left measuring
    /// with a disposed set. A second call finds an empty cache, a null context and an unloaded font
    /// set, and so does nothing.
    /// </summary>
    public void Shutdown()
    {
        foreach (var (t, _) in _textures.Values) Rl.UnloadTexture(t);
        _textures.Clear();
        // Metrics that someone else installed in the meantime are left in place.
        if (_fontsContext is { } ctx && UiFonts.MetricsOf(ctx) == _fonts) UiFonts.Install(ctx, null);
        _fontsContext = null;
        _fonts.Dispose();
    }

    // --- images -------------------------------------------------------------------------------

    private void DrawImage(UiImage img)
    {
        var rt = img.RectTransform;
        var r = rt.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = ToColor(img.DrawColor);
        if (color.A == 0) return;
        // Only this part of the image is shown. With fy0 = 0 and fy1 = 0.25, a rectangle at Y 100
        // and 200 high gives a dest at Y 250, 50 high: its bottom quarter.
        var (fx0, fy0, fx1, fy1) = img.VisibleFraction();
        if (fx1 <= fx0 || fy1 <= fy0) return;
        // Fractions are Y up; the screen is Y down.
        var dest = new Rectangle(r.X + r.Width * fx0, r.Y + r.Height * (1f - fy1), r.Width * (fx1 - fx0), r.Height * (fy1 - fy0));
        var sprite = img.Sprite;
        if (sprite is null)
        {
            Rl.DrawRectangleRec(dest, color);
            return;
        }
        var tex = GetTexture(sprite.Texture);
        var s = sprite.Rect;
        // A sliced image whose sprite has no border falls through to the plain stretch below.
        if (img.Type == UiImage.ImageType.Sliced && sprite.HasBorder)
        {
            // Layout units per texel: a sprite at 200 pixels per unit with multiplier 1 gives 0.5.
            // With ppu (screen pixels per layout unit) at 2, a 10-texel border is then drawn 10
            // pixels wide.
            float unitsPerTexel = 100f / sprite.PixelsPerUnit * img.PixelsPerUnitMultiplier;
            float ppu = rt.Size.X > 0f ? r.Width / rt.Size.X : 1f;
            DrawSliced(tex, s, sprite.Border, r, unitsPerTexel * ppu, color);
            return;
        }
        // Crops the sprite by the same fractions as dest, so a partial fill reveals the picture
        // instead of squashing it. For the bottom quarter of a 64-texel-high sprite at Y 0, the
        // source starts at 48 and is 16 high.
        var src = new Rectangle(s.X + s.Z * fx0, s.Y + s.W * (1f - fy1), s.Z * (fx1 - fx0), s.W * (fy1 - fy0));
        Rl.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, color);
    }

    /// <summary>Nine pieces: corners keep their size (scaled with the canvas), edges stretch one way, the centre both.</summary>
    private static void DrawSliced(Texture2D tex, Vector4 s, Vector4 border, UiRect r, float scale, Color color)
    {
        // Border order is left, bottom, right, top, in texels.
        float l = border.X, b = border.Y, rr = border.Z, t = border.W;
        float dl = l * scale, db = b * scale, dr = rr * scale, dt = t * scale;
        // Shrink the borders together when the rectangle is too small for them.
        float kx = dl + dr > r.Width ? r.Width / (dl + dr) : 1f;
        float ky = dt + db > r.Height ? r.Height / (dt + db) : 1f;
        // Each axis shrinks on its own: two 20-pixel borders in a 30-pixel width get kx = 0.75, so
        // 15 pixels each and no centre column. The source cuts below keep the full border.
        dl *= kx; dr *= kx; dt *= ky; db *= ky;
        // Four cut positions per axis bound three columns and three rows. Rows run from the top
        // down, so the top border comes first.
        Span<float> sx = stackalloc float[] { s.X, s.X + l, s.X + s.Z - rr, s.X + s.Z };
        Span<float> sy = stackalloc float[] { s.Y, s.Y + t, s.Y + s.W - b, s.Y + s.W };
        Span<float> dx = stackalloc float[] { r.X, r.X + dl, r.XMax - dr, r.XMax };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + dt, r.YMax - db, r.YMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
                float sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j];
                // Skips pieces with no area, such as the column of a zero border or a centre
                // squeezed out by the shrinking above.
                if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f) continue;
                Rl.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sw, sh), new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0f, color);
            }
    }

    /// <summary>
    /// Returns the cached texture while its version matches, overwrites it in place when the
    /// version changed, and creates it on first use.
    /// </summary>
    private Texture2D GetTexture(UiTexture t)
    {
        if (_textures.TryGetValue(t, out var e) && e.Version == t.Version) return e.Texture;
        // Pins the pixels so the garbage collector cannot move them while raylib reads through the
        // pointer.
        fixed (byte* p = t.Pixels)
        {
            if (_textures.ContainsKey(t))
            {
                // TryGetValue filled e even though the version differed. UpdateTexture reads as
                // many bytes as the existing texture's size needs, so Pixels must still match the
                // size it was created with.
                Rl.UpdateTexture(e.Texture, p);
                _textures[t] = (e.Texture, t.Version);
                return e.Texture;
            }
            // Only borrows the pinned pointer, so this image must not be passed to UnloadImage.
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Rl.LoadTextureFromImage(img);
            Rl.SetTextureFilter(tex, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            _textures[t] = (tex, t.Version);
            return tex;
        }
    }

    // --- text ---------------------------------------------------------------------------------

    private void DrawLabel(Label label, EngineContext context, float textScale)
    {
        // An empty label still goes on when it belongs to the focused field, since its caret has
        // to be drawn.
        if (label.TextSpan.IsEmpty && !IsCaretOwner(label, context, out _)) return;
        var rt = label.RectTransform;
        var r = rt.ScreenRect;
        var size = rt.Size;
        // Screen pixels per layout unit, taken from the width, or from the height when the width
        // is zero.
        float ppu = size.X > 0f ? r.Width / size.X : size.Y > 0f ? r.Height / size.Y : 1f;
        var color = ToColor(label.DrawColor);
        var text = label.TextSpan;
        // The player's text size grows the letters as far as the label's rectangle holds them.
        float fontSize = _layout.FitFontSize(text, label.FontSize, textScale, label.Bold, label.WordWrap, size.X, size.Y, label.HorizontalFactor, label.VerticalFactor);
        // Size on screen: 20 units at ppu 1.5 is 30 pixels, for which Pick returns the 36-pixel
        // font, scaled down.
        float px = fontSize * ppu;
        var font = _fonts.Pick(px, label.Bold);
        // Centres the letters in the line: a line height of 24 with font size 20 at ppu 1.5 moves
        // them down 3 pixels.
        float lineGap = (_layout.LineHeight - fontSize) * 0.5f * ppu;
        var lines = _layout.Lines;
        if (color.A > 0)
        {
            for (int li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                float x = r.X + line.Position.X * ppu;
                float y = r.Y + line.Position.Y * ppu + lineGap;
                for (int i = line.Start; i < line.Start + line.Length; i++)
                {
                    char c = text[i];
                    // Only the drawn position is rounded to whole pixels. x keeps its fraction, so
                    // rounding errors do not add up along the line.
                    if (c != ' ') Rl.DrawTextCodepoint(font, c, new Vector2(MathF.Round(x), MathF.Round(y)), px, color);
                    x += _fonts.Advance(c, label.Bold) * px;
                }
            }
        }
        if (IsCaretOwner(label, context, out var field) && field!.CaretVisible)
        {
            float cx, cy;
            if (lines.Count == 0)
            {
                // With no lines to measure, the alignment factors place the caret: height 40, line
                // height 24 and a vertical factor of 0.5 put it 8 units down.
                cx = r.X + size.X * label.HorizontalFactor * ppu;
                cy = r.Y + (size.Y - _layout.LineHeight) * label.VerticalFactor * ppu;
            }
            else
            {
                // The caret sits on the line holding its index (the last line when at the very end).
                int li = lines.Count - 1;
                // The first match wins, so a caret at index 5 stays at the end of a line covering
                // 0 to 5 instead of moving to the next.
                for (int i = 0; i < lines.Count; i++)
                    if (field.CaretPosition <= lines[i].Start + lines[i].Length) { li = i; break; }
                var line = lines[li];
                // The caret can fall between lines: index 6 before a line starting at 7 gives -1,
                // clamped to that line's start.
                int upto = Math.Clamp(field.CaretPosition - line.Start, 0, line.Length);
                cx = r.X + (line.Position.X + UiFonts.Metrics.MeasureWidth(text.Slice(line.Start, upto), fontSize, label.Bold)) * ppu;
                cy = r.Y + line.Position.Y * ppu;
            }
            float h = _layout.LineHeight * ppu;
            // The caret covers the middle 80% of the line height and is at least 2 pixels wide;
            // above about 33 pixels of text it grows, to 3 at 50.
            Rl.DrawRectangleRec(new Rectangle(cx, cy + h * 0.1f, MathF.Max(2f, px * 0.06f), h * 0.8f), ToColor(label.Color));
        }
    }

    /// <summary>
    /// True only when the selected input field shows its text through this label. The field may be
    /// non-null even when the result is false.
    /// </summary>
    private static bool IsCaretOwner(Label label, EngineContext context, out InputField? field)
    {
        field = context.GetSubsystem<EventSystem>()?.Selected as InputField;
        return field is not null && ReferenceEquals(field.TextComponent, label);
    }

    // --- markers ------------------------------------------------------------------------------

    private void DrawMarkers(EngineContext context, int screenHeight)
    {
        var markers = context.GetSubsystem<MarkerSubsystem>()?.Markers;
        if (markers is null) return;
        // Marker sizes are meant for a screen 1080 pixels high, so at 2160 they double. Positions
        // are already in screen pixels and are not scaled.
        float k = screenHeight / 1080f;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.IsVisible) continue;
            var color = ToColor(m.Color);
            float size = m.IconSize * k;
            var p = m.ScreenPosition;
            if (m.IsOnScreen)
            {
                // Raises the marker above its point. At size 40 the centre is 24 pixels above p,
                // the notch ends 6 below it and the distance text starts 8 below it.
                var at = p - new Vector2(0f, size * 0.6f);
                if (m.Icon is not null)
                {
                    var s = m.Icon.Rect;
                    Rl.DrawTexturePro(GetTexture(m.Icon.Texture), new Rectangle(s.X, s.Y, s.Z, s.W),
                        new Rectangle(at.X - size * 0.5f, at.Y - size * 0.5f, size, size), Vector2.Zero, 0f, color);
                }
                else
                {
                    Rl.DrawCircleV(at, size * 0.5f, new Color(0, 0, 0, 110));
                    DrawMarkerFigure(m.Shape, at, size, color);
                    // A downward notch pointing at the object.
                    Rl.DrawTriangle(at + new Vector2(-size * 0.2f, size * 0.4f), at + new Vector2(0f, size * 0.75f), at + new Vector2(size * 0.2f, size * 0.4f), color);
                }
                if (m.ShowDistance) DrawDistance(m, at + new Vector2(0f, size * 0.8f), 22f * k, color);
            }
            else
            {
                // The angle is in radians with screen Y down: 0 points right and a quarter turn
                // points down.
                var dir = new Vector2(MathF.Cos(m.ArrowAngle), MathF.Sin(m.ArrowAngle));
                // A quarter turn clockwise from dir on screen. For an arrow pointing right, tip,
                // back - side and back + side are then right, upper left and lower left, which is
                // counter-clockwise.
                var side = new Vector2(-dir.Y, dir.X);
                var tip = p + dir * size * 0.5f;
                var back = p - dir * size * 0.35f;
                Rl.DrawCircleV(p, size * 0.55f, new Color(0, 0, 0, 110));
                // Raylib wants counter-clockwise corners on screen.
                Rl.DrawTriangle(tip, back - side * size * 0.38f, back + side * size * 0.38f, color);
                Rl.DrawTriangle(tip, back + side * size * 0.38f, back - side * size * 0.38f, color);
            }
        }
    }

    private static void DrawMarkerFigure(MarkerShape shape, Vector2 at, float size, Color color)
    {
        // Keeps the figures inside the backing disc, whose radius is 0.5 of the size: the
        // diamond's tips reach 0.414 and the square's corners about 0.458.
        float r = size * 0.36f;
        switch (shape)
        {
            case MarkerShape.Diamond:
            {
                // Two triangles, corners counter-clockwise on screen.
                var top = at + new Vector2(0f, -r * 1.15f);
                var bottom = at + new Vector2(0f, r * 1.15f);
                var left = at + new Vector2(-r * 1.15f, 0f);
                var right = at + new Vector2(r * 1.15f, 0f);
                Rl.DrawTriangle(top, left, right, color);
                Rl.DrawTriangle(left, bottom, right, color);
                break;
            }
            case MarkerShape.Square:
                Rl.DrawRectangleV(at - new Vector2(r * 0.9f), new Vector2(r * 1.8f), color);
                break;
            default:
                Rl.DrawCircleV(at, r, color);
                break;
        }
    }

    private void DrawDistance(HudMarker m, Vector2 centreTop, float px, Color color)
    {
        // "<metres> m", written on the stack each frame: a moving player changes it often.
        Span<char> text = stackalloc char[16];
        ((int)MathF.Round(m.Distance)).TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        // An int takes at most 11 characters, sign included, so the 16-character buffer has room
        // for these two as well.
        text[n++] = ' ';
        text[n++] = 'm';
        text = text[..n];
        var font = _fonts.Pick(px, true);
        // Sums the same bold advances the loop below steps by, so the text is centred on
        // centreTop.X.
        float w = _fonts.MeasureWidth(text, px, true);
        float x = centreTop.X - w * 0.5f;
        foreach (var c in text)
        {
            if (c != ' ') Rl.DrawTextCodepoint(font, c, new Vector2(MathF.Round(x), MathF.Round(centreTop.Y)), px, color);
            x += _fonts.Advance(c, true) * px;
        }
    }

    private static Color ToColor(Grindle.Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
