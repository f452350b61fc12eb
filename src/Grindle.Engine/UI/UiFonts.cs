using Grindle.Engine.Core;

namespace Grindle.Engine.UI;

/// <summary>
/// The metrics UI layout measures with, one set per engine: approximate until a backend installs its
/// font's. Kept in the context so engines running side by side (tests) never measure with each other's fonts.
/// </summary>
public static class UiFonts
{
    /// <summary>The current engine's metrics (approximate when none is current or none was installed).</summary>
    public static IFontMetrics Metrics => EngineContext.CurrentOrNull is { } ctx ? MetricsOf(ctx) : ApproxFontMetrics.Instance;

    public static IFontMetrics MetricsOf(EngineContext context) =>
        context.GetService<Installed>()?.Metrics ?? ApproxFontMetrics.Instance;

    /// <summary>Makes <paramref name="context"/> measure with <paramref name="metrics"/> (null: back to approximate).</summary>
    public static void Install(EngineContext context, IFontMetrics? metrics) =>
        context.SetService(new Installed(metrics ?? ApproxFontMetrics.Instance));

    private sealed record Installed(IFontMetrics Metrics);
}
