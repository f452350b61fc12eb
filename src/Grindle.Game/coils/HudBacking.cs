using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Settings;

namespace Grindle.Coils;

/// <summary>
/// Readability pieces shared by the HUD builders: a dark plate behind a text (so white text reads over
/// light ground, hex lines or a coil), and the key hint in a button's corner that names the input bound
/// to its action now.
/// </summary>
public static class HudBacking
{
    public static readonly Color PlateColor = new(0.04f, 0.05f, 0.08f, 0.72f);

    private static UiSprite? _rounded;

    private static UiSprite Rounded => _rounded ??= UiSprites.Rounded("HUD_Backing", 12);

    /// <summary>A plate under <paramref name="text"/>'s rectangle, padded, drawn just before it.</summary>
    /// <remarks>The text's label must already be on <paramref name="text"/>'s node; the plate hides while it is empty.</remarks>
    public static Image Behind(RectTransform text, Vector2 padding)
    {
        var parent = text.Node.Parent!;
        string name = text.Node.Name + " Backing";
        var existing = parent.FindChild(name);
        if (existing?.GetComponent<Image>() is { } done) return done;
        var rect = RectTransform.Create(name, parent);
        // Grow the rectangle by the padding on every side: the pivot moves away from the centre by the padding.
        rect.Set(text.AnchorMin, text.AnchorMax, text.Pivot, text.AnchoredPosition + (text.Pivot * 2f - Vector2.One) * padding, text.SizeDelta + padding * 2f);
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Type = Image.ImageType.Sliced;
        image.Color = PlateColor;
        image.RaycastTarget = false;
        rect.Node.SetSiblingIndex(text.Node.GetSiblingIndex());
        var follow = rect.Node.AddComponent<TextPlate>();
        follow.plate = image;
        follow.text = text.Node.GetComponent<Label>();
        return image;
    }

    /// <summary>
    /// The key hint in a button's top-left corner: a dark plate with the bound key (or pad button) for
    /// <paramref name="action"/>, large enough to read at 1280×720.
    /// </summary>
    public static void AddKeyHint(Button? button, string action)
    {
        if (button is null || button.Node.FindChild(CoilNodeNames.KeyHint) is not null) return;
        var rect = RectTransform.Create(CoilNodeNames.KeyHint, button.Node);
        rect.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(8f, -8f), new(64f, 42f));
        var plate = rect.Node.AddComponent<Image>();
        plate.Sprite = Rounded;
        plate.Type = Image.ImageType.Sliced;
        plate.Color = PlateColor;
        plate.RaycastTarget = false;
        var text = RectTransform.Create("Text", rect.Node);
        text.Stretch();
        var label = text.Node.AddComponent<Label>();
        label.FontSize = 28f;
        label.Bold = true;
        label.Color = Color.White;
        label.WordWrap = false;
        var hint = text.Node.AddComponent<KeyHintLabel>();
        hint.action = action;
        hint.label = label;
        MakeRoomForHint(button.Node, rect.Node);
    }

    /// <summary>The button's own caption moves right of the hint plate, so a long word (THROW FIRST) never runs under it.</summary>
    private static void MakeRoomForHint(Node button, Node hint)
    {
        foreach (var child in button.Children)
        {
            if (child == hint || child.GetComponent<Label>() is null || child.GetComponent<RectTransform>() is not { } caption) continue;
            if (caption.AnchorMin != Vector2.Zero || caption.AnchorMax != Vector2.One) continue;
            caption.OffsetMin = new Vector2(MathF.Max(caption.OffsetMin.X, 76f), caption.OffsetMin.Y);
        }
    }
}
