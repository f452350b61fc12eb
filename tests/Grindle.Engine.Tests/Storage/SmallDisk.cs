using System.Diagnostics;

namespace Grindle.Engine.Tests.Storage;

/// <summary>
/// A tiny file system of its own (tmpfs), so a test can fill the disk the settings live on without
/// touching the machine's. Needs Linux and the right to mount (root); <see cref="Unavailable"/> says why not.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Why = new(Probe);

    public SmallDisk(int kilobytes = 512)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grindle-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path) != 0)
            throw new InvalidOperationException($"could not mount a small disk at {Path}");
    }

    public string Path { get; }

    public string PrefsFile => System.IO.Path.Combine(Path, "prefs.db");

    /// <summary>Null where a small disk can be made; else why not.</summary>
    public static string? Unavailable => Why.Value;

    /// <summary>Fills what is left of the disk with one file (blocks and all).</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // No space left: what the test wants.
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk needs Linux (tmpfs)";
        if (Environment.UserName != "root") return "a small disk needs the right to mount (run as root)";
        try
        {
            using var disk = new SmallDisk(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "mounting a small disk failed here: " + e.Message;
        }
    }

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
