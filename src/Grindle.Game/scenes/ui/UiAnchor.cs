using System.Numerics;
using Grindle.Engine.UI;

namespace Grindle.Scenes.UI;

/// <summary>
/// Where a rectangle hangs in its parent: anchor corners and pivot, in parent fractions (Y up). The presets
/// name the usual corners and edges so builders say "bottom right, 80 px in" instead of five vectors.
/// </summary>
public readonly record struct UiAnchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    private static UiAnchor At(float x, float y) => new(new(x, y), new(x, y), new(x, y));

    public static readonly UiAnchor Center = At(0.5f, 0.5f);
    public static readonly UiAnchor TopLeft = At(0f, 1f);
    public static readonly UiAnchor TopCenter = At(0.5f, 1f);
    public static readonly UiAnchor TopRight = At(1f, 1f);
    public static readonly UiAnchor MiddleLeft = At(0f, 0.5f);
    public static readonly UiAnchor MiddleRight = At(1f, 0.5f);
    public static readonly UiAnchor BottomLeft = At(0f, 0f);
    public static readonly UiAnchor BottomCenter = At(0.5f, 0f);
    public static readonly UiAnchor BottomRight = At(1f, 0f);

    /// <summary>The whole parent; position and size are then offsets from its edges.</summary>
    public static readonly UiAnchor Stretch = new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f));

    /// <summary>A strip along the parent's bottom edge, as wide as the parent; size.Y is its height.</summary>
    public static readonly UiAnchor BottomStrip = new(new(0f, 0f), new(1f, 0f), new(0.5f, 0f));

    /// <summary>A strip along the parent's top edge, as wide as the parent; size.Y is its height.</summary>
    public static readonly UiAnchor TopStrip = new(new(0f, 1f), new(1f, 1f), new(0.5f, 1f));

    /// <summary>A column along the parent's left edge, as tall as the parent; size.X is its width.</summary>
    public static readonly UiAnchor LeftColumn = new(new(0f, 0f), new(0f, 1f), new(0f, 0.5f));

    /// <summary>A column along the parent's right edge, as tall as the parent; size.X is its width.</summary>
    public static readonly UiAnchor RightColumn = new(new(1f, 0f), new(1f, 1f), new(1f, 0.5f));

    /// <summary>A column through the parent's middle, as tall as the parent; size.X is its width.</summary>
    public static readonly UiAnchor CenterColumn = new(new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 0.5f));

    /// <summary>
    /// Hung on the parent's bottom-left corner by its centre: for a panel a script moves in canvas units
    /// (a label kept over a point in the world).
    /// </summary>
    public static readonly UiAnchor Floating = new(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f));

    /// <summary>A full-width band between two heights of the parent (fractions from the bottom).</summary>
    public static UiAnchor Band(float yMin, float yMax) => new(new(0f, yMin), new(1f, yMax), new(0.5f, 0.5f));

    /// <summary>Lays <paramref name="rect"/> out here, <paramref name="position"/> from the pivot's anchor.</summary>
    public void Apply(RectTransform rect, Vector2 position, Vector2 size) => rect.Set(Min, Max, Pivot, position, size);
}
