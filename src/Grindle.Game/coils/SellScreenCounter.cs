using System.Collections;
using System.Globalization;
using Grindle.Engine.Core;

namespace Grindle.Coils;

/// <summary>
/// The sell machine's screen: the rate line, and the weight and dollar lines that pump up toward the
/// machine's totals in small steps instead of jumping.
/// </summary>
internal sealed class SellScreenCounter
{
    private readonly SandSellMachine _machine;
    private Routine? _routine;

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

    // The number each line shows now, as written, and its format: a count-up rewrites a line only when the
    // written number changes, not every frame.
    private readonly ShownNumber _shownWeight = new(), _shownTotal = new();

    public void Refresh()
    {
        var m = _machine;
        if (m.weightText is not null && _shownWeight.Update(DisplayWeight, m.weightFormat))
            m.weightText.Text = m.weightFormat.Replace("{0}", SandSellMachine.FormatNum(DisplayWeight));
        // The screen shows what a sale pays (whole dollars), so it never reads 7.5$ while the sale pays 8$.
        float paid = SandSellMachine.SaleAmount(DisplayTotal);
        if (m.totalAmountText is not null && _shownTotal.Update(paid, m.totalFormat))
            m.totalAmountText.Text = m.totalFormat.Replace("{0}", SandSellMachine.FormatNum(paid));
    }

    private sealed class ShownNumber
    {
        private readonly char[] _chars = new char[48];
        private int _length = -1;
        private string? _format;

        /// <summary>Whether <paramref name="value"/> writes differently from what is shown (then it is what is shown).</summary>
        public bool Update(float value, string format)
        {
            Span<char> now = stackalloc char[48];
            int n = WriteNum(value, now);
            if (n == _length && ReferenceEquals(format, _format) && now[..n].SequenceEqual(_chars.AsSpan(0, n))) return false;
            now[..n].CopyTo(_chars);
            _length = n;
            _format = format;
            return true;
        }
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
        _routine = _machine.StartRoutine(CountUp(DisplayWeight, weight, DisplayTotal, total));
    }

    private IEnumerator CountUp(float fromW, float toW, float fromT, float toT)
    {
        float d = MathF.Max(_machine.pumpAnimSeconds, 0.2f);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / d;
            float a = Pump(t);
            DisplayWeight = fromW + a * (toW - fromW);
            DisplayTotal = fromT + a * (toT - fromT);
            Refresh();
            yield return null;
        }
        DisplayWeight = toW;
        DisplayTotal = toT;
        Refresh();
        _routine = null;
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
