/*
 * Reads each listed GameSounds clip and checks its raw samples for level, finite values, length
 * and a clean ending. The flag beside each name picks the ending rule: loops must join their last
 * sample to their first, one-shots must fade out.
 */
using Grindle.Content;
using Grindle.Engine.Audio;

namespace Grindle.Game.Tests.Content;

public sealed class GameSoundsTests
{
    public static TheoryData<string, bool> Sounds => new()
    {
        { nameof(GameSounds.SweepLoop), true },
        { nameof(GameSounds.FanWhooshLoop), true },
        { nameof(GameSounds.AmbientMusicLoop), true },
        { nameof(GameSounds.Pick), false },
        { nameof(GameSounds.Drop), false },
        { nameof(GameSounds.Spawn), false },
        { nameof(GameSounds.CoinChime), false },
        { nameof(GameSounds.UiClick), false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sounds_are_audible_unclipped_and_loops_have_no_seam(string name, bool loop)
    {
        // The clips are static properties, so they are fetched by name with a null target; a name
        // that is not a public property fails here.
        var clip = (AudioClip)typeof(GameSounds).GetProperty(name)!.GetValue(null)!;
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        if (loop)
        {
            Assert.True(clip.Length >= 1.5f, "a loop long enough not to drone");
            // Wrapping from the last sample to the first must not click: a small step, like any other.
            float seam = MathF.Abs(clip.Samples[^1] - clip.Samples[0]);
            // The allowed step grows with loudness: a peak of 0.5 permits less than 0.07, and the
            // constant 0.02 keeps quiet loops from being judged too strictly.
            Assert.True(seam < 0.1f * peak + 0.02f, $"seam step {seam}");
        }
        else
        {
            Assert.InRange(clip.Length, 0.02f, 1f);
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.05f * peak, "short sounds end in silence");
        }
    }
}
