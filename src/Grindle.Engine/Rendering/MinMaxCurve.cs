using System.Numerics;

namespace Grindle.Engine.Rendering;

/// <summary>A particle value: one constant, a random pick between two constants, or a curve over the system's duration.</summary>
public readonly struct MinMaxCurve
{
    public enum CurveMode
    {
        Constant,
        TwoConstants,
        Curve,
    }

    private readonly Vector2[]? _keys;

    private MinMaxCurve(CurveMode mode, float a, float b, Vector2[]? keys, float multiplier)
    {
        Mode = mode;
        ConstantMin = a;
        ConstantMax = b;
        _keys = keys;
        CurveMultiplier = multiplier;
    }

    public CurveMode Mode { get; }

    /// <summary>The value in constant mode (the lower one with two constants).</summary>
    public float Constant => ConstantMin;
    public float ConstantMin { get; }
    public float ConstantMax { get; }
    public float CurveMultiplier { get; }

    public static MinMaxCurve Of(float constant) => new(CurveMode.Constant, constant, constant, null, 1f);

    public static MinMaxCurve Between(float min, float max) => new(CurveMode.TwoConstants, min, max, null, 1f);

    /// <summary>A piecewise-linear curve through (time 0..1, value) keys, scaled by <paramref name="multiplier"/>.</summary>
    public static MinMaxCurve Curve(float multiplier, params Vector2[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = (Vector2[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.X.CompareTo(b.X));
        return new(CurveMode.Curve, 0f, 0f, sorted, multiplier);
    }

    public static implicit operator MinMaxCurve(float constant) => Of(constant);

    /// <summary>The value at <paramref name="time01"/> of the system's duration, with <paramref name="random01"/> for two constants.</summary>
    public float Evaluate(float time01, float random01 = 0.5f)
    {
        switch (Mode)
        {
            case CurveMode.Constant:
                return ConstantMin;
            case CurveMode.TwoConstants:
                return ConstantMin + (ConstantMax - ConstantMin) * random01;
            default:
                var k = _keys!;
                if (time01 <= k[0].X) return k[0].Y * CurveMultiplier;
                for (int i = 1; i < k.Length; i++)
                {
                    if (time01 <= k[i].X)
                    {
                        float span = k[i].X - k[i - 1].X;
                        float t = span <= 1e-6f ? 1f : (time01 - k[i - 1].X) / span;
                        return (k[i - 1].Y + (k[i].Y - k[i - 1].Y) * t) * CurveMultiplier;
                    }
                }
                return k[^1].Y * CurveMultiplier;
        }
    }

    /// <summary>The largest value it can take.</summary>
    public float Max
    {
        get
        {
            if (Mode != CurveMode.Curve) return MathF.Max(ConstantMin, ConstantMax);
            float m = float.MinValue;
            foreach (var key in _keys!) m = MathF.Max(m, key.Y * CurveMultiplier);
            return m;
        }
    }
}
