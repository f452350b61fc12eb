using Grindle.Cleaning;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.Settings;
using Grindle.Startup;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Desktop;

/// <summary>
/// Mouse and keyboard on top of the on-screen controls. While the cursor is locked, holding the left mouse
/// button presses the CLEAN button exactly as a finger would (a pointer down on it, a pointer up on
/// release), so its hold rules and visibility apply unchanged. Nothing of this acts while the focus stack holds
/// a panel (Esc goes to the stack's top); when something else has freed the cursor, a click on the view locks it
/// again. 1–3 equip the tools. With the player's toggle setting, one press of Clean starts cleaning and the
/// next stops it.
/// </summary>
public sealed class DesktopControls : Component
{
    public FirstPersonController? player;
    public BrushCleanController? brushController;
    public CleanHoldButton? cleanButton;
    public ShopSystem? shop;
    public bool toolKeys = true;

    private readonly PointerEventData _mouse = new(UiPointer.MouseId);
    private GameSettingsService? _settings;
    private bool _cleanPressedByMouse;
    private bool _waitForRelease;

    protected override void Awake()
    {
        player ??= SceneLookup.First<FirstPersonController>(this, nameof(player), includeInactive: false);
        brushController ??= SceneLookup.First<BrushCleanController>(this, nameof(brushController), includeInactive: false);
        cleanButton ??= SceneLookup.First<CleanHoldButton>(this, nameof(cleanButton), includeInactive: true);
        shop ??= SceneLookup.First<ShopSystem>(this, nameof(shop), includeInactive: true);
        _settings = GameSettingsService.Current;
    }

    // One press starts cleaning and the next stops it; a freed cursor (pause, shop) or a hidden button stops it too.
    private void ToggleClean(InputSystem input, bool locked)
    {
        var button = cleanButton!;
        _cleanPressedByMouse = false;
        if (button.IsLatched && (!locked || !button.Node.ActiveInHierarchy))
        {
            button.Unlatch();
            return;
        }
        if (!locked || _waitForRelease || !input.GetButtonDown(GameBindings.Clean)) return;
        if (button.IsLatched) button.Unlatch();
        else if (button.Node.ActiveInHierarchy) button.Latch(_mouse);
    }

    protected override void Update()
    {
        var input = InputSystem.For(EngineContext.Current);
        bool locked = input.CursorLockState == CursorLockMode.Locked;

        if (!FocusStack.Current.IsEmpty)
        {
            // A panel, popup or ad holds the focus: the player does not clean, and a stroke held when it
            // opened ends here (Esc reaches the panel through the focus stack).
            if (_cleanPressedByMouse && cleanButton is not null)
            {
                _cleanPressedByMouse = false;
                cleanButton.OnPointerUp(_mouse);
            }
            if (cleanButton is not null && cleanButton.IsLatched) cleanButton.Unlatch();
            return;
        }
        if (shop?.ShopOpenButton is { } shopButton && shopButton.Node.ActiveInHierarchy && input.GetButtonDown(GameBindings.Shop))
        {
            shopButton.Press();
            return;
        }

        // Esc otherwise belongs to the pause panel, which frees the cursor; this only takes a freed cursor back.
        if (!locked && player is not null && !player.lockCursor && input.GetMouseButtonDown(MouseButton.Left) && EventSystem.For(EngineContext.Current).Raycast(input.MousePosition) is null)
        {
            player.lockCursor = true;
            Input.SetCursorLocked(true);
            _waitForRelease = true; // that click only takes the cursor back
            return;
        }
        if (_waitForRelease && !input.GetMouseButton(MouseButton.Left)) _waitForRelease = false;

        if (cleanButton is not null && (_settings?.Settings.CleanToggle ?? false))
        {
            ToggleClean(input, locked);
        }
        else if (cleanButton is not null)
        {
            if (cleanButton.IsLatched) cleanButton.Unlatch(); // the setting went back to holding
            if (locked && !_waitForRelease && input.GetButtonDown(GameBindings.Clean) && cleanButton.Node.ActiveInHierarchy)
            {
                cleanButton.OnPointerDown(_mouse);
                _cleanPressedByMouse = true;
            }
            else if (_cleanPressedByMouse && !input.GetButton(GameBindings.Clean))
            {
                _cleanPressedByMouse = false;
                cleanButton.OnPointerUp(_mouse);
            }
        }

        if (toolKeys && brushController is not null)
        {
            int key = input.GetButtonDown(GameBindings.Tool1) ? 0 : input.GetButtonDown(GameBindings.Tool2) ? 1 : input.GetButtonDown(GameBindings.Tool3) ? 2 : -1;
            if (key >= 0)
            {
                if (shop is not null) shop.EquipFromShortcut(key);
                else brushController.EquipTool(key);
            }
        }
    }
}
