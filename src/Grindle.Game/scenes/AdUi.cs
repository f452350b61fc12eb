/*
 * Small factory the ad panels are built with: Panel, Label and Button pass placement and colours
 * on to UiKit, and panels and buttons share the one rounded sprite held here.
 */
using System.Numerics;
using Grindle.Content;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Scenes.UI;

namespace Grindle.Scenes;

/// <summary>The ad panels' look on top of the scene kit: one rounded sprite, the panel colours, centred pieces.</summary>
internal static class AdUi
{
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.15f, 1f); // solid, like every panel
    public static readonly Color AccentColor = new(0.95f, 0.62f, 0.15f, 1f);
    public static readonly Color QuietColor = new(0.32f, 0.36f, 0.44f, 1f);

    /// <summary>
    /// Thread-static, so each thread makes its own sprite on first use; a field initialiser would
    /// run for one thread only and leave null on the others.
    /// </summary>
    [ThreadStatic] private static UiSprite? _rounded;

    public static UiSprite Rounded => _rounded ??= UiSprites.Rounded("Ads_Rounded");

    /// <summary>
    /// The pivot is the panel's centre whatever the anchor. Anchored at the right edge with x -240
    /// and width 400, a panel ends 40 short of that edge.
    /// </summary>
    public static RectTransform Panel(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool raycast = true) =>
        UiKit.Panel(parent, name, new UiAnchor(anchor, anchor, new(0.5f, 0.5f)), pos, size, Rounded, color, raycast).RectTransform;

    public static Label Label(Node parent, string name, string text, float size, Vector2 pos, Vector2 box, bool bold = false) =>
        UiKit.Label(parent, name, UiAnchor.Center, pos, box, text, size, Color.White, bold);

    public static Button Button(Node parent, string name, string caption, Vector2 pos, Vector2 size, Color color, Action onClick, float fontSize = 36f)
    {
        var button = UiKit.Button(parent, name, UiAnchor.Center, pos, size, Rounded, color, caption, fontSize);
        // Removing first keeps a handler the button already carries from being registered twice.
        button.OnClick.RemoveListener(onClick);
        button.OnClick.AddListener(onClick);
        if (button.Node.FindChild("Label")?.GetComponent<Label>() is { } caption2) caption2.WordWrap = false;
        return button;
    }
}
