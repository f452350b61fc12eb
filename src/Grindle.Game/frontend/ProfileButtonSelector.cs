/*
 * Lets an owner attach an action to a button and switch its highlight node, skipping whichever is
 * unset.
 */
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.FrontEnd;

/// <summary>One selectable flag or avatar button with its highlight.</summary>
public sealed class ProfileButtonSelector : Component
{
    public Node? selectedLayer;
    public Button? buttonForAction;

    public void SetSelectedLayer(bool isSelectedParam) => selectedLayer?.SetActive(isSelectedParam);

    public void SetButtonAction(Action? actionParam)
    {
        if (buttonForAction is null) return;
        // Adds to the listeners already there, so after a second call one click runs both actions.
        buttonForAction.OnClick.AddListener(() => actionParam?.Invoke());
    }
}
