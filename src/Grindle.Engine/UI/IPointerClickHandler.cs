namespace Grindle.Engine.UI;

/// <summary>Called when press and release on the same node.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
