using System.Diagnostics;
using Grindle.Playthrough.Tests.Window;

namespace Grindle.Playthrough.Tests;

/// <summary>
/// The same seed gives the same run: two separate processes of the built game, each on a fresh data folder,
/// write the same report apart from the measured timings. Separate processes, because what differs from
/// process to process (hash seeds, solver state, start-up timing) never shows inside one.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-same-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("loop", 3000, "Gameplay")]
    [InlineData("loop", 3000, "")]         // from the splash, through the menu
    [InlineData("coils", 2000, "Gameplay")]
    [InlineData("clean", 1500, "Gameplay")]
    [InlineData("chaos", 3000, "")]
    [InlineData("", 600, "Gameplay")]
    public void Two_launches_with_one_seed_play_the_same_run(string bot, int frames, string scene)
    {
        var first = Launch("a", bot, frames, scene);
        var second = Launch("b", bot, frames, scene);
        var a = PlayedReport.Of(first.WaitForReport());
        var b = PlayedReport.Of(second.WaitForReport());
        Assert.Equal(a, b);
        Assert.Contains("\"cleaning\"", a); // the game's own groups are in what was compared
    }

    private Run Launch(string name, string bot, int frames, string scene)
    {
        string home = Path.Combine(_dir, name);
        Directory.CreateDirectory(home);
        string report = Path.Combine(home, "report.json");
        string args = $"\"{XvfbRun.GameDll()}\" --headless --seed 7 --frames {frames} --data-dir \"{Path.Combine(home, "data")}\" --report \"{report}\"";
        if (scene.Length > 0) args += $" --scene {scene}";
        if (bot.Length > 0) args += $" --autoplay {bot}";
        var psi = new ProcessStartInfo("dotnet", args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Logs and anything else the game keeps stay in the test's folder.
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        psi.Environment["HOME"] = home;
        return new Run(Process.Start(psi)!, report);
    }

    private sealed class Run(Process process, string report)
    {
        private readonly Task<string> _out = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _err = process.StandardError.ReadToEndAsync();

        public string WaitForReport()
        {
            using (process)
            {
                if (!process.WaitForExit(240_000))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException("The game did not finish within 240 s.");
                }
                Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {_out.Result}{_err.Result}");
            }
            return File.ReadAllText(report);
        }
    }
}
