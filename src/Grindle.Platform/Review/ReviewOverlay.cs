/*
 * Builds the review dialog in code and hands one answer back through a callback. Show creates the
 * canvas, puts the component on the canvas's own node, stores the callback and wires the six
 * buttons to Answer. Answer is the way out for them all: it passes the number on and destroys that
 * node. Box, Text and StarSprite only build the parts.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Platform.Review;

/// <summary>
/// The local store's review dialog: a dimmed screen with a card, five stars and "Not now". A star press (or
/// "Not now", as 0) answers once and closes the dialog.
/// </summary>
public sealed class ReviewOverlay : Component
{
    public const string NodeName = "Review Overlay";
    public const int SortingOrder = 1000;

    /// <summary>
    /// Set by Show after the component exists, and null again once an answer was given; null is
    /// what makes further presses do nothing.
    /// </summary>
    private Action<int>? _answer;

    public static ReviewOverlay Show(Action<int> answer)
    {
        var canvas = Canvas.CreateScreenCanvas(NodeName, SortingOrder);
        var overlay = canvas.Node.AddComponent<ReviewOverlay>();
        overlay._answer = answer;
        var white = UiSprite.CreateWhite("Review_White");
        var star = StarSprite();

        var dim = Box(canvas.Node, "Dim", white, new Color(0f, 0f, 0f, 0.6f));
        RectTransform.Of(dim.Node).Stretch();
        var card = Box(canvas.Node, "Card", white, new Color(0.97f, 0.97f, 0.98f, 1f));
        RectTransform.Of(card.Node).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(760f, 420f));
        Text(card.Node, "Title", "Rate Grindle", 48f, true, new(0f, -40f), new Color(0.1f, 0.1f, 0.14f, 1f));
        Text(card.Node, "Body", "How do you like the game? Your stars stay on this device.", 26f, false, new(0f, -110f), new Color(0.3f, 0.3f, 0.36f, 1f));
        for (int i = 0; i < 5; i++)
        {
            // Each pass needs its own copy for the click handler: a handler that captured i would
            // see 5 after the loop, whichever star was pressed.
            int stars = i + 1;
            var b = Box(card.Node, $"Star {stars}", star, new Color(0.98f, 0.72f, 0.1f, 1f));
            // The offsets run -240, -120, 0, 120, 240, so the row is centred and stars 100 wide
            // stand 20 apart.
            RectTransform.Of(b.Node).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new((i - 2) * 120f, -10f), new(100f, 100f));
            var button = b.Node.AddComponent<Button>();
            button.TargetGraphic = b;
            button.OnClick.AddListener(() => overlay.Answer(stars));
        }
        var later = Box(card.Node, "Not Now", white, new Color(0.85f, 0.86f, 0.9f, 1f));
        RectTransform.Of(later.Node).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 36f), new(260f, 70f));
        var lb = later.Node.AddComponent<Button>();
        lb.TargetGraphic = later;
        lb.OnClick.AddListener(() => overlay.Answer(0));
        var lt = RectTransform.Create("Label", later.Node);
        lt.Stretch();
        var label = lt.Node.AddComponent<Label>();
        label.Text = "Not now";
        label.FontSize = 30f;
        label.Color = new Color(0.15f, 0.15f, 0.2f, 1f);
        return overlay;
    }

    /// <summary>Answers with <paramref name="stars"/> (0 = none given) and closes; later presses do nothing.</summary>
    public void Answer(int stars)
    {
        var answer = _answer;
        // Cleared before the callback runs, so a press or call that arrives during it finds null
        // and cannot answer twice.
        _answer = null;
        if (answer is null) return;
        answer(stars);
        Node.Destroy();
    }

    private static Image Box(Node parent, string name, UiSprite sprite, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    private static void Text(Node parent, string name, string text, float size, bool bold, Vector2 pos, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        // The height is 1.4 times the font size: the title's 48 gives 67.2, which fits the 70
        // between its offset of -40 and the body's -110.
        rt.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), pos, new(-40f, size * 1.4f));
        var l = rt.Node.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Bold = bold;
        l.Color = color;
    }

    /// <summary>A white five-pointed star, anti-aliased.</summary>
    private static UiSprite StarSprite()
    {
        const int n = 96;
        var tex = new UiTexture("Review_Star", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres are mapped to -1..1 with py positive in row 0; the arguments of
                // Atan2 below are swapped so that angle 0 lies along +py and a star point falls
                // there.
                float px = (x + 0.5f) / n * 2f - 1f, py = 1f - (y + 0.5f) / n * 2f;
                float r = MathF.Sqrt(px * px + py * py);
                float a = MathF.Atan2(px, py);
                // The angle is counted in fifths of a turn and its fraction kept; adding 1 before
                // the second remainder brings negative angles into 0..1. For example, -36 degrees
                // gives -0.5, then 0.5, then 0: a notch.
                float sector = MathF.Abs(((a / (MathF.PI * 2f / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f; // 1 at a point, 0 between
                // The outline's radius runs from 0.42 in a notch to 0.92 at a point, inside the
                // texture's 1; squaring narrows the points.
                float edge = 0.42f + 0.5f * sector * sector;
                // One pixel is 2/n units, so n * 0.5 turns the distance to the outline into
                // pixels, and alpha falls from 1 to 0 across one pixel, with 0.5 on the outline
                // itself.
                float alpha = Math.Clamp((edge - r) * n * 0.5f + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        tex.MarkChanged();
        return new UiSprite(tex, "Review_Star");
    }
}
