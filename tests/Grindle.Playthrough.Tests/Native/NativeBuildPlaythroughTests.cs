using System.Diagnostics;
using Grindle.Autoplay;
using Grindle.Playthrough.Tests.Window;

namespace Grindle.Playthrough.Tests.Native;

/// <summary>
/// The build players install plays exactly as the development build: each scripted player, from a fresh
/// data folder (so the tutorial comes first), on one seed, writes the same report from both builds apart
/// from the measured timings. A difference means the ahead-of-time build lost something the game relies on.
/// </summary>
[Collection(NativeBuildCollection.Name)]
public sealed class NativeBuildPlaythroughTests(NativeBuild native) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-aot-" + Guid.NewGuid().ToString("N"));

    /// <summary>The players compared, those this build has.</summary>
    public static TheoryData<string, int> Players()
    {
        var data = new TheoryData<string, int>();
        foreach (var (bot, frames) in new[] { ("tutorial", 3000), ("loop", 4000), ("chaos", 4000) })
            if (Bots.Names.Contains(bot)) data.Add(bot, frames);
        return data;
    }

    [NativeTheory]
    [MemberData(nameof(Players))]
    public void The_native_build_plays_every_scripted_player_as_the_development_build(string bot, int frames)
    {
        string exe = native.Executable;
        var jit = Launch("jit", "dotnet", $"\"{XvfbRun.GameDll()}\"", bot, frames);
        var aot = Launch("aot", exe, "", bot, frames);
        string expected = PlayedReport.Of(jit.WaitForReport());
        string actual = PlayedReport.Of(aot.WaitForReport());
        Assert.Equal(expected, actual);
        Assert.Contains("\"tutorial\"", actual); // the game's own groups are in what was compared
    }

    private Run Launch(string name, string program, string first, string bot, int frames)
    {
        string home = Path.Combine(_dir, name);
        Directory.CreateDirectory(home);
        string report = Path.Combine(home, "report.json");
        var psi = new ProcessStartInfo(program,
            $"{first} --headless --seed 7 --frames {frames} --autoplay {bot} --report \"{report}\" {XvfbRun.FolderArguments(home)}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        XvfbRun.IsolateFolders(psi);
        psi.Environment["HOME"] = home;
        return new Run(Process.Start(psi)!, report);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class Run(Process process, string report)
    {
        private readonly Task<string> _out = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _err = process.StandardError.ReadToEndAsync();

        public string WaitForReport()
        {
            using (process)
            {
                if (!process.WaitForExit(300_000))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException("The game did not finish within 300 s.");
                }
                Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {_out.Result}{_err.Result}");
            }
            return File.ReadAllText(report);
        }
    }
}
