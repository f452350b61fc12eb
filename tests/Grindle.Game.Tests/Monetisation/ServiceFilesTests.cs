/*
 * Covers three helpers of the platform layer: the line file that rotates by size, the settings
 * file with its generated keys, and the shortening of secrets for display. xUnit creates a new
 * instance for each test, so each gets its own folder name under the temp directory, and Dispose
 * removes what was written there.
 */
using Grindle.Platform;
using Grindle.Platform.Settings;

namespace Grindle.Game.Tests.Monetisation;

public sealed class ServiceFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grindle-files-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The secrets test creates no folder. Deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_lines_file_moves_aside_when_the_next_line_would_pass_its_limit_and_keeps_every_line_whole()
    {
        var file = new JsonLinesFile(Path.Combine(_dir, "events.jsonl"), maxBytes: 100);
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
        var second = ServicesSettingsFile.LoadOrCreate(_dir, out warning);
        Assert.Null(warning);
        Assert.Equal(first.Mediation.SdkKey, second.Mediation.SdkKey);
        Assert.Equal(first.Mediation.BannerUnitId, second.Mediation.BannerUnitId);
        Assert.Equal(first.Attribution.AppKey, second.Attribution.AppKey);
    }

    /// <summary>
    /// "abcd" shows only the ellipsis, because its last four characters would be the whole secret.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh1234", "…1234")]
    [InlineData("abcd", "…")]
    [InlineData("", "(none)")]
    public void Secrets_show_at_most_their_last_four_characters(string secret, string shown) =>
        Assert.Equal(shown, Secrets.Tail(secret));
}
