/*
 * Checks the path a volume takes: a slider move goes to AudioManager, which clamps it and stores
 * it in Prefs, and from there to the AudioSource objects that a SoundController looks after.
 * Scenes are given as a name with a build callback, and the callbacks pass their components out
 * through captured locals, which stay null until LoadImmediately has run the callback. Other tests
 * cover a manager kept across loads, a controller with no manager, and two engines alive at once.
 */
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;
using Grindle.FrontEnd;

namespace Grindle.Game.Tests.FrontEnd;

public class AudioTests
{
    [Fact]
    public void The_audio_manager_is_kept_across_loads_and_a_later_copy_destroys_its_own_node()
    {
        // Both scenes share this builder, so loading B brings in a second manager while the first
        // is still alive.
        static void Build(Scene s)
        {
            var n = s.CreateNode("Audio");
            n.AddComponent<AudioManager>();
            n.AddComponent<AudioSource>();
        }
        using var f = new FrontEndFixture(("A", Build), ("B", Build));
        f.Context.Scenes.LoadImmediately("A");
        var first = AudioManager.Instance;
        Assert.NotNull(first);
        f.Context.Scenes.LoadImmediately("B");
        f.Frames(1);
        f.Context.Scenes.LoadImmediately("A");
        f.Frames(1);
        Assert.Same(first, AudioManager.Instance);
        var all = new List<AudioManager>();
        // Inactive nodes are searched too, so a copy that was only switched off would still be
        // counted and fail the test.
        f.Context.Scenes.FindAll(all, includeInactive: true);
        Assert.Single(all);
        Assert.Null(f.Context.Scenes.ActiveScene!.FindByName("Audio")); // the copy took its sound source with it
    }

    /// <summary>
    /// The cases are a value inside 0..1 that passes unchanged, one below it (-0.2 becomes 0) and
    /// one above it (1.3 becomes 1).
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.35f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.3f, 1f)]
    public void A_slider_move_is_stored_clamped_and_reaches_the_sources_and_the_next_start(float moved, float stored)
    {
        Slider music = null!;
        AudioSource source = null!;
        using var f = new FrontEndFixture(("Menu", s =>
        {
            music = RectTransform.Create("Music", Canvas.CreateScreenCanvas("C").Node).Node.AddComponent<Slider>();
            music.MinValue = -1f; // lets code move it past 0..1, as the manager must clamp anyway
            music.MaxValue = 2f;
            var manager = s.CreateNode("Audio").AddComponent<AudioManager>();
            manager.musicSlider = music;
            var sound = s.CreateNode("Sound").AddComponent<SoundController>();
            source = sound.Node.AddComponent<AudioSource>();
            sound.musicSources.Add(source);
        }
        ));
        f.Context.Scenes.LoadImmediately("Menu");
        f.Frames(1);
        music.Value = moved;
        // The fallback of -1 lies outside the clamped range, so a key that was never written fails
        // here instead of passing as 0.
        Assert.Equal(stored, Prefs.GetFloat(AudioManager.MusicKey, -1f), 3);
        Assert.Equal(stored, AudioManager.Instance!.MusicVolume, 3);
        Assert.Equal(stored, source.Volume, 3);
        // A volume equal to SoundController.Silent counts as silence: the source must be enabled
        // only above it.
        Assert.Equal(stored > SoundController.Silent, source.Enabled);

        AudioManager.Instance.RestoringSettings();
        Assert.Equal(stored, music.Value, 3); // the slider follows the stored value back
    }

    [Fact]
    public void Without_a_manager_the_controller_uses_the_stored_volumes_or_its_defaults_and_silence_plays_nothing()
    {
        SoundController sound = null!;
        AudioSource music = null!, sfx = null!;
        using var f = new FrontEndFixture(("Play", s =>
        {
            sound = s.CreateNode("Sound").AddComponent<SoundController>();
            music = sound.Node.AddComponent<AudioSource>();
            sfx = s.CreateNode("Sfx").AddComponent<AudioSource>();
            sound.musicSources.Add(music);
            sound.sfxSource = sfx;
        }
        ));
        f.Context.Scenes.LoadImmediately("Play");
        f.Frames(1);
        // No music volume has been stored at this point, so 0.4 is the controller's own default.
        Assert.Equal(0.4f, music.Volume, 3);

        // Stored after the controller has started, so PlaySfx must respect the value as it is at
        // the time of the call.
        Prefs.SetFloat(AudioManager.SoundKey, 0f);
        var clip = GameSoundsProbe.Clip;
        sound.PlaySfx(clip, 1f);
        // The clip serves as the sign of playback: a source that was never given one has played
        // nothing.
        Assert.Null(sfx.Clip);
    }

    private static class GameSoundsProbe
    {
        public static AudioClip Clip => Grindle.Content.GameSounds.UiClick;
    }

    [Fact]
    public void Volume_changes_reach_only_the_sound_controller_of_their_own_engine()
    {
        (FrontEndFixture F, Slider Music, AudioSource Source) Start()
        {
            Slider music = null!;
            AudioSource source = null!;
            var f = new FrontEndFixture(("Menu", s =>
            {
                music = RectTransform.Create("Music", Canvas.CreateScreenCanvas("C").Node).Node.AddComponent<Slider>();
                s.CreateNode("Audio").AddComponent<AudioManager>().musicSlider = music;
                var sound = s.CreateNode("Sound").AddComponent<SoundController>();
                source = sound.Node.AddComponent<AudioSource>();
                sound.musicSources.Add(source);
            }
            ));
            f.Context.Scenes.LoadImmediately("Menu");
            f.Frames(1);
            return (f, music, source);
        }

        var a = Start();
        using var fa = a.F;
        var b = Start();
        using var fb = b.F;
        // Engine b was built last, so a's context is made current just for this move; b's slider
        // is then moved without a switch.
        using (a.F.Context.MakeCurrent()) a.Music.Value = 0.25f;
        b.Music.Value = 0.75f;

        // The two values differ so that a leak shows: if b's later move reached both engines, this
        // source would read 0.75.
        Assert.Equal(0.25f, a.Source.Volume, 3);
        Assert.Equal(0.75f, b.Source.Volume, 3);
    }
}
