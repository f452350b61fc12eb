using Grindle.Engine.Rendering;

namespace Grindle.Cleaning;

/// <summary>
/// Which tool model shows: a tool on its own node is switched on or off; a tool whose root is the
/// controller's own node keeps the node (the controller runs on it) and switches its renderers instead.
/// </summary>
internal sealed class ToolVisibility
{
    private readonly BrushCleanController _brush;
    private readonly List<Renderer> _rendererScratch = new();

    public ToolVisibility(BrushCleanController brush) => _brush = brush;

    public void SetShown(CleanToolSlot? slot, bool shown)
    {
        if (slot?.toolRoot is null) return;
        var root = slot.toolRoot;
        if (root == _brush.Node)
        {
            _rendererScratch.Clear();
            root.GetComponentsInChildren(_rendererScratch, includeInactive: true);
            foreach (var r in _rendererScratch) r.Enabled = shown;
            return;
        }
        if (root.ActiveSelf != shown) root.SetActive(shown);
    }

    /// <summary>Shows only the active tool (index −1: none), or hides them all.</summary>
    public void ShowOnly(int active, bool visible)
    {
        var tools = _brush.tools;
        if (tools is null) return;
        for (int i = 0; i < tools.Count; i++) SetShown(tools[i], visible && i == active);
    }
}
