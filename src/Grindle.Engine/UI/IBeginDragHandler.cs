namespace Grindle.Engine.UI;

/// <summary>Called when a drag begins (the threshold is passed).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
