using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// A screen-overlay canvas: the UI below it is drawn over the 3D view. A root canvas fills the screen; a
/// canvas nested inside another normally draws with its root, unless <see cref="OverrideSorting"/> is on,
/// in which case its subtree is drawn (and hit) as its own layer at <see cref="SortingOrder"/> — how an
/// element is lifted above a full-screen overlay.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>(true) is null;

    /// <summary>The top-most canvas this one sits in (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            var p = Node.Parent?.GetComponentInParent<Canvas>(true);
            while (p is not null)
            {
                c = p;
                p = p.Node.Parent?.GetComponentInParent<Canvas>(true);
            }
            return c;
        }
    }

    /// <summary>Draws and hits as its own layer (root canvases always do).</summary>
    public bool IsLayer => OverrideSorting || IsRootCanvas;

    /// <summary>Canvas units to screen pixels, from the root's scaler (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = RootCanvas.Node.GetComponent<CanvasScaler>();
            return scaler is null || !scaler.Enabled ? 1f : scaler.ComputeScaleFactor(UiScreen.Size);
        }
    }

    /// <summary>The order the layer sorts by: its own when it is a layer, else its root's.</summary>
    public int EffectiveSortingOrder => IsLayer ? SortingOrder : RootCanvas.SortingOrder;

    protected internal override void OnEnable() => UiRegistry.For(EngineContext.Current).AddCanvas(this);

    protected internal override void OnDisable() => EngineContext.CurrentOrNull?.GetService<UiRegistry>()?.RemoveCanvas(this);

    /// <summary>
    /// A full-screen root canvas with a rectangle, a scaler (1920×1080 reference, matched half width,
    /// half height) and a pointer-hit component: the usual HUD root.
    /// </summary>
    public static Canvas CreateScreenCanvas(string name, int sortingOrder = 0, Node? parent = null)
    {
        var node = parent is null ? new Node(name) : new Node(name, parent);
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        node.AddComponent<CanvasScaler>();
        node.AddComponent<UiRaycaster>();
        return canvas;
    }
}
