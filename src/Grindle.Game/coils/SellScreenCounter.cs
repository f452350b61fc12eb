using System.Collections;
using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Engine.UI;

namespace Grindle.Coils;

/// <summary>
/// The sell machine's screen: the rate line, and the weight and dollar lines that pump up toward the
/// machine's totals in small steps instead of jumping.
/// </summary>
internal sealed class SellScreenCounter
{
    private readonly SandSellMachine _machine;
    private Routine? _routine;
    private CountUp? _countUp;
    private readonly RoutineHandles _handles = new();

    public SellScreenCounter(SandSellMachine machine) => _machine = machine;

    public float DisplayWeight { get; private set; }
    public float DisplayTotal { get; private set; }
    public bool IsCountingUp => _routine is { IsRunning: true };

    /// <summary>
    /// How far along the count-up shows at raw progress <paramref name="t"/>: a smooth step pulled 35 % of
    /// the way toward twelve even steps, so the numbers advance in small pumps; 0 at 0, 1 at 1.
    /// </summary>
    public static float Pump(float t)
    {
        float a = Smooth(t);
        return Math.Clamp(a + (MathF.Floor(12f * a) / 12f - a) * 0.35f, 0f, 1f);
    }

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public void WriteRateLine()
    {
        var m = _machine;
        if (m.rateText is not null) m.rateText.Text = m.rateFormat.Replace("{0}", SandSellMachine.FormatNum(m.ratePerKg));
    }

    public void Refresh()
    {
        var m = _machine;
        if (m.weightText is not null) Show(m.weightText, m.weightFormat, DisplayWeight);
        // The screen shows what a sale pays (whole dollars), so it never reads 7.5$ while the sale pays 8$.
        if (m.totalAmountText is not null) Show(m.totalAmountText, m.totalFormat, SandSellMachine.SaleAmount(DisplayTotal));
    }

    /// <summary>
    /// The format with every "{0}" replaced by the number, written into the label's buffer: a count-up
    /// changes the line nearly every frame, and the label only takes it when it reads differently.
    /// </summary>
    public static void Show(Label label, string format, float value)
    {
        Span<char> num = stackalloc char[48];
        num = num[..WriteNum(value, num)];
        Span<char> line = stackalloc char[256];
        int n = 0;
        var rest = format.AsSpan();
        while (true)
        {
            int at = rest.IndexOf("{0}");
            var literal = at < 0 ? rest : rest[..at];
            if (n + literal.Length + (at < 0 ? 0 : num.Length) > line.Length)
            {
                // Longer than any screen line: the plain replace.
                label.Text = format.Replace("{0}", new string(num));
                return;
            }
            literal.CopyTo(line[n..]);
            n += literal.Length;
            if (at < 0) break;
            num.CopyTo(line[n..]);
            n += num.Length;
            rest = rest[(at + 3)..];
        }
        label.SetText(line[..n]);
    }

    /// <summary>Stops any count-up and shows zero.</summary>
    public void Reset()
    {
        Stop();
        DisplayWeight = DisplayTotal = 0f;
        Refresh();
    }

    public void Stop()
    {
        _machine.StopRoutine(_routine);
        _routine = null;
    }

    /// <summary>Counts from what the screen shows now up to the given totals.</summary>
    public void CountTo(float weight, float total)
    {
        Stop();
        _routine = _handles.Start(_machine, (_countUp ??= new CountUp(this)).Aim(DisplayWeight, weight, DisplayTotal, total));
    }

    /// <summary>The count-up's body and routine handles made at load: a count starts on every coil that lands.</summary>
    public void Prewarm()
    {
        _countUp ??= new CountUp(this);
        _handles.Prewarm(_machine);
    }

    /// <summary>
    /// The count-up as a routine body kept for the next one: a count starts on every coil that lands, and a
    /// fresh iterator each time would be garbage. Restarting stops the running routine first, so only one
    /// routine ever steps it.
    /// </summary>
    private sealed class CountUp : IEnumerator
    {
        private readonly SellScreenCounter _screen;
        private float _fromW, _toW, _fromT, _toT, _d, _t;
        private bool _started;

        public CountUp(SellScreenCounter screen) => _screen = screen;

        public object? Current => null;

        public CountUp Aim(float fromW, float toW, float fromT, float toT)
        {
            _fromW = fromW;
            _toW = toW;
            _fromT = fromT;
            _toT = toT;
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            var s = _screen;
            if (!_started)
            {
                _started = true;
                _d = MathF.Max(s._machine.pumpAnimSeconds, 0.2f);
                _t = 0f;
            }
            if (_t < 1f)
            {
                _t += Time.DeltaTime / _d;
                float a = Pump(_t);
                s.DisplayWeight = _fromW + a * (_toW - _fromW);
                s.DisplayTotal = _fromT + a * (_toT - _fromT);
                s.Refresh();
                return true;
            }
            s.DisplayWeight = _toW;
            s.DisplayTotal = _toT;
            s.Refresh();
            s._routine = null;
            return false;
        }

        public void Reset() => _started = false;
    }

    /// <summary><see cref="SandSellMachine.FormatNum"/> into a buffer of at least 48 chars, without allocating; returns the length.</summary>
    public static int WriteNum(float v, Span<char> into)
    {
        float r = MathF.Round(v, MidpointRounding.ToEven);
        int n;
        if (MathF.Abs(v - r) < 0.05f) ((long)r).TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        else v.TryFormat(into, out n, "0.#", CultureInfo.InvariantCulture);
        return n;
    }
}
