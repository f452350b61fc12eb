/*
 * Forwards static calls to the input system of whichever engine context is current, so game code
 * needs no reference to either. It holds no state of its own: each member looks the system up
 * again when used, and both answers and cursor changes belong to that context alone. FrameLoop
 * makes its context current for the whole of a frame, which is when components normally read input
 * here.
 */
using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Input;

/// <summary>Game code's view of this frame's input (the current engine's <see cref="InputSystem"/>).</summary>
public static class Input
{
    /// <summary>
    /// Looked up per access rather than cached in a static field, which would keep pointing at one
    /// engine after another became current.
    /// </summary>
    private static InputSystem S => InputSystem.For(EngineContext.Current);

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDown;

    public static bool GetMouseButton(MouseButton button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(MouseButton button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float MouseWheel => S.MouseWheel;

    public static IReadOnlyList<PointerInfo> Pointers => S.Pointers;
    public static int TouchCount => S.TouchCount;
    public static bool PrimaryPointerHeld => S.PrimaryPointerHeld;

    /// <summary>Named virtual buttons (the game's actions; see <see cref="InputBindings"/>).</summary>
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    public static Vector2 Move => S.Move;
    public static Vector2 Look => S.Look;

    public static CursorLockMode CursorLockState
    {
        get => S.CursorLockState;
        set => S.CursorLockState = value;
    }

    public static bool CursorVisible
    {
        get => S.CursorVisible;
        set => S.CursorVisible = value;
    }

    /// <summary>Locks and hides the pointer (playing) or frees and shows it (menus, shop).</summary>
    public static void SetCursorLocked(bool locked)
    {
        // One lookup serves both writes, so they land on the same system. Passing true gives
        // Locked and invisible, false gives None and visible; the separate properties above set
        // one without the other.
        var s = S;
        s.CursorLockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        s.CursorVisible = !locked;
    }
}
