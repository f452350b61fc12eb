/*
 * Exercises the files that the platform services keep on disk: the rotating lines file, the
 * settings file with its generated keys, and the analytics and attribution records. Tests that
 * touch the disk work in a temporary folder of their own, run the real class against it, and then
 * inspect the files or the returned settings. The last test checks the masking of secrets
 * directly, without a file.
 */
using System.Diagnostics;
using Grindle.Platform;
using Grindle.Platform.Analytics;
using Grindle.Platform.Attribution;
using Grindle.Platform.Settings;

namespace Grindle.Game.Tests.Monetisation;

public sealed class ServiceFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own path. The
    /// folder is not created here; a test that has to plant something in it first creates it
    /// itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-files-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never wrote anything has no folder to delete; the DirectoryNotFoundException
        // this raises is an IOException and is swallowed too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_lines_file_moves_aside_when_the_next_line_would_pass_its_limit_and_keeps_every_line_whole()
    {
        var file = new JsonLinesFile(Path.Combine(_dir, "events.jsonl"), maxBytes: 100);
        // A line is 26 bytes before its line end, so three fit into 100 bytes and a fourth would
        // pass the limit. Seven lines therefore move the file aside twice, leaving number 6 in the
        // current file.
        for (int i = 0; i < 7; i++) file.Append($"{{\"n\":{i},\"pad\":\"xxxxxxxxxx\"}}");
        var current = File.ReadAllLines(file.Path);
        var rotated = File.ReadAllLines(file.RotatedPath);
        Assert.True(new FileInfo(file.Path).Length <= 100);
        Assert.True(new FileInfo(file.RotatedPath).Length <= 100);
        Assert.All(current.Concat(rotated), l => Assert.StartsWith("{\"n\":", l));
        Assert.Equal("{\"n\":6,\"pad\":\"xxxxxxxxxx\"}", current[^1]);
    }

    [Fact]
    public void The_settings_file_is_made_once_with_fresh_keys_and_read_back_the_same_next_time()
    {
        var first = ServicesSettingsFile.LoadOrCreate(_dir, out string? warning);
        Assert.Null(warning);
        Assert.True(File.Exists(Path.Combine(_dir, ServicesSettingsFile.FileName)));
        Assert.Equal(86, first.Mediation.SdkKey.Length);
        Assert.Matches("^[0-9a-f]{16}$", first.Mediation.RewardedUnitId);
        // Generated keys would differ if the second call made new ones, so equal keys prove that
        // the file was read back.
        var second = ServicesSettingsFile.LoadOrCreate(_dir, out warning);
        Assert.Null(warning);
        Assert.Equal(first.Mediation.SdkKey, second.Mediation.SdkKey);
        Assert.Equal(first.Mediation.BannerUnitId, second.Mediation.BannerUnitId);
        Assert.Equal(first.Attribution.AppKey, second.Attribution.AppKey);
    }

    // A pipe would block the read until a writer comes; a device never ends. Neither is a settings file.
    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to /dev/urandom")]
    [InlineData("a folder")]
    public void A_settings_file_that_is_not_a_regular_file_is_refused_at_once_with_the_defaults(string kind)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, ServicesSettingsFile.FileName);
        switch (kind)
        {
            case "a FIFO":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    // Without this check a failed mkfifo would leave no file at all, and the test
                    // would no longer be about a pipe.
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // Cuts off the words before the target: "a link to /dev/zero" leaves "/dev/zero".
                File.CreateSymbolicLink(path, kind["a link to ".Length..]);
                break;
        }

        ServicesSettings? settings = null;
        string? warning = null;
        // A background thread cannot keep the test process alive if the read hangs, and Join makes
        // the two captured results visible to this thread.
        var reader = new Thread(() => settings = ServicesSettingsFile.LoadOrCreate(_dir, out warning)) { IsBackground = true };
        reader.Start();
        // A hang guard, far above the milliseconds a refusal takes.
        Assert.True(reader.Join(TimeSpan.FromSeconds(60)), $"reading {kind} as the settings file hung");
        Assert.NotNull(settings);
        Assert.StartsWith("ServicesSettings: refused", warning);
        Assert.Contains("not a regular file", warning);
        // A refusal still hands back usable settings: a full-length key and the default fill rate.
        Assert.Equal(86, settings.Mediation.SdkKey.Length);
        Assert.Equal(new ServicesSettings().Mediation.FillRate, settings.Mediation.FillRate);
    }

    // Ad unit ids are account ids like the keys: the records on disk show only their last four characters.
    [Theory]
    [InlineData("analytics impression")]
    [InlineData("attribution impression")]
    [InlineData("attribution click")]
    public void Ad_unit_ids_are_written_to_the_records_by_their_last_four_characters(string record)
    {
        const string Unit = "0123456789abcdef";
        string file;
        switch (record)
        {
            case "analytics impression":
                // Disposed before the file is read below, so whatever the service writes or closes
                // on disposal is done by then.
                using (var analytics = new LocalAnalyticsService(new AnalyticsSettings(), _dir))
                    analytics.LogEvent("ad_impression", [AnalyticsParameter.Of("ad_unit_name", Unit), AnalyticsParameter.Of("ad_format", "BANNER")]);
                file = LocalAnalyticsService.EventsFileName;
                break;
            default:
                using (var attribution = new LocalAttributionService(_dir))
                {
                    if (record == "attribution click") attribution.TrackAdClick(new AttributionClick("Local", 1, Unit, "local", null));
                    else attribution.TrackAdImpression(new AttributionImpression("Local", "local", "app", Unit, 1, 2.5, "USD", true, null));
                }
                file = LocalAttributionService.RecordsFileName;
                break;
        }
        string text = File.ReadAllText(Path.Combine(_dir, file));
        Assert.DoesNotContain(Unit, text);
        Assert.Contains("\"…cdef\"", System.Text.RegularExpressions.Regex.Unescape(text));
    }

    /// <summary>
    /// A secret of exactly four characters shows none of them, since its last four would be the
    /// whole secret; an empty one is reported as "(none)".
    /// </summary>
    [Theory]
    [InlineData("abcdefgh1234", "…1234")]
    [InlineData("abcd", "…")]
    [InlineData("", "(none)")]
    public void Secrets_show_at_most_their_last_four_characters(string secret, string shown) =>
        Assert.Equal(shown, Secrets.Tail(secret));
}
