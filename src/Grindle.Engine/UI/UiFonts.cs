namespace Grindle.Engine.UI;

/// <summary>The metrics UI layout measures with: approximate until a backend installs its font's.</summary>
public static class UiFonts
{
    private static IFontMetrics _metrics = ApproxFontMetrics.Instance;

    public static IFontMetrics Metrics
    {
        get => _metrics;
        set => _metrics = value ?? ApproxFontMetrics.Instance;
    }
}
