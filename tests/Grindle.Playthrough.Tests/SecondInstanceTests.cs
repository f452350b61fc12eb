using System.Diagnostics;
using Grindle.App;
using Grindle.Engine.Storage;
using Grindle.Scenes;

namespace Grindle.Playthrough.Tests;

/// <summary>
/// Two copies of the game on one data folder would each write their whole table over the other's and
/// interleave their records: the second copy must stand back, and the first must not notice.
/// </summary>
public sealed class SecondInstanceTests : IDisposable
{
    // A hang guard, far above what a first save takes.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "grindle-second-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private LaunchOptions Options(string data, params string[] args)
    {
        var o = LaunchOptions.Parse([.. args, "--data-dir", data, "--config-dir", Path.Combine(_root, "config")]);
        o.LogDir = Path.Combine(_root, "logs");
        return o;
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_with_code_5_and_leaves_the_first_one_saving()
    {
        string data = Path.Combine(_root, "data");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Grindle.dll"), "--headless", "--scene", SaveTestScene.Name,
                "--data-dir", data, "--log-dir", Path.Combine(_root, "first-logs"), "--config-dir", Path.Combine(_root, "config"), "--frames", "100000000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var first = Process.Start(start)!;
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // The first copy's own progress: a save has reached its file.
            string file = DataPaths.PrefsFile(data);
            var guard = Stopwatch.StartNew();
            while (!first.HasExited && guard.Elapsed < Patience && !(File.Exists(file) && new FileInfo(file).Length >= 8192))
                Thread.Sleep(5);
            Assert.False(first.HasExited, "the first copy ended by itself");
            Assert.True(File.Exists(file), "the first copy saved nothing");

            int exit = GameApp.Run(Options(data, "--headless", "--frames", "30", "--scene", SaveTestScene.Name));
            Assert.Equal(GameApp.ExitAlreadyRunning, exit);
            Assert.False(first.HasExited, "the first copy stopped when the second started");
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }

        // With the first copy gone, the folder is free again, and what the first one saved is whole.
        Assert.Equal(GameApp.ExitOk, GameApp.Run(Options(data, "--headless", "--frames", "3", "--scene", SaveTestScene.Name)));
    }
}
