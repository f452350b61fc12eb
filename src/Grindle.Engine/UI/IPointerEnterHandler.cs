namespace Grindle.Engine.UI;

/// <summary>Called when the pointer came over this node or a child.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
