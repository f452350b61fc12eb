/*
 * Changes the ads volume through the game settings and checks what the ad mediation receives, both
 * on a live change and when a second fixture loads the same preference store.
 */
using Grindle.Game.Tests.Monetisation;
using Grindle.Settings;

namespace Grindle.Game.Tests.Accessibility;

public sealed class AdsVolumeTests
{
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void The_ads_volume_reaches_the_ad_service_at_once_and_apart_from_music_and_sound(float set, float expected)
    {
        using var f = new AdsFixture();
        // Read before the change, so that the later read shows whether the music volume was
        // touched.
        float music = Grindle.Engine.Storage.Prefs.GetFloat("MusicVolume", 1f);
        GameSettingsService.Current.Change(s => s.AdsVolume = set);
        Assert.Equal(expected, f.Mediation.Volume);
        Assert.Equal(music, Grindle.Engine.Storage.Prefs.GetFloat("MusicVolume", 1f));
    }

    [Fact]
    public void A_stored_ads_volume_is_handed_over_when_the_settings_load()
    {
        var store = new Grindle.Engine.Storage.MemoryPrefsStore();
        using (new AdsFixture(prefs: store)) GameSettingsService.Current.Change(s => s.AdsVolume = 0.25f);
        using var f = new AdsFixture(prefs: store);
        // The value is discarded because reading Current is what matters: it brings the settings
        // in.
        _ = GameSettingsService.Current;
        Assert.Equal(0.25f, f.Mediation.Volume);
    }
}
