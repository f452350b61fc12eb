/*
 * Covers the services that hang off an engine context or stand beside it: work posted from other
 * threads, seeded random numbers, the current context of each thread, and logging with file
 * rotation. The threading tests start a worker and join it before checking, so their results don't
 * depend on timing. The random and log tests use their objects directly, without a fixture.
 */
using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        using var f = new EngineFixture();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        EngineContext? seenContext = null;
        // Only the Post happens on the worker. The posted body waits in the dispatcher until the
        // main thread runs a frame, so ranOn is still -1 after the join.
        var worker = new Thread(() => f.Context.Dispatcher.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            seenContext = EngineContext.CurrentOrNull;
        }));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranOn);
        f.Frames(1);
        Assert.Equal(mainThread, ranOn);
        Assert.Same(f.Context, seenContext);
    }

    [Fact]
    public void Random_numbers_repeat_for_a_seed_and_differ_between_seeds()
    {
        static float[] Draw(int seed)
        {
            // Every draw starts a new generator, so equal results come from the seed and not from
            // shared state.
            var r = new RandomService(seed);
            return Enumerable.Range(0, 8).Select(_ => r.Range(0f, 100f)).ToArray();
        }
        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));
        var rs = new RandomService(9);
        for (int i = 0; i < 200; i++)
        {
            int v = rs.Range(2, 5);
            // For whole numbers the upper bound is left out: Range(2, 5) gives 2, 3 or 4.
            Assert.InRange(v, 2, 4);
            Assert.InRange(rs.Value, 0f, 1f);
        }
    }

    [Fact]
    public void Contexts_on_two_threads_do_not_see_each_other()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        float seenOnB = -1;
        using (a.MakeCurrent())
        {
            Time.TimeScale = 0.25f;
            var t = new Thread(() =>
            {
                // Time is static but reads the context current on the calling thread. The worker
                // therefore sees b's scale of 1 while a, current on the test's thread, is set to
                // 0.25.
                using (b.MakeCurrent()) seenOnB = Time.TimeScale;
            });
            t.Start();
            t.Join();
            Assert.Equal(0.25f, Time.TimeScale);
        }
        Assert.Equal(1f, seenOnB);
        Assert.Null(EngineContext.CurrentOrNull);
    }

    [Fact]
    public void Log_counts_levels_keeps_recent_lines_and_rotates_its_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "grindle-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var logger = new Logger();
            // The sink is closed at the end of this block, before its files are read and the
            // folder is deleted.
            using (var sink = new FileLogSink(Path.Combine(dir, "game.log"), maxBytes: 2_000, keepFiles: 2))
            {
                logger.AddSink(sink);
                // The 300 lines split evenly by i % 3, which gives the 100 warnings and 100 errors
                // checked below.
                for (int i = 0; i < 300; i++)
                    logger.Write(i % 3 == 0 ? LogLevel.Warning : i % 3 == 1 ? LogLevel.Error : LogLevel.Info, $"line {i:D3} " + new string('x', 40), i % 2 == 0 ? "Node" : null);
            }
            Assert.Equal(100, logger.WarningCount);
            Assert.Equal(100, logger.ErrorCount);
            var recent = logger.Recent();
            Assert.Equal(Logger.RecentCapacity, recent.Count);
            Assert.StartsWith("line 100", recent[0].Message);
            Assert.StartsWith("line 299", recent[^1].Message);

            var files = Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n).ToArray();
            // Two older files are kept beside the one being written; anything older has been
            // removed.
            Assert.Equal(new[] { "game.1.log", "game.2.log", "game.log" }, files);
            // Allows up to 200 bytes above the 2,000 limit, since a file may run a little over it.
            foreach (var file in Directory.GetFiles(dir)) Assert.True(new FileInfo(file).Length < 2_200);
            Assert.Contains("line 299", File.ReadAllText(Path.Combine(dir, "game.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
