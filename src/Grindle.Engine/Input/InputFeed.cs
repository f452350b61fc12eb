using System.Numerics;

namespace Grindle.Engine.Input;

/// <summary>
/// Raw device state as the host sees it, written between frames: by the window backend from the real
/// keyboard, mouse and touch screen, or by tests and bots. <see cref="InputSystem"/> turns it into the
/// frame's state (went down / held / went up) at the start of each frame.
/// </summary>
public sealed class InputFeed
{
    internal readonly HashSet<Key> KeysDown = new();
    // Room for a few taps a frame, so the first tap does not grow it.
    internal readonly List<Key> Taps = new(8);
    internal readonly bool[] MouseDown = new bool[3];
    internal readonly bool[] MouseTaps = new bool[3];
    internal readonly Dictionary<int, (Vector2 Position, bool Down)> Touches = new();
    internal readonly List<char> Text = new();
    internal readonly bool[] PadDown = new bool[GamepadButtonCount];
    internal readonly bool[] PadTaps = new bool[GamepadButtonCount];

    internal const int GamepadButtonCount = (int)GamepadButton.DPadRight + 1;

    /// <summary>Mouse position in screen pixels (top-left origin).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement since the last frame, in pixels; several writes in one frame add up.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement since the last frame (positive away from the user).</summary>
    public float MouseWheel { get; set; }

    public void SetKey(Key key, bool down)
    {
        if (down) KeysDown.Add(key);
        else KeysDown.Remove(key);
    }

    /// <summary>A press and release that both happened since the last frame: it still goes down this frame.</summary>
    public void TapKey(Key key) => Taps.Add(key);

    public void SetMouseButton(MouseButton button, bool down) => MouseDown[(int)button] = down;

    /// <summary>Whether the feed currently holds the button down.</summary>
    public bool IsMouseButtonDown(MouseButton button) => MouseDown[(int)button];

    /// <summary>A click (press and release) between two frames.</summary>
    public void TapMouseButton(MouseButton button) => MouseTaps[(int)button] = true;

    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;

    /// <summary>Moves the mouse to a position, adding the movement to the frame's delta.</summary>
    public void MoveMouseTo(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>A finger touching (down) or lifted (up) at a screen position.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down) => Touches[fingerId] = (position, down);

    /// <summary>The first gamepad's left stick: x right, y forward, each −1..1 (zero without a pad).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>The first gamepad's right stick: x right, y up, each −1..1.</summary>
    public Vector2 RightStick { get; set; }

    public void SetGamepadButton(GamepadButton button, bool down) => PadDown[(int)button] = down;

    /// <summary>A pad button pressed and released between two frames.</summary>
    public void TapGamepadButton(GamepadButton button) => PadTaps[(int)button] = true;

    /// <summary>Characters typed since the last frame (for text fields).</summary>
    public void AddText(char c) => Text.Add(c);

    /// <summary>Releases everything (focus lost): keys, buttons, pad, touches.</summary>
    public void ReleaseAll()
    {
        KeysDown.Clear();
        Array.Clear(MouseDown);
        Array.Clear(PadDown);
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        foreach (var id in Touches.Keys.ToArray()) Touches[id] = (Touches[id].Position, false);
    }
}
