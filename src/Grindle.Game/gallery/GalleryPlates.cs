using System.Globalization;
using System.Text;
using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Gallery;

/// <summary>
/// Where the HUD's dark text plates are in a gallery picture and what colour their text is, one line per
/// plate ("picture, x, y, width, height, r, g, b" in screen pixels from the top left, tab-separated), so a
/// check can measure the text's contrast against the plate as drawn over that very ground.
/// </summary>
public static class GalleryPlates
{
    public const string FileName = "plates.tsv";

    public static void Append(string folder, string picture, Scene? scene)
    {
        if (scene is null) return;
        var images = new List<Image>();
        scene.FindAll(images);
        var sb = new StringBuilder();
        foreach (var image in images)
        {
            if (!image.Enabled || image.Color != HudBacking.PlateColor || TextOn(image) is not { } label) continue;
            var r = image.RectTransform.ScreenRect;
            if (r.Width < 4f || r.Height < 4f) continue;
            var c = label.Color;
            sb.Append(Path.GetFileName(picture));
            foreach (float v in new[] { r.X, r.Y, r.Width, r.Height, c.R, c.G, c.B })
                sb.Append('\t').Append(v.ToString("0.####", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        File.AppendAllText(Path.Combine(folder, FileName), sb.ToString());
    }

    // The text a plate backs: the one it follows, else the first shown label on it.
    private static Label? TextOn(Image plate)
    {
        if (plate.Node.GetComponent<TextPlate>() is { text: { } followed }) return Shown(followed) ? followed : null;
        var labels = plate.Node.GetComponentsInChildren<Label>();
        foreach (var l in labels)
            if (Shown(l)) return l;
        return null;
    }

    private static bool Shown(Label l) => l.IsAlive && l.Enabled && l.Node.ActiveInHierarchy && !l.TextSpan.IsEmpty;
}
