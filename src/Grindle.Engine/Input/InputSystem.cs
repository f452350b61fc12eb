using System.Numerics;
using System.Runtime.InteropServices;
using Grindle.Engine.Core;

namespace Grindle.Engine.Input;

/// <summary>
/// The input of one engine context (created on first use): at the start of every frame it turns the raw
/// <see cref="Feed"/> into this frame's keys, mouse, touches, pointers and named virtual buttons, so every
/// query in a frame sees the same state, with went-down and went-up true for exactly one frame. Tests
/// and bots write the same feed the window backend writes. It also holds the cursor state the backend
/// applies (lock and visibility).
/// </summary>
public sealed class InputSystem : EngineSubsystem
{
    /// <summary>Pointer id of the mouse in <see cref="Pointers"/>.</summary>
    public const int MousePointerId = -1;

    private const int KeySlots = 320;
    private readonly bool[] _keyHeld = new bool[KeySlots];
    private readonly bool[] _keyPrev = new bool[KeySlots];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mousePrev = new bool[3];
    private readonly bool[] _mouseFromFreeCursor = new bool[3];
    private readonly bool[] _padHeld = new bool[InputFeed.GamepadButtonCount];
    private readonly bool[] _padPrev = new bool[InputFeed.GamepadButtonCount];
    private readonly EngineContext _context;
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);
    private readonly List<VirtualButton> _buttonList = new();
    private readonly Dictionary<int, bool> _touchPrev = new();
    private readonly List<int> _scratchIds = new();
    private readonly List<PointerInfo> _pointers = new();
    private readonly List<char> _text = new();
    private Vector2 _mousePosition, _mouseDelta, _virtualMove, _virtualLook, _pendingLook, _padMove, _padLook;
    private float _wheel;
    private CursorLockMode _lock;
    private bool _cursorVisible = true;

    /// <summary>Stick travel below this counts as centred (worn sticks rest a little off centre).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Look pixels per second at full right-stick travel (turned into degrees like mouse movement).</summary>
    public float PadLookPixelsPerSecond { get; set; } = 1400f;

    private InputSystem(EngineContext context)
    {
        _context = context;
        // Empty until the game binds its actions (then RefreshBindings gives them their state slots).
        Bindings = new InputBindings();
    }

    public static InputSystem For(EngineContext context)
    {
        var s = context.GetSubsystem<InputSystem>();
        if (s is null)
        {
            s = new InputSystem(context);
            context.AddSubsystem(s);
        }
        return s;
    }

    /// <summary>Input is read before anything else in the frame.</summary>
    public override int Order => EngineOrder.Input;

    /// <summary>Raw state, written by the host (or a test) between frames.</summary>
    public InputFeed Feed { get; } = new();

    public InputBindings Bindings { get; }

    // ---------------------------------------------------------------- the frame's state

    public bool GetKey(Key key) => Slot(key) is int i && _keyHeld[i];
    public bool GetKeyDown(Key key) => Slot(key) is int i && _keyHeld[i] && !_keyPrev[i];
    public bool GetKeyUp(Key key) => Slot(key) is int i && !_keyHeld[i] && _keyPrev[i];

    /// <summary>The pad was the last device used (a pad button or stick); a key, click or mouse move says otherwise. Hints follow it.</summary>
    public bool LastInputWasGamepad { get; private set; }

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseHeld[(int)b] && !_mousePrev[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouseHeld[(int)b] && _mousePrev[(int)b];

    public bool GetGamepadButton(GamepadButton b) => _padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _padHeld[(int)b] && !_padPrev[(int)b];

    /// <summary>The gamepad button that went down this frame (lowest first), or null.</summary>
    public GamepadButton? GamepadButtonDown
    {
        get
        {
            for (int i = 0; i < _padHeld.Length; i++)
                if (_padHeld[i] && !_padPrev[i]) return (GamepadButton)i;
            return null;
        }
    }

    /// <summary>The key that went down this frame (lowest code first), or <see cref="Key.None"/>.</summary>
    public Key KeyDownThisFrame
    {
        get
        {
            for (int i = 1; i < KeySlots; i++)
                if (_keyHeld[i] && !_keyPrev[i]) return (Key)i;
            return Key.None;
        }
    }

    public Vector2 MousePosition => _mousePosition;
    public Vector2 MouseDelta => _mouseDelta;
    public float MouseWheel => _wheel;

    /// <summary>The mouse (always listed first) and every touch that is down or lifted this frame.</summary>
    public IReadOnlyList<PointerInfo> Pointers => _pointers;

    /// <summary>Touches down (or lifted this frame), without the mouse.</summary>
    public int TouchCount => _pointers.Count - 1;

    /// <summary>True while the left mouse button or any touch is held.</summary>
    public bool PrimaryPointerHeld
    {
        get
        {
            for (int i = 0; i < _pointers.Count; i++)
                if (_pointers[i].Held) return true;
            return false;
        }
    }

    /// <summary>Text typed this frame.</summary>
    public ReadOnlySpan<char> TypedText => CollectionsMarshal.AsSpan(_text);

    /// <summary>Held while any bound key (or, with the cursor locked, mouse button) or an on-screen press holds it.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Held && !b.Prev;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Held && b.Prev;

    /// <summary>Walking input: x right, y forward, length at most 1 (keys, the on-screen stick and the pad's left stick).</summary>
    public Vector2 Move
    {
        get
        {
            var v = new Vector2(
                (GetButton(InputBindings.MoveRight) ? 1f : 0f) - (GetButton(InputBindings.MoveLeft) ? 1f : 0f),
                (GetButton(InputBindings.MoveForward) ? 1f : 0f) - (GetButton(InputBindings.MoveBack) ? 1f : 0f)) + _virtualMove + _padMove;
            float len = v.Length();
            return len > 1f ? v / len : v;
        }
    }

    /// <summary>View turning this frame in pixels: mouse movement while the cursor is locked, on-screen look drags and the pad's right stick.</summary>
    public Vector2 Look => (_lock == CursorLockMode.Locked ? _mouseDelta : Vector2.Zero) + _virtualLook + _padLook;

    // ---------------------------------------------------------------- on-screen controls

    /// <summary>An on-screen control holds (or lets go of) a virtual button; seen from the next frame.</summary>
    public void SetButton(string name, bool held) => Button(name).ScreenHeld = held;

    /// <summary>An on-screen tap: the button goes down next frame and up the frame after.</summary>
    public void TapButton(string name) => Button(name).ScreenTap = true;

    /// <summary>The on-screen stick's position (x right, y forward, each −1..1); stays until changed.</summary>
    public void SetVirtualMove(Vector2 move) => _virtualMove = move;

    /// <summary>On-screen look drag in pixels; added to next frame's <see cref="Look"/>.</summary>
    public void AddVirtualLook(Vector2 pixels) => _pendingLook += pixels;

    // ---------------------------------------------------------------- cursor

    public CursorLockMode CursorLockState
    {
        get => _lock;
        set
        {
            if (_lock == value) return;
            _lock = value;
            CursorVersion++;
        }
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            if (_cursorVisible == value) return;
            _cursorVisible = value;
            CursorVersion++;
        }
    }

    /// <summary>Bumped on every cursor change, so the backend applies it once.</summary>
    public int CursorVersion { get; private set; }

    // ---------------------------------------------------------------- frame start

    public override void BeginFrame()
    {
        var feed = Feed;
        Array.Copy(_keyHeld, _keyPrev, KeySlots);
        Array.Clear(_keyHeld);
        foreach (var k in feed.KeysDown)
            if (Slot(k) is int i) _keyHeld[i] = true;
        for (int t = 0; t < feed.Taps.Count; t++)
            if (Slot(feed.Taps[t]) is int i) _keyHeld[i] = true; // a tap counts as held for its one frame
        feed.Taps.Clear();
        bool any = false;
        for (int i = 0; i < KeySlots; i++) any |= _keyHeld[i] && !_keyPrev[i];
        AnyKeyDown = any;

        bool cursorFree = _lock != CursorLockMode.Locked;
        for (int b = 0; b < 3; b++)
        {
            _mousePrev[b] = _mouseHeld[b];
            _mouseHeld[b] = feed.MouseDown[b] || feed.MouseTaps[b];
            feed.MouseTaps[b] = false;
            // A press that began on a free cursor belongs to the UI (or to taking the view back) until it is let go.
            if (!_mouseHeld[b]) _mouseFromFreeCursor[b] = false;
            else if (!_mousePrev[b] && cursorFree) _mouseFromFreeCursor[b] = true;
        }
        for (int p = 0; p < _padHeld.Length; p++)
        {
            _padPrev[p] = _padHeld[p];
            _padHeld[p] = feed.PadDown[p] || feed.PadTaps[p];
            feed.PadTaps[p] = false;
        }
        _padMove = DeadZone(feed.LeftStick);
        var look = DeadZone(feed.RightStick);
        if (GamepadButtonDown is not null || _padMove != Vector2.Zero || look != Vector2.Zero) LastInputWasGamepad = true;
        else if (any || feed.MouseDelta != Vector2.Zero || (_mouseHeld[0] && !_mousePrev[0])) LastInputWasGamepad = false;
        _padLook = new Vector2(look.X, -look.Y) * (PadLookPixelsPerSecond * _context.Time.UnscaledDeltaTime);
        var oldMouse = _mousePosition;
        _mousePosition = feed.MousePosition;
        _mouseDelta = feed.MouseDelta;
        _wheel = feed.MouseWheel;
        feed.MouseDelta = Vector2.Zero;
        feed.MouseWheel = 0f;
        _virtualLook = _pendingLook;
        _pendingLook = Vector2.Zero;
        _text.Clear();
        _text.AddRange(feed.Text);
        feed.Text.Clear();

        LatchPointers(feed, oldMouse);
        LatchButtons();
    }

    private void LatchPointers(InputFeed feed, Vector2 oldMouse)
    {
        _pointers.Clear();
        _pointers.Add(new PointerInfo(MousePointerId, _mousePosition, _mousePosition - oldMouse,
            _mouseHeld[0], _mouseHeld[0] && !_mousePrev[0], !_mouseHeld[0] && _mousePrev[0], IsTouch: false));

        _scratchIds.Clear();
        foreach (var (id, (pos, down)) in feed.Touches)
        {
            bool was = _touchPrev.TryGetValue(id, out var prevDown) && prevDown;
            if (!down && !was) { _scratchIds.Add(id); continue; }
            _pointers.Add(new PointerInfo(id, pos, Vector2.Zero, down, down && !was, !down && was, IsTouch: true));
            _touchPrev[id] = down;
            if (!down) _scratchIds.Add(id);
        }
        // Lifted fingers are reported once, then forgotten.
        foreach (var id in _scratchIds)
        {
            feed.Touches.Remove(id);
            _touchPrev.Remove(id);
        }
        _scratchIds.Clear();
    }

    private void LatchButtons()
    {
        bool locked = _lock == CursorLockMode.Locked;
        for (int i = 0; i < _buttonList.Count; i++)
        {
            var b = _buttonList[i];
            bool held = b.ScreenHeld || b.ScreenTap;
            b.ScreenTap = false;
            var keys = Bindings.KeysOf(b.Name);
            for (int k = 0; k < keys.Count && !held; k++) held = GetKey(keys[k]);
            // Mouse bindings act only with the cursor locked; a free cursor belongs to the on-screen controls.
            if (locked)
            {
                var mouse = Bindings.MouseButtonsOf(b.Name);
                for (int m = 0; m < mouse.Count && !held; m++) held = _mouseHeld[(int)mouse[m]] && !_mouseFromFreeCursor[(int)mouse[m]];
            }
            var pad = Bindings.PadButtonsOf(b.Name);
            for (int p = 0; p < pad.Count && !held; p++) held = _padHeld[(int)pad[p]];
            b.Prev = b.Held;
            b.Held = held;
        }
    }

    private VirtualButton Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new VirtualButton(name);
            _buttons[name] = b;
            _buttonList.Add(b);
        }
        return b;
    }

    /// <summary>Buttons bound after start-up need a state slot too.</summary>
    public void RefreshBindings()
    {
        foreach (var name in Bindings.Buttons) Button(name);
    }

    /// <summary>Focus lost: everything held is let go (the backend calls it; so may tests).</summary>
    public void ReleaseAll()
    {
        Feed.ReleaseAll();
        foreach (var b in _buttonList) b.ScreenHeld = false;
        _virtualMove = Vector2.Zero;
    }

    private static Vector2 DeadZone(Vector2 stick)
    {
        float len = stick.Length();
        if (!(len > StickDeadZone)) return Vector2.Zero;
        float scaled = MathF.Min((len - StickDeadZone) / (1f - StickDeadZone), 1f);
        return stick / len * scaled;
    }

    private static int? Slot(Key key) => (uint)key < KeySlots && key != Key.None ? (int)key : null;

    private sealed class VirtualButton
    {
        public VirtualButton(string name) => Name = name;
        public readonly string Name;
        public bool ScreenHeld, ScreenTap, Held, Prev;
    }
}
