using Grindle.Engine.UI;

namespace Grindle.Economy.Tutorial;

/// <summary>
/// One element lifted above the tutorial's dark overlay next to the highlighted button, with what was
/// changed on it so that clearing puts it back: its sorting canvas and hit component (and whether the
/// highlight added them) and the canvas's sorting before it was raised (0 and off when the canvas was added).
/// </summary>
public sealed class RaisedCompanion
{
    public RectTransform? Target;
    public Canvas? Canvas;
    public UiRaycaster? Raycaster;
    public bool OwnedCanvas;
    public bool OwnedRaycaster;
    public int SavedSort;
    public bool SavedOverride;
}
