namespace Grindle.Engine.UI;

/// <summary>A clickable widget: a click on it (press and release over it) while interactable raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractive) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (bots, keyboard shortcuts): only when it would take a real click.</summary>
    public bool Press()
    {
        if (!IsInteractive) return false;
        OnClick.Invoke();
        return true;
    }
}
