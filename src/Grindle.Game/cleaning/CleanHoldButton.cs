using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Startup;
using Grindle.Wiring;

namespace Grindle.Cleaning;

/// <summary>
/// Makes the on-screen CLEAN button a hold control: cleaning runs from the press until it ends. Release
/// events can be lost (a finger sliding off, an interruption, focus lost), so besides the matching
/// pointer-up the button lets go once no press at all has been seen for three frames in a row (the Clean
/// action's own keys and pad buttons count as a press). A latched press (the player's toggle setting) runs
/// until <see cref="Unlatch"/>, whatever is held.
/// </summary>
public sealed class CleanHoldButton : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IDragAboutToStartHandler, IDragHandler
{
    public const int NoPointer = int.MinValue;

    public BrushCleanController? brushController;

    private bool _holding;
    private int _pointerId = NoPointer;
    private int _releaseFrames;
    private bool _latched;

    public bool IsHolding => _holding;
    public bool IsLatched => _latched;
    public int PointerId => _pointerId;

    protected override void Awake()
    {
        brushController ??= SceneLookup.First<BrushCleanController>(this, nameof(brushController), includeInactive: false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _holding = true;
        _pointerId = eventData.PointerId;
        _releaseFrames = 0;
        brushController?.SetCleaningPressed(true);
    }

    /// <summary>Starts cleaning that goes on without a held press, until <see cref="Unlatch"/> or a release.</summary>
    public void Latch(PointerEventData eventData)
    {
        OnPointerDown(eventData);
        _latched = true;
    }

    public void Unlatch()
    {
        if (_latched) Release();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_latched) return;
        if (_holding && eventData.PointerId == _pointerId && !IsAnyPressDown()) Release();
    }

    // Leaving the button's area does not end the hold.
    public void OnPointerExit(PointerEventData eventData) { }

    // Small finger movements must never turn the press into a drag of something else.
    public void OnDragAboutToStart(PointerEventData eventData) => eventData.UseDragThreshold = false;

    // Handling drags keeps them on the button.
    public void OnDrag(PointerEventData eventData) { }

    protected override void Update()
    {
        if (!_holding || _latched || IsAnyPressDown())
        {
            _releaseFrames = 0;
            return;
        }
        _releaseFrames++;
        if (_releaseFrames > 2) Release();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Release();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Release();
    }

    private static bool IsAnyPressDown()
    {
        if (Input.TouchCount > 0 || Input.GetMouseButton(MouseButton.Left) || Input.GetButton(GameBindings.Clean)) return true;
        try
        {
            return Input.PrimaryPointerHeld;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void Release()
    {
        _latched = false;
        if (!_holding) return;
        _holding = false;
        _pointerId = NoPointer;
        _releaseFrames = 0;
        brushController?.SetCleaningPressed(false);
    }
}
