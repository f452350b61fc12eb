namespace Grindle.Playthrough.Tests.Window;

/// <summary>
/// A test that needs a virtual X display; skipped, saying why, where xvfb-run is not installed — except
/// under CI (CI=true), where a missing display must fail the run rather than pass it quietly.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (XvfbRun.Path is null && !ci)
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window tests need a virtual display.";
    }
}
