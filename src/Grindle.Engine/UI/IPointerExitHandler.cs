namespace Grindle.Engine.UI;

/// <summary>Called when the pointer left this node and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
