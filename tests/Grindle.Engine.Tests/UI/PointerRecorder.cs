/*
 * Turns the pointer callbacks a node receives into text entries, so that a test can compare their
 * order with an expected list. The handlers pass through Add, which appends "Name:event:pointerId"
 * to Log.
 */
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets, with the pointer id, to a shared list.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IDragAboutToStartHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Can be replaced, so several recorders given one list show the order of events across nodes.
    /// </summary>
    public List<string> Log = new();
    public bool ClearThreshold;

    private void Add(string what, PointerEventData e) => Log.Add($"{Name}:{what}:{e.PointerId}");

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);

    public void OnDragAboutToStart(PointerEventData e)
    {
        // Logged before the threshold is cleared, so the entry appears with either setting.
        Add("about", e);
        if (ClearThreshold) e.UseDragThreshold = false;
    }
}
