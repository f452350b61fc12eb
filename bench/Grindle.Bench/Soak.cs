using System.Globalization;
using Grindle.Autoplay;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.UI;
using Grindle.Scenes;

namespace Grindle.Bench;

/// <summary>
/// The long run: the loop player plays the gameplay scene headless for an hour of game time (216,000
/// frames at 1/60 s) on an in-memory store, then the figures a leak or a stall would show are printed:
/// log errors and warnings, gen-2 collections and managed memory after the warm-up and at the end,
/// and the run report (shapes completed, coils, sales). Exit code 1 when an error was logged or an
/// island was left open. `dotnet run -c Release --project bench/Grindle.Bench -- soak [frames] [frame-time]`.
/// </summary>
internal static class Soak
{
    public const string Command = "soak";
    private const int WarmUpFrames = 3_600;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 216_000;
        float frameTime = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 1f / 60f;
        var context = new EngineContext(1);
        using var scope = context.MakeCurrent();
        InputUiSource.Connect(context);
        GameScenes.RegisterAll(context.Scenes);
        context.AddSubsystem(new LoopBot(context));
        using var host = HeadlessHost.Create(context, frameTime);
        context.Scenes.LoadImmediately(GameScenes.Gameplay);

        host.RunFrames(Math.Min(WarmUpFrames, frames));
        long memStart = GC.GetTotalMemory(forceFullCollection: true);
        int gen2Start = GC.CollectionCount(2);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        host.RunFrames(Math.Max(0, frames - WarmUpFrames));
        wall.Stop();
        int gen2 = GC.CollectionCount(2) - gen2Start;
        long memEnd = GC.GetTotalMemory(forceFullCollection: true);

        var report = new RunReport();
        report.AddEngineGroup(host);
        var contributors = new List<IReportContributor>();
        context.Scenes.FindAll(contributors, includeInactive: true);
        foreach (var c in contributors) c.Contribute(report);
        long completed = Convert.ToInt64(report.Get("shapes", "completed") ?? 0L, CultureInfo.InvariantCulture);
        long total = Convert.ToInt64(report.Get("shapes", "total") ?? 0L, CultureInfo.InvariantCulture);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"soak: {frames} frames of {frameTime:0.######} s ({frames * frameTime / 60f:0.#} min of game time) in {wall.Elapsed.TotalSeconds:0.#} s"));
        Console.WriteLine(string.Create(inv, $"soak: errors {context.Logger.ErrorCount}, warnings {context.Logger.WarningCount}"));
        Console.WriteLine(string.Create(inv, $"soak: gen-2 collections after the warm-up {gen2}"));
        Console.WriteLine(string.Create(inv, $"soak: managed memory after the warm-up {memStart / 1048576.0:0.00} MB, at the end {memEnd / 1048576.0:0.00} MB ({(memEnd - memStart) / 1048576.0:+0.00;-0.00} MB)"));
        Console.WriteLine(string.Create(inv, $"soak: shapes.completed {completed} of {total}"));
        Console.WriteLine(report.ToJson());
        return context.Logger.ErrorCount == 0 && completed == total ? 0 : 1;
    }
}
