using Grindle.Engine.Audio;
using static Grindle.Engine.Audio.ClipSynth;

namespace Grindle.Content;

/// <summary>
/// Every sound the game plays, synthesised once on first use — nothing is downloaded or shipped as a file.
/// Loops are built to repeat without a seam.
/// </summary>
public static class GameSounds
{
    private const int Rate = DefaultRate;

    private static AudioClip? _sweep, _pick, _drop, _spawn, _coin, _fan, _click, _deposit;

    // The longest to make (16 s of pad): made once, on whichever thread asks first — see PrefetchMusic.
    private static readonly Lazy<AudioClip> Music = new(MakeMusic, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> Calm = new(MakeCalmMusic, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Soft brushing noise whose brightness sweeps back and forth (cleaning).</summary>
    public static AudioClip SweepLoop => _sweep ??= MakeSweep();

    public static AudioClip Pick => _pick ??= Blip("Pick", 520f, 1040f, 0.12f);
    public static AudioClip Drop => _drop ??= Blip("Drop", 640f, 260f, 0.16f);
    public static AudioClip Spawn => _spawn ??= MakeSpawn();
    public static AudioClip CoinChime => _coin ??= MakeCoin();

    /// <summary>A coil arriving in the sell machine: a low thump with a sandy hiss.</summary>
    public static AudioClip Deposit => _deposit ??= MakeDeposit();

    /// <summary>The sell machine's fan: a low, pulsing whoosh.</summary>
    public static AudioClip FanWhooshLoop => _fan ??= MakeFan();

    public static AudioClip UiClick => _click ??= MakeClick();

    /// <summary>A slow four-chord pad with a soft arpeggio, 16 s, looping.</summary>
    public static AudioClip AmbientMusicLoop => Music.Value;

    /// <summary>A slower, softer pad with no arpeggio, 24 s, looping: for cleaning with nothing to chase.</summary>
    public static AudioClip CalmMusicLoop => Calm.Value;

    /// <summary>Starts making the music on a worker thread; <see cref="AmbientMusicLoop"/> then waits only for what is left.</summary>
    public static void PrefetchMusic()
    {
        if (Music.IsValueCreated) return;
        Volatile.Write(ref _musicUnderWay, true);
        Task.Run(() => Music.Value);
    }

    private static bool _musicUnderWay;

    /// <summary>The music is made: <see cref="AmbientMusicLoop"/> returns at once.</summary>
    public static bool AmbientMusicMade => Music.IsValueCreated;

    /// <summary>The music is being made on a worker (<see cref="PrefetchMusic"/>) and is not ready yet: asking for it now would wait.</summary>
    public static bool AmbientMusicComing => Volatile.Read(ref _musicUnderWay) && !Music.IsValueCreated;

    /// <summary>
    /// Starts making the calm music on a thread of its own (when a mode that plays it is chosen). Not on the
    /// thread pool: its first task left the game's thread a 18 KB allocation a second into play.
    /// </summary>
    public static void PrefetchCalmMusic()
    {
        if (!Calm.IsValueCreated) new Thread(() => GC.KeepAlive(Calm.Value)) { IsBackground = true, Name = "Calm music" }.Start();
    }

    private static AudioClip Blip(string name, float from, float to, float seconds)
    {
        var b = Buffer(seconds + 0.02f, Rate);
        AddTone(b, Rate, 0f, seconds, from, to, 0.6f, Wave.Sine, 0.004f, seconds * 0.7f);
        AddTone(b, Rate, 0f, seconds, from * 2f, to * 2f, 0.12f, Wave.Triangle, 0.004f, seconds * 0.6f);
        Normalize(b, 0.7f);
        return ToClip(name, b, Rate);
    }

    private static AudioClip MakeSpawn()
    {
        var b = Buffer(0.3f, Rate);
        AddTone(b, Rate, 0f, 0.09f, 380f, 420f, 0.5f, Wave.Sine, 0.003f, 0.06f);
        AddTone(b, Rate, 0.08f, 0.2f, 760f, 900f, 0.5f, Wave.Sine, 0.003f, 0.15f);
        AddNoise(b, Rate, 0f, 0.12f, _ => 2500f, u => 0.4f * (1f - u), 11, 0.002f, 0.08f);
        Normalize(b, 0.7f);
        return ToClip("Spawn", b, Rate);
    }

    private static AudioClip MakeDeposit()
    {
        var b = Buffer(0.32f, Rate);
        AddTone(b, Rate, 0f, 0.18f, 170f, 90f, 0.7f, Wave.Sine, 0.002f, 0.14f);
        AddNoise(b, Rate, 0.02f, 0.28f, u => 1800f - 1200f * u, u => 0.35f * (1f - u), 23, 0.01f, 0.2f);
        Normalize(b, 0.7f);
        return ToClip("Deposit", b, Rate);
    }

    private static AudioClip MakeCoin()
    {
        var b = Buffer(0.75f, Rate);
        // Two bell partials a fourth apart, the second struck a moment later: the classic coin.
        AddTone(b, Rate, 0f, 0.3f, 1318.5f, 1318.5f, 0.45f, Wave.Sine, 0.002f, 0.25f);
        AddTone(b, Rate, 0.07f, 0.65f, 1760f, 1760f, 0.5f, Wave.Sine, 0.002f, 0.6f);
        AddTone(b, Rate, 0.07f, 0.4f, 3520f, 3520f, 0.08f, Wave.Sine, 0.002f, 0.35f);
        Normalize(b, 0.6f);
        return ToClip("CoinChime", b, Rate);
    }

    private static AudioClip MakeClick()
    {
        var b = Buffer(0.05f, Rate);
        AddTone(b, Rate, 0f, 0.035f, 2200f, 1400f, 0.5f, Wave.Sine, 0.001f, 0.03f);
        AddNoise(b, Rate, 0f, 0.02f, _ => 6000f, _ => 0.6f, 3, 0.0005f, 0.018f);
        Normalize(b, 0.55f);
        return ToClip("UiClick", b, Rate);
    }

    private static AudioClip MakeSweep()
    {
        const float len = 2.4f, fade = 0.3f;
        var b = Buffer(len + fade, Rate);
        // The cutoff swings once per loop, so the end meets the beginning.
        AddNoise(b, Rate, 0f, len + fade,
            u => 900f + 1400f * (0.5f - 0.5f * MathF.Cos(u * (len + fade) / len * MathF.Tau * 2f)),
            u => 0.8f + 0.2f * MathF.Sin(u * (len + fade) / len * MathF.Tau * 4f), 7, 0f, 0f);
        var looped = CrossfadeLoop(b, Rate, fade);
        Normalize(looped, 0.35f);
        return ToClip("SweepLoop", looped, Rate);
    }

    private static AudioClip MakeFan()
    {
        const float len = 2f, fade = 0.25f;
        var b = Buffer(len + fade, Rate);
        AddNoise(b, Rate, 0f, len + fade, _ => 450f,
            u => 0.7f + 0.3f * MathF.Sin(u * (len + fade) / len * MathF.Tau * 6f), 5, 0f, 0f);
        AddTone(b, Rate, 0f, len + fade, 55f, 55f, 0.08f, Wave.Triangle, 0f, 0f);
        var looped = CrossfadeLoop(b, Rate, fade);
        Normalize(looped, 0.4f);
        return ToClip("FanWhooshLoop", looped, Rate);
    }

    private static AudioClip MakeMusic()
    {
        const float bar = 4f;
        var b = Buffer(bar * 4, Rate);
        // A minor, F, C, G — root, third, fifth (Hz), low and calm.
        float[][] chords =
        {
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 261.63f, 329.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * bar;
            foreach (var f in chords[c])
            {
                // Each pad note swells in and rings past the bar line; the last one wraps into the first bar.
                AddTone(b, Rate, start, bar + 1.2f, f, f, 0.16f, Wave.Sine, 1.2f, 1.6f, wrap: true);
                AddTone(b, Rate, start, bar + 1.2f, f * 2.003f, f * 2.003f, 0.03f, Wave.Triangle, 1.5f, 1.6f, wrap: true);
            }
            AddTone(b, Rate, start, bar + 1f, chords[c][0] * 0.5f, chords[c][0] * 0.5f, 0.12f, Wave.Sine, 0.8f, 1.5f, wrap: true);
            for (int k = 0; k < 8; k++)
            {
                float f = chords[c][k % 3] * 2f;
                AddTone(b, Rate, start + k * 0.5f, 0.9f, f, f, 0.05f, Wave.Sine, 0.01f, 0.8f, wrap: true);
            }
        }
        Normalize(b, 0.45f);
        return ToClip("AmbientMusicLoop", b, Rate);
    }

    private static AudioClip MakeCalmMusic()
    {
        const float bar = 6f;
        var b = Buffer(bar * 4, Rate);
        // F, C, D minor, B flat — wide and low, each note swelling slowly.
        float[][] chords =
        {
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 130.81f, 196.00f, 261.63f },
            new[] { 146.83f, 220.00f, 293.66f },
            new[] { 116.54f, 174.61f, 233.08f },
        };
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * bar;
            foreach (var f in chords[c])
            {
                AddTone(b, Rate, start, bar + 2f, f, f, 0.14f, Wave.Sine, 2.4f, 2.6f, wrap: true);
                AddTone(b, Rate, start, bar + 2f, f * 1.502f, f * 1.502f, 0.02f, Wave.Sine, 3f, 2.6f, wrap: true);
            }
            AddTone(b, Rate, start, bar + 1.5f, chords[c][0] * 0.5f, chords[c][0] * 0.5f, 0.1f, Wave.Sine, 1.5f, 2.4f, wrap: true);
            // Two far-apart bell notes a bar, nothing hurried.
            for (int k = 0; k < 2; k++)
            {
                float f = chords[c][(k * 2) % 3] * 2f;
                AddTone(b, Rate, start + 1.5f + k * 3f, 2.5f, f, f, 0.035f, Wave.Sine, 0.05f, 2.2f, wrap: true);
            }
        }
        Normalize(b, 0.38f);
        return ToClip("CalmMusicLoop", b, Rate);
    }
}
