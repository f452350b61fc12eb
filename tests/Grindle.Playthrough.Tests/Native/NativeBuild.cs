using System.Diagnostics;
using Grindle.Playthrough.Tests.Window;

namespace Grindle.Playthrough.Tests.Native;

/// <summary>
/// The game compiled ahead of time, as players install it: published once per test run into a temporary
/// folder (its own intermediate files too, so the test builds beside it are never touched), shared by the
/// tests of <see cref="NativeBuildCollection"/> and deleted at the end.
/// </summary>
public sealed class NativeBuild : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "grindle-native-" + Guid.NewGuid().ToString("N"));
    private readonly Lazy<string> _executable;

    public NativeBuild() => _executable = new Lazy<string>(Publish);

    /// <summary>Why the native build cannot be made here, or null when its tools are installed.</summary>
    public static string? Missing
    {
        get
        {
            var missing = new[] { "clang", "ld.lld" }.Where(t => Which(t) is null).ToList();
            return missing.Count == 0 ? null : $"{string.Join(" and ", missing)} not installed (Debian: apt-get install clang lld zlib1g-dev)";
        }
    }

    /// <summary>The published executable; publishes on first use.</summary>
    public string Executable => _executable.Value;

    private string Publish()
    {
        string repo = Repository();
        string output = Path.Combine(_root, "out");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repo,
        };
        foreach (var a in new[]
                 {
                     "publish", Path.Combine(repo, "src", "Grindle"), "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true",
                     "-warnaserror", "--artifacts-path", Path.Combine(_root, "artifacts"), "-o", output, "-nologo",
                 })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A hang guard only: the publish takes a minute or two.
        if (!p.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The native publish did not finish within 20 minutes.");
        }
        string exe = Path.Combine(output, "Grindle");
        if (p.ExitCode != 0 || !File.Exists(exe))
            throw new InvalidOperationException($"The native publish failed (exit {p.ExitCode}):\n{stdout.Result}{stderr.Result}");
        return exe;
    }

    private static string Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Grindle.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Grindle.sln not found above the test folder.");
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>True under CI, where the native build must be tested.</summary>
    public static bool Required => XvfbRun.OnCi;
}
