using System.Diagnostics;

namespace Grindle.Playthrough.Tests.Window;

/// <summary>Runs the built game under a virtual X display.</summary>
internal static class XvfbRun
{
    public static readonly string? Path = Find("xvfb-run");

    /// <summary>Running under CI, where the window tests must run.</summary>
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = System.IO.Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The game's build output beside this test's (same configuration).</summary>
    public static string GameDll()
    {
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Grindle.sln"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Grindle.sln not found above the test folder.");
        var config = new DirectoryInfo(here).Parent!.Name; // …/bin/<Configuration>/net10.0/
        var dll = System.IO.Path.Combine(dir.FullName, "src", "Grindle", "bin", config, "net10.0", "Grindle.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The game is not built at {dll}.");
        return dll;
    }

    /// <summary>Points the game's data, state and config folders at a fresh temporary folder, away from the user's.</summary>
    public static void IsolateFolders(ProcessStartInfo psi)
    {
        string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grindle-window-" + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_DATA_HOME"] = System.IO.Path.Combine(root, "data");
        psi.Environment["XDG_STATE_HOME"] = System.IO.Path.Combine(root, "state");
        psi.Environment["XDG_CONFIG_HOME"] = System.IO.Path.Combine(root, "config");
    }

    /// <summary>
    /// Runs the game under xvfb-run with its data, log and screenshot folders inside <paramref name="folders"/>
    /// (a temporary folder the caller owns), so nothing lands in the user's own folders.
    /// </summary>
    public static (int Exit, string Output) Run(string arguments, string folders, int timeoutMs = 120_000)
    {
        using var p = Start(arguments, folders, "");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeoutMs / 1000} s.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Like <see cref="Run"/>, but for a long run: it waits for as long as the game keeps counting frames (its
    /// --progress file), however slowly a loaded machine draws them, and gives up only when no frame has been
    /// counted for <paramref name="stallMs"/> — a hang guard, far above the time between two updates.
    /// </summary>
    public static (int Exit, string Output) RunWhileProgressing(string arguments, string folders, int stallMs = 300_000)
    {
        string progress = System.IO.Path.Combine(folders, "progress.txt");
        Directory.CreateDirectory(folders);
        using var p = Start(arguments, folders, $" --progress \"{progress}\"");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        string last = "";
        var sinceChange = Stopwatch.StartNew();
        while (!p.WaitForExit(500))
        {
            string now = ReadProgress(progress);
            if (now != last)
            {
                last = now;
                sinceChange.Restart();
            }
            else if (sinceChange.ElapsedMilliseconds > stallMs)
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game counted no frame for {stallMs / 1000} s (last: {(last.Length == 0 ? "none" : last.Trim())}).");
            }
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string ReadProgress(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
    }

    private static Process Start(string arguments, string folders, string extra)
    {
        if (Path is null) throw new InvalidOperationException("xvfb-run is not installed, and under CI the window tests must run (Debian: apt-get install xvfb xauth).");
        // xvfb-run -a races when several start at once (the tests run in parallel): each starts its
        // search for a free display at its own random number.
        int start = Random.Shared.Next(200, 30_000);
        var psi = new ProcessStartInfo(Path, $"-a -n {start} -s \"-screen 0 1280x720x24\" dotnet \"{GameDll()}\" {arguments} {FolderArguments(folders)}{extra}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        IsolateFolders(psi);
        return Process.Start(psi)!;
    }

    /// <summary>The options that keep a run's data, log, settings and screenshots inside a folder.</summary>
    public static string FolderArguments(string folders) =>
        $"--data-dir \"{System.IO.Path.Combine(folders, "data")}\" --log-dir \"{System.IO.Path.Combine(folders, "logs")}\" " +
        $"--config-dir \"{System.IO.Path.Combine(folders, "config")}\" --screenshot-dir \"{System.IO.Path.Combine(folders, "shots")}\"";
}
