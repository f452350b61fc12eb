/*
 * Builds the ad panels' UI nodes in code. Button stacks on the other two builders: it makes a
 * Panel as its background, adds the click component to that same node and puts a Label inside it.
 * The panels share one rounded sprite and differ only in their tint.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Monetisation;

/// <summary>Small builders the ad panels share: a rounded panel, a label, a button with a caption.</summary>
internal static class AdUi
{
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.15f, 0.94f);
    public static readonly Color AccentColor = new(0.95f, 0.62f, 0.15f, 1f);
    public static readonly Color QuietColor = new(0.32f, 0.36f, 0.44f, 1f);

    /// <summary>
    /// Kept per thread and filled on first use in Rounded, since an initialiser here would run for
    /// one thread only.
    /// </summary>
    [ThreadStatic] private static UiSprite? _rounded;

    public static UiSprite Rounded => _rounded ??= UiSprites.Rounded("Ads_Rounded");

    public static RectTransform Panel(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool raycast = true)
    {
        var rt = RectTransform.Create(name, parent);
        // Both anchors are the same point, so the panel keeps its given size instead of stretching
        // with its parent.
        rt.Set(anchor, anchor, new(0.5f, 0.5f), pos, size);
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = Rounded;
        img.Type = Image.ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = raycast;
        return rt;
    }

    public static Label Label(Node parent, string name, string text, float size, Vector2 pos, Vector2 box, bool bold = false)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, box);
        var l = rt.Node.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Bold = bold;
        return l;
    }

    public static Button Button(Node parent, string name, string caption, Vector2 pos, Vector2 size, Color color, Action onClick, float fontSize = 36f)
    {
        var rt = Panel(parent, name, new(0.5f, 0.5f), pos, size, color);
        var button = rt.Node.AddComponent<Button>();
        button.OnClick.RemoveListener(onClick);
        button.OnClick.AddListener(onClick);
        // The caption box is 8 units smaller on each side and 4 at top and bottom: a 200x60 button
        // leaves 184x52.
        var l = Label(rt.Node, "Label", caption, fontSize, Vector2.Zero, size - new Vector2(16f, 8f), bold: true);
        l.WordWrap = false;
        return button;
    }
}
