using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// Routes pointers to the UI at the start of each frame (before components update): the top-most graphic
/// under a pointer — later layers first, then later in hierarchy — that is a raycast target in a layer
/// with a <see cref="UiRaycaster"/> takes the hit; events go to the nearest node at or above it with a
/// handler. Down, up, click, enter, exit, "drag about to start", begin drag, drag and end drag each carry
/// the pointer's id. The focused selectable (a slider or text field) receives the keys.
/// </summary>
public sealed class EventSystem : EngineSubsystem
{
    /// <summary>Runs after input (which polls at lower orders) and before anything else reads the UI.</summary>
    public override int Order => EngineOrder.UiEvents;

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Polled every frame when set; otherwise the last <see cref="SetPointers"/> feed is used once.</summary>
    public IUiInputSource? Source { get; set; }

    public Selectable? Selected { get; private set; }

    private readonly List<UiPointer> _feed = new(8);
    private readonly List<char> _typed = new(16);
    private readonly List<UiKey> _keys = new(16);
    private readonly List<PointerEventData> _pointers = new(8);
    // Pointers that went away, kept for when their id comes back (the mouse leaving and entering the
    // feed, a finger touching again), so a returning pointer makes no garbage.
    private readonly List<PointerEventData> _spare = new(MaxSparePointers);
    private const int MaxSparePointers = 8;
    private bool _fedManually;

    public static EventSystem For(EngineContext context)
    {
        var es = context.GetSubsystem<EventSystem>();
        if (es is null)
        {
            es = new EventSystem();
            context.AddSubsystem(es);
        }
        return es;
    }

    /// <summary>Feeds this frame's pointers (the next frame's processing consumes them).</summary>
    public void SetPointers(ReadOnlySpan<UiPointer> pointers)
    {
        _feed.Clear();
        foreach (var p in pointers) _feed.Add(p);
        _fedManually = true;
    }

    /// <summary>Feeds characters typed and keys pressed for the next processing.</summary>
    public void SetKeyboard(ReadOnlySpan<char> typed, ReadOnlySpan<UiKey> pressed)
    {
        _typed.Clear();
        _keys.Clear();
        foreach (var c in typed) _typed.Add(c);
        foreach (var k in pressed) _keys.Add(k);
        _fedManually = true;
    }

    /// <summary>Any pointer held (touch or mouse), as of the last processed feed.</summary>
    public bool AnyPointerHeld
    {
        get
        {
            for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].Down) return true;
            return false;
        }
    }

    public override void BeginFrame()
    {
        if (Source is not null && !_fedManually)
        {
            _feed.Clear();
            _typed.Clear();
            _keys.Clear();
            Source.ReadPointers(_feed);
            Source.ReadKeyboard(_typed, _keys);
        }
        Process();
        _fedManually = false;
        if (Source is null)
        {
            // A manual feed describes one frame; held pointers stay held until told otherwise.
            for (int i = 0; i < _feed.Count; i++)
            {
                var p = _feed[i];
                _feed[i] = p with { PressedThisFrame = false, ReleasedThisFrame = false };
            }
            for (int i = _feed.Count - 1; i >= 0; i--)
                if (!_feed[i].Held && _feed[i].IsTouch) _feed.RemoveAt(i);
        }
        _typed.Clear();
        _keys.Clear();
    }

    /// <summary>Runs one round of routing over the current feed.</summary>
    public void Process()
    {
        var ctx = EngineContext.Current;
        var registry = UiRegistry.For(ctx);
        registry.Rebuild();

        for (int i = 0; i < _pointers.Count; i++) _pointers[i].SeenThisFrame = false;
        for (int i = 0; i < _feed.Count; i++) ProcessPointer(registry, _feed[i]);
        // Pointers that vanished (ended touches, a lost release) let go of what they held.
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var d = _pointers[i];
            if (d.SeenThisFrame) continue;
            if (d.Down) Release(d, null);
            SetHover(d, null);
            _pointers.RemoveAt(i);
            if (_spare.Count < MaxSparePointers) _spare.Add(d);
        }

        if (Selected is not null && (!Selected.IsAlive || !Selected.IsActiveAndEnabled)) SetSelected(null);
        if (Selected is not null && (_typed.Count > 0 || _keys.Count > 0))
            Selected.HandleKeyboard(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_typed),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys));
    }

    /// <summary>The top-most hittable graphic at a screen pixel, or none.</summary>
    public Graphic? Raycast(Vector2 screen) => Raycast(UiRegistry.For(EngineContext.Current), screen);

    private static Graphic? Raycast(UiRegistry registry, Vector2 screen)
    {
        var entries = registry.Entries;
        var layers = registry.Layers;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!layers[e.Layer].Hittable) continue;
            var g = e.Graphic;
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (g.RectTransform.ScreenRect.Contains(screen)) return g;
        }
        return null;
    }

    public void SetSelected(Selectable? s)
    {
        if (ReferenceEquals(Selected, s)) return;
        var old = Selected;
        Selected = s;
        if (old is not null && old.IsAlive) old.OnDeselected();
        s?.OnSelected();
    }

    private PointerEventData GetData(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].PointerId == id) return _pointers[i];
        PointerEventData? d = null;
        for (int i = 0; i < _spare.Count; i++)
        {
            if (_spare[i].PointerId != id) continue;
            d = _spare[i];
            _spare.RemoveAt(i);
            d.Reset();
            break;
        }
        d ??= new PointerEventData(id);
        _pointers.Add(d);
        return d;
    }

    private void ProcessPointer(UiRegistry registry, UiPointer p)
    {
        var d = GetData(p.Id);
        bool fresh = d.IsNew;
        d.IsNew = false;
        d.SeenThisFrame = true;
        d.Delta = fresh ? Vector2.Zero : p.Position - d.Position;
        d.Position = p.Position;
        var hit = Raycast(registry, p.Position);
        d.Hit = hit;
        var hitNode = hit?.Node;

        // A finger that is not touching hovers nothing; the mouse always hovers.
        bool hovering = !p.IsTouch || p.Held || p.PressedThisFrame;
        SetHover(d, hovering ? hitNode : null);

        if (p.PressedThisFrame && !d.Down) Press(d, hitNode);
        if (d.Down && !p.ReleasedThisFrame) Drag(d);
        if (d.Down && (p.ReleasedThisFrame || !p.Held)) Release(d, hitNode);
        if (p.IsTouch && !p.Held) SetHover(d, null);
    }

    private void Press(PointerEventData d, Node? hitNode)
    {
        d.Down = true;
        d.PressPosition = d.Position;
        d.EligibleForClick = true;
        d.UseDragThreshold = true;
        d.Dragging = false;

        var selectable = FindHandler<Selectable>(hitNode);
        if (!ReferenceEquals(selectable, Selected)) SetSelected(selectable);

        var press = FindNode<IPointerDownHandler>(hitNode);
        if (press is not null) Send<IPointerDownHandler>(press, d, static (h, e) => h.OnPointerDown(e));
        else press = FindNode<IPointerClickHandler>(hitNode);
        d.PointerPress = press;

        d.PointerDrag = FindNode<IDragHandler>(hitNode);
        if (d.PointerDrag is not null)
            Send<IDragAboutToStartHandler>(d.PointerDrag, d, static (h, e) => h.OnDragAboutToStart(e));
    }

    private void Drag(PointerEventData d)
    {
        if (d.PointerDrag is null || !d.PointerDrag.IsAlive) return;
        if (!d.Dragging)
        {
            bool moved = d.Delta != Vector2.Zero || !d.UseDragThreshold;
            if (!moved) return;
            if (d.UseDragThreshold && Vector2.Distance(d.Position, d.PressPosition) < DragThreshold) return;
            d.Dragging = true;
            Send<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            // A press that turned into someone else's drag is no longer a click.
            if (d.PointerPress is not null && !ReferenceEquals(d.PointerPress, d.PointerDrag))
            {
                Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
            Send<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
            return;
        }
        if (d.Delta != Vector2.Zero) Send<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData d, Node? hitNode)
    {
        d.Down = false;
        var press = d.PointerPress;
        if (press is not null && press.IsAlive)
        {
            Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
            var clickNode = FindNode<IPointerClickHandler>(hitNode);
            if (d.EligibleForClick && ReferenceEquals(clickNode, press))
                Send<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag is not null && d.PointerDrag.IsAlive)
            Send<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    /// <summary>Exit for the old chain's nodes the new one lacks, then enter for the new ones.</summary>
    private static void SetHover(PointerEventData d, Node? hitNode)
    {
        var old = d.PointerEnter;
        if (ReferenceEquals(old, hitNode)) return;
        if (old is not null && !old.IsAlive) old = null;
        for (var n = old; n is not null; n = n.Parent)
            if (!IsSelfOrAncestor(n, hitNode)) Send<IPointerExitHandler>(n, d, static (h, e) => h.OnPointerExit(e));
        d.PointerEnter = hitNode;
        for (var n = hitNode; n is not null; n = n.Parent)
            if (!IsSelfOrAncestor(n, old)) Send<IPointerEnterHandler>(n, d, static (h, e) => h.OnPointerEnter(e));
    }

    private static bool IsSelfOrAncestor(Node candidate, Node? of)
    {
        for (var n = of; n is not null; n = n.Parent) if (ReferenceEquals(n, candidate)) return true;
        return false;
    }

    private static Node? FindNode<T>(Node? start) where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
            if (HasHandler<T>(n)) return n;
        return null;
    }

    private static T? FindHandler<T>(Node? start) where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    private static bool HasHandler<T>(Node n) where T : class
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void Send<T>(Node target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsActiveAndEnabled) call(h, d);
    }
}
