using Grindle.Engine.Core;
using Grindle.Engine.Hosting;

namespace Grindle.Modes;

/// <summary>Names the mode a gameplay scene was built for, for the run report and whoever asks the scene.</summary>
public sealed class ModeTag : Component, IReportContributor
{
    public GameMode? mode;

    public void Contribute(RunReport report)
    {
        if (mode is null) return;
        report.Set("mode", "number", (long)mode.Number);
        report.Set("mode", "key", mode.Key);
    }
}
