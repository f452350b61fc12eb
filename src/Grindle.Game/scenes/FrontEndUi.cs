/*
 * Widget factory for the front-end panels. Rect and Fill create the placed node, Panel puts an
 * image on it, and Text, Button, Slider, Field and Picture combine these into complete widgets.
 * The static methods need no sprites; the instance ones, Picture aside, draw with the two sprites
 * the instance holds, so a builder passes one FrontEndUi through all its calls. Values, ranges and
 * further listeners are left to the caller.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Scenes;

/// <summary>The front end's widgets in one look: dark glass panels, orange action buttons, white text.</summary>
internal sealed class FrontEndUi
{
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.15f, 1f); // solid: nothing behind a panel shows through
    public static readonly Color CardColor = new(0.13f, 0.16f, 0.24f, 1f);
    public static readonly Color Accent = new(0.96f, 0.62f, 0.16f, 1f);
    public static readonly Color Secondary = new(0.26f, 0.32f, 0.46f, 1f);
    public static readonly Color Muted = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.72f);

    public readonly UiSprite Rounded = UiSprites.Rounded("FrontEnd_Rounded", 18);
    public readonly UiSprite White = UiSprite.CreateWhite("FrontEnd_White");

    /// <summary>
    /// Anchors to a single point, and the pivot follows the anchor unless given. Offsets thus run
    /// from matching edges: anchor (0.5, 0) with y 70 puts the bottom edge 70 above the parent's
    /// bottom, while anchor (0, 1) places the top-left corner.
    /// </summary>
    public static RectTransform Rect(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(anchor, anchor, pivot ?? anchor, pos, size);
        return rt;
    }

    public static RectTransform Fill(Node parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// The rounded sprite is sliced so its corners keep their shape at any size; the plain white
    /// one has no corners to protect and is simply stretched.
    /// </summary>
    public Image Panel(RectTransform rt, Color color, bool rounded = true)
    {
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = rounded ? Rounded : White;
        img.Type = rounded ? Image.ImageType.Sliced : Image.ImageType.Simple;
        img.Color = color;
        return img;
    }

    /// <summary>A full-screen dimmed backdrop that also swallows clicks on what is behind it.</summary>
    public Image Backdrop(Node parent, string name) => Panel(Fill(parent, name), Dim, rounded: false);

    public static Label Text(Node parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false, Color? color = null, Label.TextAlignment align = Label.TextAlignment.Center)
    {
        var rt = Rect(parent, name, anchor, pos, box);
        var l = rt.Node.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Bold = bold;
        l.Color = color ?? Color.White;
        l.Alignment = align;
        return l;
    }

    /// <summary>
    /// A null onClick gives a button with no listener, to be wired later.
    /// </summary>
    public Button Button(Node parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Action? onClick, float fontSize = 34f)
    {
        var rt = Rect(parent, name, anchor, pos, size);
        var img = Panel(rt, color);
        var button = rt.Node.AddComponent<Button>();
        button.TargetGraphic = img;
        // Other builders find this child by the name "Label" to change the caption, so the name
        // must stay.
        var label = Fill(rt.Node, "Label").Node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    public Slider Slider(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, pos, size);
        Panel(rt, new Color(1f, 1f, 1f, 0.18f));
        var area = Fill(rt.Node, "Fill Area");
        var fill = RectTransform.Create("Fill", area.Node);
        // Covers the left half of the track (anchors 0 to 0.5) until the slider moves it. With
        // zero size the anchors alone decide its extent.
        fill.Set(Vector2.Zero, new(0.5f, 1f), new(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Panel(fill, Accent).RaycastTarget = false;
        var handleArea = Fill(rt.Node, "Handle Slide Area");
        // The inset of 18 is half the handle's width of 36. On a 260 wide track the handle's
        // centre runs from 18 to 242, so its edges stop exactly at 0 and 260.
        handleArea.Stretch(18f, 0f, 18f, 0f); // the handle stays over the track at both ends
        var handle = RectTransform.Create("Handle", handleArea.Node);
        // Stretched vertically, so the 16 is added to the track's height: a 40 high track gets a
        // 56 high handle, 8 over at top and bottom.
        handle.Set(new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(36f, 16f));
        Panel(handle, Color.White);
        // Added once fill and handle exist, since it needs both. No value is set here.
        var slider = rt.Node.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    public InputField Field(Node parent, string name, string placeholder, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, pos, size);
        Panel(rt, new Color(0.95f, 0.96f, 0.98f, 1f));
        var text = Fill(rt.Node, "Text");
        text.Stretch(18f, 0f, 18f, 0f);
        var t = text.Node.AddComponent<Label>();
        t.FontSize = 32f;
        t.Color = new Color(0.08f, 0.09f, 0.12f, 1f);
        t.Alignment = Label.TextAlignment.Left;
        var ph = Fill(rt.Node, "Placeholder");
        // The same inset, font size and alignment as the typed text, so the first character
        // appears where the placeholder began.
        ph.Stretch(18f, 0f, 18f, 0f);
        var p = ph.Node.AddComponent<Label>();
        p.Text = placeholder;
        p.FontSize = 32f;
        p.Color = new Color(0.08f, 0.09f, 0.12f, 0.4f);
        p.Alignment = Label.TextAlignment.Left;
        var field = rt.Node.AddComponent<InputField>();
        field.TextComponent = t;
        field.Placeholder = p;
        return field;
    }

    public Image Picture(Node parent, string name, UiSprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, pos, size);
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = sprite;
        // Pictures are decoration: clicks pass through to whatever lies beneath.
        img.RaycastTarget = false;
        return img;
    }
}
