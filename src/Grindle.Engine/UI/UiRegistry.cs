using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// The running canvases of a context and the frame's draw order built from them: layers (root canvases
/// and override-sorting nested canvases) sorted by sorting order, ties by the order they were found;
/// inside a layer, graphics in hierarchy order (parents before children, siblings in order). The last
/// graphic drawn is the top-most one, which is what pointer hits test first.
/// </summary>
public sealed class UiRegistry
{
    public readonly record struct Entry(Graphic Graphic, int Layer);

    public readonly record struct LayerInfo(Canvas Canvas, int SortingOrder, bool Hittable);

    // Room for the game's busiest screens up front: the lists are rebuilt every frame, and growing them when a
    // panel first shows would make garbage mid-play.
    private readonly List<Canvas> _canvases = new(32);
    private readonly List<LayerInfo> _layers = new(32);
    private readonly List<Entry> _entries = new(512);

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Graphics in drawing order, as of the last <see cref="Rebuild"/>.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    public IReadOnlyList<LayerInfo> Layers => _layers;

    public static UiRegistry For(EngineContext context)
    {
        var r = context.GetService<UiRegistry>();
        if (r is null)
        {
            r = new UiRegistry();
            context.SetService(r);
        }
        return r;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    public void Rebuild()
    {
        _layers.Clear();
        _entries.Clear();
        // Roots first, in the order they came up; nested layers are found by walking each root.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            CollectLayers(c.Node, c);
        }
        // Stable insertion sort by order: few layers, no allocation.
        for (int i = 1; i < _layers.Count; i++)
        {
            var item = _layers[i];
            int j = i - 1;
            while (j >= 0 && _layers[j].SortingOrder > item.SortingOrder)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = item;
        }
        for (int li = 0; li < _layers.Count; li++) CollectGraphics(_layers[li].Canvas.Node, li, true);
    }

    private void CollectLayers(Node node, Canvas root)
    {
        if (!node.ActiveInHierarchy) return;
        var c = node.GetComponent<Canvas>();
        if (c is not null && c.IsActiveAndEnabled && (c == root || c.OverrideSorting))
        {
            var ray = node.GetComponent<UiRaycaster>();
            _layers.Add(new LayerInfo(c, c.SortingOrder, ray is not null && ray.Enabled));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectLayers(children[i], root);
    }

    private void CollectGraphics(Node node, int layer, bool isLayerRoot)
    {
        if (!node.ActiveInHierarchy) return;
        if (!isLayerRoot)
        {
            var c = node.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled && c.OverrideSorting) return; // drawn as its own layer
        }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) _entries.Add(new Entry(g, layer));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectGraphics(children[i], layer, false);
    }
}
