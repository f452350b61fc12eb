namespace Grindle.Engine.UI;

/// <summary>Called when the pointer that pressed this node went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
