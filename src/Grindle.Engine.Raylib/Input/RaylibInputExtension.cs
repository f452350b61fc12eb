using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Raylib_cs;
using MouseButton = Grindle.Engine.Input.MouseButton;
using RL = Raylib_cs.Raylib;

namespace Grindle.Engine.Raylib.Input;

/// <summary>
/// Feeds the engine's input from the raylib window each frame and applies the engine's cursor state
/// (locked and hidden, or free and shown). Quick taps that begin and end between two frames are caught
/// through raylib's key queue; the first gamepad is read too (<see cref="RaylibGamepad"/>). Mouse movement is dropped for two frames after a lock change, because
/// raylib reports a jump there.
/// </summary>
public sealed class RaylibInputExtension : IRaylibExtension
{
    private const int SettleFrames = 2;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> ByRaylibCode = BuildReverse();

    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _lifted = new();
    private readonly bool[] _sawPress = new bool[3];
    private int _appliedCursorVersion = -1;
    private int _settle;
    private bool _focused = true;

    /// <summary>Read the touch screen too (off on desktops, where raylib mirrors the mouse as a touch).</summary>
    public bool ReadTouches { get; init; }

    public int Order => EngineOrder.BackendInput;

    public void BeginFrame(EngineContext context)
    {
        var input = InputSystem.For(context);
        var feed = input.Feed;

        bool focused = RL.IsWindowFocused();
        if (!focused && _focused) input.ReleaseAll();
        _focused = focused;

        ApplyCursor(input);

        foreach (var (key, rk) in KeyMap) feed.SetKey(key, RL.IsKeyDown(rk));
        DrainQueues(feed);

        feed.MousePosition = RL.GetMousePosition();
        if (_settle > 0) _settle--;
        else feed.AddMouseDelta(RL.GetMouseDelta());
        feed.MouseWheel += RL.GetMouseWheelMove();
        ReadButton(feed, MouseButton.Left, Raylib_cs.MouseButton.Left);
        ReadButton(feed, MouseButton.Right, Raylib_cs.MouseButton.Right);
        ReadButton(feed, MouseButton.Middle, Raylib_cs.MouseButton.Middle);

        RaylibGamepad.Read(feed);

        if (ReadTouches) ReadTouchPoints(feed);
    }

    /// <summary>
    /// An extra look at the devices in the middle of a frame (the backend calls it before and during
    /// drawing). raylib only sees a button's state at each poll, so a click pressed and released between two
    /// polls is invisible to it; polling more often shortens that blind stretch on slow frames. What this
    /// poll saw is kept: typed keys as taps, presses for the next frame, movement added up.
    /// </summary>
    public void Sample(EngineContext context)
    {
        var feed = InputSystem.For(context).Feed;
        RL.PollInputEvents();
        DrainQueues(feed);
        feed.MousePosition = RL.GetMousePosition();
        if (_settle == 0) feed.AddMouseDelta(RL.GetMouseDelta());
        feed.MouseWheel += RL.GetMouseWheelMove();
        for (int b = 0; b < 3; b++)
            if (RL.IsMouseButtonPressed((Raylib_cs.MouseButton)b)) _sawPress[b] = true;
        RaylibGamepad.Read(feed);
    }

    /// <summary>Keys typed since the last poll become taps (a press and release in one poll still counts), characters become text.</summary>
    private static void DrainQueues(InputFeed feed)
    {
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            if (ByRaylibCode.TryGetValue(code, out var key)) feed.TapKey(key);
        for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
        {
            if (ch <= char.MaxValue) feed.AddText((char)ch);
            else foreach (char c in char.ConvertFromUtf32(ch)) feed.AddText(c);
        }
    }

    private void ReadButton(InputFeed feed, MouseButton ours, Raylib_cs.MouseButton theirs)
    {
        bool down = RL.IsMouseButtonDown(theirs);
        feed.SetMouseButton(ours, down);
        // Pressed here or at a mid-frame poll and already up again: the press still happened.
        if (!down && (RL.IsMouseButtonPressed(theirs) || _sawPress[(int)ours])) feed.TapMouseButton(ours);
        _sawPress[(int)ours] = false;
    }

    private void ReadTouchPoints(InputFeed feed)
    {
        _lifted.Clear();
        foreach (var id in _touches.Keys) _lifted.Add(id);
        int n = RL.GetTouchPointCount();
        for (int i = 0; i < n; i++)
        {
            int id = RL.GetTouchPointId(i);
            var pos = RL.GetTouchPosition(i);
            _touches[id] = pos;
            _lifted.Remove(id);
            feed.SetTouch(id, pos, true);
        }
        foreach (var id in _lifted)
        {
            feed.SetTouch(id, _touches[id], false);
            _touches.Remove(id);
        }
    }

    private void ApplyCursor(InputSystem input)
    {
        if (input.CursorVersion == _appliedCursorVersion) return;
        _appliedCursorVersion = input.CursorVersion;
        if (input.CursorLockState == CursorLockMode.Locked)
        {
            RL.DisableCursor(); // locks and hides
        }
        else
        {
            RL.EnableCursor();
            if (input.CursorVisible) RL.ShowCursor();
            else RL.HideCursor();
        }
        _settle = SettleFrames;
    }

    public void DrawOverlay(EngineContext context, int screenWidth, int screenHeight) { }

    public void Shutdown() { }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Quote, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.RightBracket, KeyboardKey.RightBracket), (Key.BackQuote, KeyboardKey.Grave),
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
            (Key.RightArrow, KeyboardKey.Right), (Key.LeftArrow, KeyboardKey.Left), (Key.DownArrow, KeyboardKey.Down),
            (Key.UpArrow, KeyboardKey.Up), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    private static Dictionary<int, Key> BuildReverse()
    {
        var d = new Dictionary<int, Key>();
        foreach (var (key, rk) in KeyMap) d[(int)rk] = key;
        return d;
    }
}
