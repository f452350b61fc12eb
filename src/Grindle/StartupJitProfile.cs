using System.Runtime;
using Grindle.Engine.Storage;

namespace Grindle.App;

/// <summary>
/// The runtime's start-up profile (multi-core JIT): each launch records which methods it compiled, and the
/// next launch of the same kind compiles those on a spare core ahead of the main thread. It lives in the
/// log folder (the game's state folder, or --log-dir), one file per kind of launch — window or headless,
/// and the first scene — since each starts through different code. Where the folder cannot be written the
/// runtime quietly does without.
/// </summary>
internal static class StartupJitProfile
{
    public static void Start(LaunchOptions options)
    {
        try
        {
            string dir = options.LogDir ?? DataPaths.LogDirectory();
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            string kind = options.Headless ? "headless" : "window";
            string scene = options.GalleryDir is not null ? "gallery" : options.Scene ?? "start";
            ProfileOptimization.StartProfile($"startup-{kind}-{Sanitise(scene)}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a speed-up: the game starts the same without it.
        }
    }

    private static string Sanitise(string name)
    {
        Span<char> chars = stackalloc char[Math.Min(name.Length, 40)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsAsciiLetterOrDigit(name[i]) ? name[i] : '_';
        return new string(chars);
    }
}
