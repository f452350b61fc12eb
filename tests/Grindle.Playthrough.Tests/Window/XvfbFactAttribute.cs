namespace Grindle.Playthrough.Tests.Window;

/// <summary>
/// A test that needs a virtual X display; skipped, saying why, where xvfb-run is not installed — except
/// under CI (CI=true), where a missing xvfb-run fails the test instead of hiding it.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun.Path is null && !XvfbRun.OnCi)
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window smoke test needs a virtual display.";
    }
}
