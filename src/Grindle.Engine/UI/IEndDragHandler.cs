namespace Grindle.Engine.UI;

/// <summary>Called when the drag ended (release).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
