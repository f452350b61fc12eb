using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Focus;

/// <summary>
/// The one owner of the player's focus, one per engine. Every panel, popup, ad, tutorial hold, pause and
/// settings screen that waits for the player pushes an entry while it is up and removes it when it goes.
/// While the stack holds anything the player neither walks nor looks and the pointer is free; when it empties
/// the player's switches come back, <c>lockCursor</c> is set and the pointer is grabbed again if the window has
/// the focus. Esc (the Pause action) goes to the top entry: it closes it, or opens the pause above it; with
/// nothing on the stack it pauses. Owners that die without removing their entry are dropped at the next frame.
/// Entries that freeze the game (the pause, the offline popup) hold the time scale at 0 while any of them is on
/// the stack; the game runs again when the last of them goes, and never while one stays.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "It is a stack: last pushed, first to get Esc.")]
public sealed class FocusStack : EngineSubsystem
{
    /// <summary>After the UI has routed pointers (a click that closed a panel this frame is already seen).</summary>
    public const int FocusOrder = EngineOrder.UiEvents + 10;

    private readonly List<FocusEntry> _entries = new(8);
    private readonly Stack<FocusEntry> _spare = new(8);
    private FirstPersonController? _player;
    private bool _playerHeld;
    private bool _savedCanMove = true, _savedCamMove = true;
    private long _escapeFrame = -1;
    private long _versionAtEscape = -1;
    private bool _frozen;

    public override int Order => FocusOrder;

    public static FocusStack For(EngineContext context)
    {
        var stack = context.GetSubsystem<FocusStack>();
        if (stack is null)
        {
            stack = new FocusStack();
            context.AddSubsystem(stack);
        }
        return stack;
    }

    /// <summary>The stack of the engine current on this thread.</summary>
    public static FocusStack Current => For(EngineContext.Current);

    public int Count => _entries.Count;
    public bool IsEmpty => _entries.Count == 0;
    public FocusEntry? Top => _entries.Count > 0 ? _entries[^1] : null;
    public IReadOnlyList<FocusEntry> Entries => _entries;

    /// <summary>Grows by one on every push and removal, so watchers can tell that the stack changed.</summary>
    public long Version { get; private set; }

    /// <summary>Opens the pause above whatever is on top (the gameplay pause sets it; none in scenes without one).</summary>
    public Action? PauseOpener { get; set; }

    /// <summary>The player whose switches the stack drives (the scene that has one binds it).</summary>
    public FirstPersonController? Player => _player;

    /// <summary>Whether the player is held by the stack now.</summary>
    public bool HoldsPlayer => _playerHeld;

    /// <summary>Binds the first-person player; a non-empty stack holds it at once.</summary>
    public void BindPlayer(FirstPersonController? player)
    {
        if (ReferenceEquals(player, _player)) return;
        if (_playerHeld) ReleasePlayer();
        _player = player;
        if (_entries.Count > 0) HoldPlayer();
    }

    public bool Contains(object owner) => IndexOf(owner) >= 0;

    /// <summary>
    /// <see cref="Push"/> for an owner that knows the player: binds it when the stack has none yet (a scene
    /// that did not bind one).
    /// </summary>
    public FocusEntry Hold(object owner, string name, FirstPersonController? player, Action? onEscape = null, Canvas? layer = null,
        FocusKind kind = FocusKind.Panel, bool freezes = false)
    {
        if (_player is null && player is not null && player.IsAlive) BindPlayer(player);
        return Push(owner, name, onEscape, layer, kind, freezes);
    }

    /// <summary>
    /// Puts <paramref name="owner"/> on top — or, for a panel drawn under an open pause, just under the pause, so
    /// the stack's order is what the player sees. An owner already on the stack keeps its place (asked to freeze,
    /// it freezes from now on). With <paramref name="freezes"/> the game stands still while the entry stays.
    /// Returns the entry.
    /// </summary>
    public FocusEntry Push(object owner, string name, Action? onEscape = null, Canvas? layer = null, FocusKind kind = FocusKind.Panel,
        bool freezes = false)
    {
        int at = IndexOf(owner);
        if (at >= 0)
        {
            var held = _entries[at];
            if (freezes)
            {
                held.Freezes = true;
                ApplyTime();
            }
            return held;
        }
        var entry = _spare.Count > 0 ? _spare.Pop() : new FocusEntry();
        entry.Fill(owner, name, onEscape, layer, kind, freezes);
        int index = _entries.Count;
        while (index > 0 && GoesUnder(entry, _entries[index - 1])) index--;
        if (index == _entries.Count) RaiseLayer(entry);
        _entries.Insert(index, entry);
        Version++;
        // A freeze that comes stops the game whatever another owner wrote before.
        if (freezes) ApplyTime();
        if (_entries.Count == 1) HoldPlayer();
        return entry;
    }

    /// <summary>Some entry on the stack freezes the game.</summary>
    public bool Frozen
    {
        get
        {
            for (int i = 0; i < _entries.Count; i++) if (_entries[i].Freezes) return true;
            return false;
        }
    }

    /// <summary>
    /// Writes the time scale the stack stands for: 0 while a freezing entry is held, else 1. The operations that
    /// set the game running (resume, an online check, a pause panel made) call it, so they run the game unless
    /// something else still holds it — an online check never lifts the player's pause.
    /// </summary>
    public void ApplyTime()
    {
        // A scene being made asks before the next frame drops the entries of the one it replaced.
        Prune();
        _frozen = Frozen;
        Time.TimeScale = _frozen ? 0f : 1f;
    }

    /// <summary>
    /// Lets go of every freeze and runs the game, the entries staying where they are: a loading screen or a
    /// restart runs the game behind it.
    /// </summary>
    public void ThawAll()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Freezes = false;
        ApplyTime();
    }

    /// <summary>
    /// Writes the time scale when the last freeze goes, so a value another owner wrote in between (last writer
    /// wins) stands until the stack's own state changes.
    /// </summary>
    private void SyncFreeze()
    {
        if (Frozen != _frozen) ApplyTime();
    }

    /// <summary>
    /// Moves <paramref name="owner"/>'s entry to the top (the pause asked for again over a popup that opened
    /// above it); its layer is raised above the others. False when it holds none.
    /// </summary>
    public bool BringToTop(object owner)
    {
        int at = IndexOf(owner);
        if (at < 0) return false;
        if (at == _entries.Count - 1) return true;
        var entry = _entries[at];
        _entries.RemoveAt(at);
        RestoreLayer(entry);
        RaiseLayer(entry);
        _entries.Add(entry);
        Version++;
        return true;
    }

    private static bool GoesUnder(FocusEntry entry, FocusEntry below)
    {
        if (below.Kind != FocusKind.Pause || entry.Kind != FocusKind.Panel) return false;
        // A panel with a layer of its own drawn above the pause (its settings, the offline popup) goes on top.
        return !(entry.Layer is { } l && l.IsAlive && below.Layer is { } p && p.IsAlive && l.EffectiveSortingOrder > p.EffectiveSortingOrder);
    }

    /// <summary>Takes <paramref name="owner"/>'s entry off, wherever it is; false when it held none.</summary>
    public bool Remove(object owner)
    {
        int at = IndexOf(owner);
        if (at < 0) return false;
        var entry = _entries[at];
        _entries.RemoveAt(at);
        RestoreLayer(entry);
        bool froze = entry.Freezes;
        entry.Clear();
        _spare.Push(entry);
        Version++;
        // Before the pointer is given back: it is grabbed only while the game runs.
        if (froze) SyncFreeze();
        if (_entries.Count == 0)
        {
            EmptySince = Time.UnscaledTime;
            ReleasePlayer();
        }
        return true;
    }

    /// <summary>Real time at which the stack last emptied (0 while it never held anything).</summary>
    public float EmptySince { get; private set; }

    /// <summary>
    /// Esc: the top entry closes, or the pause opens above it; on an empty stack the pause opens.
    /// False when nothing took it (no entry and no pause to open). At most once per frame.
    /// </summary>
    public bool Escape()
    {
        long frame = Time.FrameCount;
        if (frame == _escapeFrame) return true;
        _escapeFrame = frame;
        _versionAtEscape = Version;
        var top = Top;
        if (top?.OnEscape is { } close)
        {
            close();
            return true;
        }
        if (PauseOpener is { } pause)
        {
            pause();
            return true;
        }
        return false;
    }

    /// <summary>Esc was given out this frame and nothing on the stack has changed since (it reached nothing).</summary>
    public bool EscapeChangedNothing => _escapeFrame == Time.FrameCount && Version == _versionAtEscape;

    /// <summary>Whether Esc would reach something now: the top entry's close, or a pause to open.</summary>
    public bool EscapeReachesSomething => Top?.OnEscape is not null || PauseOpener is not null;

    public override void BeginFrame()
    {
        Prune();
        if (Input.GetButtonDown(GameBindings.Pause)) Escape();
    }

    /// <summary>Drops entries whose owners were destroyed, and a destroyed player.</summary>
    private void Prune()
    {
        if (_player is not null && !_player.IsAlive)
        {
            _player = null;
            _playerHeld = false;
        }
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (i < _entries.Count && _entries[i].Owner is EngineObject o && !o.IsAlive) Remove(o);
        }
    }

    private int IndexOf(object owner)
    {
        for (int i = 0; i < _entries.Count; i++) if (ReferenceEquals(_entries[i].Owner, owner)) return i;
        return -1;
    }

    private void RaiseLayer(FocusEntry entry)
    {
        if (entry.Layer is not { } layer || !layer.IsAlive) return;
        int below = int.MinValue;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Layer is { } l && l.IsAlive) below = Math.Max(below, l.EffectiveSortingOrder);
        if (below == int.MinValue || layer.EffectiveSortingOrder > below) return;
        entry.LayerOrder = layer.SortingOrder;
        entry.LayerOverride = layer.OverrideSorting;
        entry.LayerRaised = true;
        layer.OverrideSorting = true;
        layer.SortingOrder = below + 1;
    }

    private static void RestoreLayer(FocusEntry entry)
    {
        if (!entry.LayerRaised || entry.Layer is not { } layer || !layer.IsAlive) return;
        entry.LayerRaised = false;
        layer.SortingOrder = entry.LayerOrder;
        layer.OverrideSorting = entry.LayerOverride;
    }

    private void HoldPlayer()
    {
        // The pointer is free for whatever waits for it, with a first-person player or without one.
        Input.SetCursorLocked(false);
        if (_playerHeld || _player is not { } player || !player.IsAlive) return;
        _playerHeld = true;
        _savedCanMove = player.playerCanMove;
        _savedCamMove = player.cameraCanMove;
        player.playerCanMove = false;
        player.cameraCanMove = false;
    }

    private void ReleasePlayer()
    {
        if (!_playerHeld) return;
        _playerHeld = false;
        // The scene is going (the player with it): the pointer belongs to whatever comes next.
        if (_player is not { } player || !player.IsAlive || player.IsDestroying) return;
        player.playerCanMove = _savedCanMove;
        player.cameraCanMove = _savedCamMove;
        player.lockCursor = true;
        if (EngineContext.Current.ApplicationFocused && Time.TimeScale > 0f) Input.SetCursorLocked(true);
    }
}
