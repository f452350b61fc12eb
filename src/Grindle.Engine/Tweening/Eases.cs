namespace Grindle.Engine.Tweening;

/// <summary>Ease curves: each maps 0 → 0 and 1 → 1.</summary>
public static class Eases
{
    /// <summary>
    /// Eased progress that runs 0 → 1 → 0 for ever, one way per <paramref name="seconds"/>, after
    /// <paramref name="elapsed"/> seconds: an endless yoyo, for pulses stepped by their owner instead of a tween.
    /// </summary>
    public static float BackAndForth(Ease ease, float elapsed, float seconds)
    {
        if (seconds <= 0f) return 1f;
        int leg = (int)(elapsed / seconds);
        float t = (elapsed - leg * seconds) / seconds;
        if ((leg & 1) == 1) t = 1f - t;
        return Evaluate(ease, t);
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) * 0.5f;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default: return t;
        }
    }
}
