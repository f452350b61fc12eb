using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Core;

public class LogLineTests
{
    // A line written as characters must read exactly as the same line written as a string: in the file,
    // in the recent lines a crash report shows, and in the captured lines tests read.
    [Theory]
    [InlineData(LogLevel.Info, "[Attribution] Format: BANNER | Type: 5 | eCPM: $0.81 | Revenue: $0.0008", null)]
    [InlineData(LogLevel.Warning, "SandCoilSystem: assign Sand Coil Prefab.", "Sand Coils")]
    [InlineData(LogLevel.Error, "", null)]
    [InlineData(LogLevel.Info, "long", null)]
    public void A_line_written_as_characters_reads_as_the_same_line_written_as_a_string(LogLevel level, string text, string? context)
    {
        // "long" stands for a line past what the recent ring keeps without a string.
        if (text == "long") text = new string('y', Logger.RecentLineChars + 7);
        string dir = Path.Combine(Path.GetTempPath(), "grindle-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var logger = new Logger();
            logger.StartCapture();
            using (var sink = new FileLogSink(Path.Combine(dir, "game.log")))
            {
                logger.AddSink(sink);
                // The ring wraps past its capacity so span lines land in slots that held string lines.
                for (int i = 0; i < Logger.RecentCapacity + 3; i++)
                {
                    logger.Write(level, text, context);
                    logger.Write(level, text.ToCharArray().AsSpan(), context);
                }
            }
            var recent = logger.Recent();
            Assert.Equal(Logger.RecentCapacity, recent.Count);
            Assert.All(recent, e => Assert.Equal((level, text, context), (e.Level, e.Message, e.Context)));
            Assert.All(logger.Captured, e => Assert.Equal(text, e.Message));

            var lines = File.ReadAllLines(Path.Combine(dir, "game.log"));
            Assert.Equal(2 * (Logger.RecentCapacity + 3), lines.Length);
            var expected = recent[^1].ToString();
            // The time stamp differs line by line; the rest of each line is the string form's.
            Assert.All(lines, l => Assert.Equal(expected[12..], l[12..]));
            Assert.Equal(level == LogLevel.Warning ? 2 * (Logger.RecentCapacity + 3) : 0, logger.WarningCount);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
