using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Economy;

/// <summary>
/// The cash bar's celebration of a gain: the bar's punch, then green "$" icons launched from the screen
/// centre one stagger apart, each flying into the bar along a curve that bows upward and shrinking as it
/// goes, and, once the last has nearly landed, the bar's count-up. Icons come from a pool and return to it
/// when they land. Everything runs on unscaled time (it finishes while the game is paused) and is stepped
/// from the bar's update out of lists made once, so a gain makes no garbage. Anything started in a frame
/// takes its first step at once and its next one in the following frame.
/// </summary>
internal sealed class CashIconFlights
{
    private struct Flight
    {
        public RectTransform Icon;
        public Vector2 Start, Control, End;
        public float T, Span;
        public long Frame;
    }

    private struct Burst
    {
        public int Left, From, To, Shown;
        public bool Settling;
        public double ResumeAt;
        public long ResumeFrame;
    }

    private readonly CashRewardHud _hud;
    private readonly List<RectTransform> _pool = new(CashRewardHud.MaxFlyCount);
    private readonly List<Flight> _flights = new(CashRewardHud.MaxFlyCount * 2);
    private readonly List<Burst> _bursts = new(4);

    private Node? _punchNode;
    private Vector3 _punchBase;
    private float _punchT, _punchSpan, _punchPeak;
    private bool _punching;
    private long _punchFrame;

    public CashIconFlights(CashRewardHud hud) => _hud = hud;

    /// <summary>Icons made so far that wait in the pool.</summary>
    public int IdleCount => _pool.Count;

    /// <summary>Makes a burst's icons ahead of time (at load), so the first gain makes none.</summary>
    public void Prewarm(int count)
    {
        if (_hud.flyLayer is null) return;
        for (int i = _pool.Count; i < count; i++)
        {
            var icon = MakeIcon();
            icon.Node.SetActive(false);
            _pool.Add(icon);
        }
    }

    /// <summary>Celebrates a gain from <paramref name="from"/> to <paramref name="to"/>; without a bar the amount counts up at once.</summary>
    public void StartBurst(int from, int to)
    {
        var target = Target();
        if (target is null)
        {
            _hud.StartCountUp(from, to);
            return;
        }
        bool calm = _hud.calmMotion;
        StartPunch(target.Node, CashRewardHud.PunchDuration, calm ? CashRewardHud.CalmPunchPeak : CashRewardHud.PunchPeak);
        int count = Math.Clamp(_hud.flyCount, 1, calm ? CashRewardHud.CalmFlyCount : CashRewardHud.MaxFlyCount);
        var b = new Burst { Left = count, From = from, To = to, Shown = _hud.DirectShows };
        if (Step(ref b, target)) _bursts.Add(b);
    }

    /// <summary>One frame of everything in the air.</summary>
    public void Tick()
    {
        long frame = Time.FrameCount;
        TickPunch(frame);
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var f = _flights[i];
            if (f.Frame >= frame) continue;
            if (Advance(ref f)) _flights[i] = f;
            else _flights.RemoveAt(i);
        }
        double now = Time.UnscaledTimeAsDouble;
        for (int i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            if (frame < b.ResumeFrame || now + 1e-9 < b.ResumeAt) continue;
            var target = Target();
            if (target is not null && Step(ref b, target))
            {
                _bursts[i] = b;
                continue;
            }
            if (target is null) CountUp(b);
            _bursts.RemoveAt(i--);
        }
    }

    /// <summary>Ends everything at once: icons back in the pool, the bar at its own scale (the bar was switched off).</summary>
    public void Cancel()
    {
        foreach (var f in _flights) Land(f.Icon);
        _flights.Clear();
        _bursts.Clear();
        if (_punching && _punchNode is { IsAlive: true } node) node.LocalScale = _punchBase;
        _punching = false;
    }

    private RectTransform? Target() => _hud.cashBarRoot ?? _hud.Node.GetComponent<RectTransform>();

    // Launches until the next wait; false once the burst has started the count-up.
    private bool Step(ref Burst b, RectTransform target)
    {
        while (!b.Settling)
        {
            if (b.Left == 0)
            {
                b.Settling = true;
                Wait(ref b, _hud.flyDuration * 0.55f);
                return true;
            }
            var screen = UiScreen.Size;
            var centre = new Vector2(screen.X * 0.5f, screen.Y * 0.5f);
            // Calm motion: every icon leaves from the centre (no scatter).
            var scatter = GameRandom.InsideUnitCircle() * _hud.spawnScatter;
            Launch(_hud.calmMotion ? centre : centre + scatter, target, _hud.flyDuration);
            b.Left--;
            if (_hud.flyStagger > 0f)
            {
                Wait(ref b, _hud.flyStagger);
                return true;
            }
        }
        CountUp(b);
        return false;
    }

    // A balance shown outright since the burst began (a spend, a reset) is what the bar keeps showing.
    private void CountUp(in Burst b)
    {
        if (b.Shown == _hud.DirectShows) _hud.StartCountUp(b.From, b.To);
    }

    private static void Wait(ref Burst b, float seconds)
    {
        b.ResumeAt = Time.UnscaledTimeAsDouble + seconds;
        b.ResumeFrame = Time.FrameCount + 1;
    }

    private void Launch(Vector2 screenStart, RectTransform target, float duration)
    {
        var layer = _hud.flyLayer!;
        var icon = RentIcon();
        layer.ScreenPointToLocalPoint(screenStart, out var start);
        icon.LocalPositionInParent = start;
        icon.Node.SetActive(true);
        var r = target.ScreenRect;
        layer.ScreenPointToLocalPoint(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), out var end);
        var control = start + 0.45f * (end - start);
        // Calm motion flies straight; otherwise the path bows upward.
        if (!_hud.calmMotion) control.Y += MathF.Abs(end.Y - start.Y) * 0.25f + 40f;
        var f = new Flight
        {
            Icon = icon, Start = start, Control = control, End = end,
            Span = MathF.Max(duration, CashRewardHud.MinRoutineDuration), Frame = Time.FrameCount,
        };
        if (Advance(ref f)) _flights.Add(f);
    }

    // One step of a flight; false when it has landed (the icon is back in the pool).
    private bool Advance(ref Flight f)
    {
        if (f.T >= 1f)
        {
            Land(f.Icon);
            return false;
        }
        f.T += Time.UnscaledDeltaTime / f.Span;
        float e = SmoothStep(f.T);
        var a = Vector2.Lerp(f.Start, f.Control, e);
        var b = Vector2.Lerp(f.Control, f.End, e);
        f.Icon.LocalPositionInParent = Vector2.Lerp(a, b, e);
        float s = _hud.calmMotion ? 1f - 0.45f * e : 1.1f - 0.55f * e;
        f.Icon.Node.LocalScale = new Vector3(s, s, 1f);
        return true;
    }

    private void Land(RectTransform icon)
    {
        if (!icon.IsAlive) return;
        icon.Node.SetActive(false);
        _pool.Add(icon);
    }

    // A punch while one runs starts it again from the bar's own scale, never from a punched one.
    private void StartPunch(Node node, float duration, float peak)
    {
        if (!_punching || !ReferenceEquals(node, _punchNode))
        {
            if (_punching && _punchNode is { IsAlive: true } old) old.LocalScale = _punchBase;
            _punchNode = node;
            _punchBase = node.LocalScale;
        }
        _punching = true;
        _punchT = 0f;
        _punchSpan = MathF.Max(duration, CashRewardHud.MinRoutineDuration);
        _punchPeak = peak;
        _punchFrame = Time.FrameCount;
        PunchStep();
    }

    private void TickPunch(long frame)
    {
        if (!_punching || _punchFrame >= frame) return;
        if (_punchNode is not { IsAlive: true } node)
        {
            _punching = false;
            return;
        }
        if (_punchT >= 1f)
        {
            node.LocalScale = _punchBase;
            _punching = false;
            return;
        }
        PunchStep();
    }

    private void PunchStep()
    {
        _punchT += Time.UnscaledDeltaTime / _punchSpan;
        float k = 1f + (_punchPeak - 1f) * Math.Clamp(MathF.Sin(Math.Clamp(_punchT, 0f, 1f) * MathF.PI), 0f, 1f);
        _punchNode!.LocalScale = _punchBase * k;
    }

    public static float SmoothStep(float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        return c * c * (3f - 2f * c);
    }

    private RectTransform RentIcon()
    {
        while (_pool.Count > 0)
        {
            var last = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
            if (last.IsAlive) return last;
        }
        return MakeIcon();
    }

    private RectTransform MakeIcon()
    {
        var rect = RectTransform.Create(EconomyNodeNames.FlyCash, _hud.flyLayer!.Node);
        rect.SizeDelta = _hud.flyIconSize;
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = CashRewardHud.GetCoinSprite();
        image.Color = _hud.flyIconColor;
        image.RaycastTarget = false;
        var label = RectTransform.Create("Label", rect.Node);
        label.Stretch();
        var text = label.Node.AddComponent<Label>();
        text.Text = "$";
        text.Alignment = Label.TextAlignment.Center;
        text.FontSize = 34f;
        text.Bold = true;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return rect;
    }
}
