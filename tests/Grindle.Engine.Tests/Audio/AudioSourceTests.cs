/*
 * Checks when audio sources play and how many voices they hold, in frames of 0.02 s. Each test
 * builds its source inside the fixture's callback, so the clip plays as the scene starts. Frames
 * then moves time on, so a clip's length becomes a number of frames.
 */
using Grindle.Engine.Audio;
using Grindle.Engine.Core;

namespace Grindle.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// One sample per millisecond: 0.5 s gives 500 samples at 1000 Hz.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_clip_plays_for_its_length_of_real_time_even_with_the_game_paused()
    {
        AudioSource src = null!;
        using var fx = new EngineFixture(_ =>
        {
            src = new Node("Speaker").AddComponent<AudioSource>();
            src.Clip = Clip(0.5f);
        });
        fx.Context.Time.TimeScale = 0f;
        Assert.True(src.IsPlaying); // played on start
        // 24 frames are 0.48 s, just short of the 0.5 s clip; two more make 0.52 s.
        fx.Frames(24);
        Assert.True(src.IsPlaying);
        fx.Frames(2);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // 4 s is eight lengths of the clip, so only looping keeps it playing.
        fx.Frames(200);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_playing_clip_and_stop_with_the_source()
    {
        AudioSource src = null!;
        using var fx = new EngineFixture(_ =>
        {
            src = new Node("Speaker").AddComponent<AudioSource>();
            src.Clip = Clip(1f);
            src.Loop = true;
        });
        var device = (NullAudioDevice)AudioSubsystem.For(fx.Context).Device;
        src.PlayOneShot(Clip(0.1f), 0.5f);
        src.PlayOneShot(Clip(0.3f));
        Assert.Equal(3, device.VoiceCount);
        fx.Frames(10); // 0.2 s: the first one-shot is over
        Assert.Equal(1, src.OneShotCount);
        Assert.True(src.IsPlaying);

        src.Enabled = false;
        // Disabling also cuts the 0.3 s one-shot, which had 0.1 s left.
        Assert.Equal(0, device.VoiceCount);
        Assert.False(src.IsPlaying);
        src.PlayOneShot(Clip(0.1f)); // a disabled source stays quiet
        Assert.Equal(0, device.VoiceCount);

        src.Enabled = true; // plays on start again, like music coming back after its volume returns
        Assert.True(src.IsPlaying);
        Assert.Equal(1, device.VoiceCount);
    }

    [Fact]
    public void Swapping_in_a_real_device_carries_a_playing_loop_over()
    {
        AudioSource src = null!;
        using var fx = new EngineFixture(_ =>
        {
            src = new Node("Music").AddComponent<AudioSource>();
            src.Clip = Clip(2f);
            src.Loop = true;
        });
        var next = new NullAudioDevice();
        AudioSubsystem.For(fx.Context).Device = next;
        // The new device starts empty, so its one voice is the loop moved across.
        Assert.Equal(1, next.VoiceCount);
        Assert.True(src.IsPlaying);
    }
}
