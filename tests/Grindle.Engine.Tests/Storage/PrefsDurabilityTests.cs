using System.Diagnostics;
using System.Reflection;
using System.Text;
using Grindle.Engine.Storage;
using Grindle.PrefsWriter;

namespace Grindle.Engine.Tests.Storage;

/// <summary>
/// Kills a process that is saving settings in a tight loop, at random moments, and checks what it left on
/// disk. Its own class so it runs alongside the quicker tests.
/// </summary>
public sealed class PrefsDurabilityTests : IDisposable
{
    private const int Kills = 200;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Killed_writer_leaves_the_last_or_the_next_snapshot_intact()
    {
        // Seeded so a failing kill pattern can be replayed.
        var random = new Random(7331);
        int stored = -1;

        for (int run = 0; run < Kills; run++)
        {
            var printed = RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 40)));

            // The writer resumed from what the previous check read back.
            Assert.Equal(stored + 1, printed[0]);
            int last = printed[^1];

            int gen = ReadSnapshot(run);
            // Printing follows Save, so the kill may land after a commit but before its line.
            Assert.True(gen == last || gen == last + 1,
                $"run {run}: file holds generation {gen}, but the writer last reported {last}");
            stored = gen;
        }
    }

    /// <summary>Reopens the file the way the game would and checks it holds one whole snapshot.</summary>
    private int ReadSnapshot(int run)
    {
        using var log = new LogCapture();
        using var store = SqlitePrefsStore.Open(_dir.PrefsFile);

        Assert.IsType<SqlitePrefsStore>(store);
        Assert.Empty(_dir.CorruptFiles());
        Assert.Empty(log.Warnings);

        int gen = store.GetInt(SnapshotLayout.GenKey, -1);
        Assert.True(gen >= 0, $"run {run}: no generation stored");
        for (int i = 0; i < SnapshotLayout.IntKeyCount; i++)
            Assert.True(gen == store.GetInt(SnapshotLayout.IntKey(i), -1),
                $"run {run}: {SnapshotLayout.IntKey(i)} is from another generation than {gen}");
        Assert.Equal(SnapshotLayout.StringFor(gen), store.GetString(SnapshotLayout.StringKey));
        Assert.Equal(SnapshotLayout.FloatFor(gen), store.GetFloat(SnapshotLayout.FloatKey, -1f));
        return gen;
    }

    /// <summary>Starts the writer, lets it save for <paramref name="after"/> past its first report, kills it,
    /// and returns every generation it reported.</summary>
    private List<int> RunAndKill(TimeSpan after)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { WriterPath(), _dir.PrefsFile },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var stderr = new StringBuilder();
        using var writer = Process.Start(start) ?? throw new InvalidOperationException("writer did not start");
        writer.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        writer.BeginErrorReadLine();

        string? first;
        try
        {
            var firstLine = writer.StandardOutput.ReadLineAsync();
            // A hang guard, not a timing check: a healthy writer reports within milliseconds.
            first = firstLine.Wait(Patience) ? firstLine.Result : null;
        }
        finally
        {
            if (!writer.HasExited) Thread.Sleep(after);
            // Process.Kill is SIGKILL on Unix: no handlers, no flushing, no disposing.
            writer.Kill();
            writer.WaitForExit();
        }

        string rest = writer.StandardOutput.ReadToEnd();
        if (first is null) Assert.Fail($"writer reported nothing; stderr:\n{stderr}");

        var printed = new List<int> { int.Parse(first) };
        // A line cut off by the kill was never fully reported, so only complete lines count.
        int end = rest.LastIndexOf('\n');
        if (end >= 0)
            printed.AddRange(rest[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
        for (int i = 1; i < printed.Count; i++) Assert.Equal(printed[i - 1] + 1, printed[i]);
        return printed;
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host
        ? host
        : "dotnet";

    private static string WriterPath()
    {
        string? path = typeof(PrefsDurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PrefsWriterPath")?.Value;
        Assert.True(File.Exists(path), $"writer not built at '{path}'; build the solution or the test project");
        return path!;
    }
}
