using System.Diagnostics;
using System.Text.Json;
using Grindle.App;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Storage;
using Grindle.Scenes;
using Grindle.Startup;

namespace Grindle.Playthrough.Tests;

/// <summary>
/// Cleaning survives a kill: the real game process plays (the guided first run, then cleaning) until its own
/// save holds ground cleaned during play, is killed (SIGKILL: no quit, no focus loss, no scene change), and the
/// next launch finds that ground cleaned again.
/// </summary>
public sealed class CleaningKillTests : IDisposable
{
    // Hang guards only, far above what a game needs to reach its first cleaning even on a loaded machine.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-clean-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void Ground_cleaned_in_play_is_back_after_the_game_is_killed()
    {
        string key = HomeGroundKey();
        var (stored, exited) = RunUntilGroundIsStoredThenKill(key);
        // Quitting writes the ground too: only a game still playing when killed shows the writes made in play.
        Assert.False(exited, "the game ended before it was killed");
        Assert.True(stored is not null, "no cleaned ground reached the file while the game played");

        string report = Path.Combine(_dir, "relaunch.json");
        var o = LaunchOptions.Parse(new[] { "--headless", "--scene", GameScenes.Gameplay, "--frames", "10", "--report", report, "--data-dir", Data, "--config-dir", Path.Combine(_dir, "config") });
        o.LogDir = Path.Combine(_dir, "logs2");
        Assert.Equal(GameApp.ExitOk, GameApp.Run(o));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // Nobody cleans in ten frames: every credited cell came back from the store.
        Assert.True(root.GetProperty("cleaning").GetProperty("cellsCredited").GetInt64() > 0, "the relaunch found no cleaned ground");
        Assert.Equal(0, root.GetProperty("engine").GetProperty("warnings").GetInt32());
    }

    /// <summary>The key the home crater's open ground is kept under (made by the scene itself, in memory).</summary>
    private static string HomeGroundKey()
    {
        var context = new EngineContext(1);
        using var scope = context.MakeCurrent();
        GameRegistration.Install(context);
        GameScenes.RegisterAll(context.Scenes);
        using var host = HeadlessHost.Create(context);
        context.Scenes.LoadImmediately(GameScenes.Gameplay);
        host.RunFrames(2);
        return Component.FindFirst<CleanShapeSystem>()!.OpenGroundKey;
    }

    /// <summary>
    /// Plays the cleaning bot in a child process until a copy of its file holds <paramref name="key"/>, then kills
    /// it; the stored text (or null), and whether the game had ended by itself first.
    /// </summary>
    private (string? Stored, bool Exited) RunUntilGroundIsStoredThenKill(string key)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { GamePath(), "--headless", "--autoplay", "clean", "--frames", "100000000", "--data-dir", Data, "--log-dir", Path.Combine(_dir, "logs"), "--config-dir", Path.Combine(_dir, "config") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string? stored = null;
        bool exited = false;
        var guard = Stopwatch.StartNew();
        try
        {
            // The game's own progress: what its saves put in the file (read from a copy, so the game's file is never touched).
            while (!game.HasExited && guard.Elapsed < Patience && (stored = ReadCopy(key)) is null) Thread.Sleep(100);
        }
        finally
        {
            exited = game.HasExited;
            // Process.Kill is SIGKILL on Unix: no handlers, no flushing, no leaving the scene.
            try { game.Kill(); } catch (InvalidOperationException) { }
            game.WaitForExit();
        }
        return (stored, exited);
    }

    private string? ReadCopy(string key)
    {
        string file = DataPaths.PrefsFile(Data), probe = Path.Combine(_dir, "probe");
        if (!File.Exists(file)) return null;
        try
        {
            if (Directory.Exists(probe)) Directory.Delete(probe, recursive: true);
            Directory.CreateDirectory(probe);
            string copy = DataPaths.PrefsFile(probe);
            using (var from = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var to = File.Create(copy))
                from.CopyTo(to);
            var context = new EngineContext(1);
            using var scope = context.MakeCurrent();
            GameRegistration.Install(context);
            context.Logger.StartCapture(); // a copy taken mid-save may be set aside: the next one will do
            using var store = SqlitePrefsStore.Open(copy);
            string text = store.GetString(key, "");
            return text.Length > 0 ? text : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string GamePath()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Grindle.dll");
        Assert.True(File.Exists(path), $"the game is not built at '{path}'");
        return path;
    }
}
