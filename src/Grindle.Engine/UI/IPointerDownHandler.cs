namespace Grindle.Engine.UI;

/// <summary>Called when the pointer went down over this node (or a child).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
