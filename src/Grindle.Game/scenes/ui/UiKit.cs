using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using TextLabel = Grindle.Engine.UI.Label;

namespace Grindle.Scenes.UI;

/// <summary>
/// The pieces scene builders make their HUDs from: laid-out rectangles, sliced panels, labels and buttons.
/// Each returns what a builder wires up next; nothing is looked up by name.
/// </summary>
public static class UiKit
{
    /// <summary>A rectangle named <paramref name="name"/> below <paramref name="parent"/>, laid out at once.</summary>
    public static RectTransform Rect(Node parent, string name, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        anchor.Apply(rect, position, size);
        return rect;
    }

    /// <summary>A rectangle that fills its parent, inset by the given margins.</summary>
    public static RectTransform Filling(Node parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch(left, bottom, right, top);
        return rect;
    }

    /// <summary>Adds a nine-sliced image (corners keep their size at any rectangle size).</summary>
    public static Image SlicedImage(Node node, UiSprite sprite, Color color, bool raycastTarget = true)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A laid-out rectangle with a sliced background; pass <c>raycastTarget: false</c> for panels clicks go through.</summary>
    public static Image Panel(Node parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, UiSprite sprite, Color color, bool raycastTarget = true) =>
        SlicedImage(Rect(parent, name, anchor, position, size).Node, sprite, color, raycastTarget);

    /// <summary>Adds text to an existing rectangle.</summary>
    public static TextLabel Text(Node node, string text, float fontSize, Color color, bool bold = false,
        TextLabel.TextAlignment alignment = TextLabel.TextAlignment.Center)
    {
        var label = node.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>A child rectangle filling <paramref name="parent"/> (inset by the margins) with text in it.</summary>
    public static TextLabel Label(Node parent, string name, string text, float fontSize, Color color, bool bold = false,
        TextLabel.TextAlignment alignment = TextLabel.TextAlignment.Center, float left = 0f, float right = 0f) =>
        Text(Filling(parent, name, left: left, right: right).Node, text, fontSize, color, bold, alignment);

    /// <summary>A laid-out rectangle with text in it.</summary>
    public static TextLabel Label(Node parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, string text, float fontSize,
        Color color, bool bold = false, TextLabel.TextAlignment alignment = TextLabel.TextAlignment.Center) =>
        Text(Rect(parent, name, anchor, position, size).Node, text, fontSize, color, bold, alignment);

    /// <summary>
    /// Keeps a panel's card whole inside the safe area (off the ad views, on the screen) at every window and
    /// UI size: scaled down where it does not fit.
    /// </summary>
    public static SafeAreaFit FitSafeArea(RectTransform card) => card.Node.GetComponent<SafeAreaFit>() ?? card.Node.AddComponent<SafeAreaFit>();

    /// <summary>Keeps a HUD piece off the ad views, moved the shortest way while one covers its place.</summary>
    public static SafeAreaNudge KeepOffCutouts(Node piece) => piece.GetComponent<SafeAreaNudge>() ?? piece.AddComponent<SafeAreaNudge>();

    /// <summary><see cref="KeepOffCutouts"/> for every direct child of <paramref name="layer"/> laid out at a point (not stretched).</summary>
    public static void KeepChildrenOffCutouts(Node layer)
    {
        foreach (var child in layer.Children)
            if (child.GetComponent<RectTransform>() is { } rt && rt.AnchorMin == rt.AnchorMax) KeepOffCutouts(child);
    }

    /// <summary>
    /// A pressable sliced panel with a bold caption in a child "Label"; the button tints the panel.
    /// </summary>
    public static Button Button(Node parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, UiSprite sprite, Color color,
        string caption, float fontSize)
    {
        var image = Panel(parent, name, anchor, position, size, sprite, color);
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(image.Node, "Label", caption, fontSize, Color.White, bold: true);
        return button;
    }
}
