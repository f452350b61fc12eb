using System.Text.Json;
using Grindle.App;

namespace Grindle.Playthrough.Tests.Window;

/// <summary>The chaos player in the real window (the real pointer lock, the real keyboard refresh), at two frame caps.</summary>
public sealed class ChaosWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-chaos-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [XvfbFact]
    public void In_the_window_at_sixty_and_thirty_frames_a_second_chaos_never_strands_the_player()
    {
        // Past the guided first run into the loop's ads and offers: 100 s of game time at least.
        foreach (var (fps, frames) in new[] { (60, 6000), (30, 3000) })
        {
            string folders = Path.Combine(_dir, $"run{fps}"), report = Path.Combine(_dir, $"chaos{fps}.json");
            var (exit, output) = XvfbRun.Run(
                $"--hidden-window --autoplay chaos --seed {fps} --fps {fps} --frames {frames} --report \"{report}\"",
                folders, timeoutMs: 600_000);
            Assert.True(exit == 0, $"exit {exit}: {output}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var focus = doc.RootElement.GetProperty("focus");
            Assert.True(focus.GetProperty("stuckFrames").GetInt64() == 0, $"at {fps} fps: {focus}");
            Assert.True(focus.GetProperty("lockedWhileModal").GetInt64() == 0, $"at {fps} fps: {focus}");
            Assert.True(focus.GetProperty("adsOverPanels").GetInt64() == 0, $"at {fps} fps: {focus}");

            // The game the window's chaos left behind still plays: a loop player on its folder sells.
            string loopReport = Path.Combine(_dir, $"loop{fps}.json");
            var o = LaunchOptions.Parse(new[] { "--headless", "--autoplay", "loop", "--frames", "20000", "--report", loopReport,
                "--data-dir", Path.Combine(folders, "data"), "--config-dir", Path.Combine(folders, "config") });
            o.LogDir = Path.Combine(folders, "logs-loop");
            Assert.Equal(GameApp.ExitOk, GameApp.Run(o));
            using var loop = JsonDocument.Parse(File.ReadAllText(loopReport));
            Assert.True(loop.RootElement.GetProperty("sell").GetProperty("sales").GetInt32() >= 1, $"at {fps} fps the loop player sold nothing after the chaos");
        }
    }
}
