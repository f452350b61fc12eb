using System.Text.Json;

namespace Grindle.Playthrough.Tests.Window;

/// <summary>The scripted new player takes the guided first run to its end in the real window, at two frame caps.</summary>
public sealed class TutorialWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-tutorial-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [XvfbFact]
    public void The_guided_first_run_ends_in_the_window_at_sixty_and_thirty_frames_a_second()
    {
        // 25 s of game time at least (a slow display only stretches each frame), twice what the run needs.
        foreach (var (fps, frames) in new[] { (60, 1500), (30, 750) })
        {
            string folders = Path.Combine(_dir, $"run{fps}"), report = Path.Combine(_dir, $"tutorial{fps}.json");
            // However slowly a busy machine draws, the run lasts its frames; only a run that stops counting them fails.
            var (exit, output) = XvfbRun.RunWhileProgressing(
                $"--scene Gameplay --hidden-window --autoplay tutorial --fps {fps} --frames {frames} --report \"{report}\"", folders);
            Assert.True(exit == 0, $"exit {exit}: {output}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var tutorial = doc.RootElement.GetProperty("tutorial");
            Assert.True(tutorial.GetProperty("done").GetInt32() == 1, $"at {fps} fps the tutorial stopped at {tutorial.GetProperty("step")}");
            Assert.InRange(tutorial.GetProperty("seconds").GetDouble(), 1.0, 300.0);
        }
    }
}
