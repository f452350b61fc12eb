namespace Grindle.Engine.UI;

/// <summary>Called when a press landed on this drag handler; clear UseDragThreshold to drag at the first movement.</summary>
public interface IDragAboutToStartHandler
{
    void OnDragAboutToStart(PointerEventData eventData);
}
