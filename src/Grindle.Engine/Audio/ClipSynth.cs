using System.Runtime.CompilerServices;

namespace Grindle.Engine.Audio;

/// <summary>
/// Small building blocks for sounds made in code: tones with pitch glides, filtered noise, envelopes and
/// seamless loops. Everything writes into a mono float buffer that becomes an <see cref="AudioClip"/>.
/// With <c>wrap</c>, a sound that runs past the end continues at the start, so loops have no seam.
/// </summary>
public static class ClipSynth
{
    public enum Wave { Sine, Triangle, Square, Saw }

    public const int DefaultRate = 22050;

    public static float[] Buffer(float seconds, int rate = DefaultRate) => new float[Math.Max(1, (int)(seconds * rate))];

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, its pitch gliding
    /// exponentially from <paramref name="freqFrom"/> to <paramref name="freqTo"/>, shaped by a linear attack
    /// and an exponential-looking release (<paramref name="release"/> seconds at the end).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] buf, int rate, float start, float duration, float freqFrom, float freqTo, float amplitude,
        Wave wave = Wave.Sine, float attack = 0.005f, float release = 0.05f, bool wrap = false)
    {
        int s0 = (int)(start * rate), n = (int)(duration * rate);
        double phase = 0;
        float ratio = freqFrom > 0f ? freqTo / freqFrom : 1f;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            float t = i / (float)rate;
            // A steady tone (most of the music) skips the power: 1 to any power is exactly 1.
            float f = ratio == 1f ? freqFrom : freqFrom * MathF.Pow(ratio, i / (float)n);
            phase += f / rate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                _ => MathF.Sin(p * MathF.Tau),
            };
            buf[idx] += v * amplitude * Envelope(t, duration, attack, release);
        }
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass whose cutoff follows <paramref name="cutoff"/>(time 0..1 of
    /// the duration), with <paramref name="gain"/>(time 0..1) as its loudness.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(float[] buf, int rate, float start, float duration, Func<float, float> cutoff, Func<float, float> gain,
        int seed, float attack = 0.01f, float release = 0.05f, bool wrap = false)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * rate), n = (int)(duration * rate);
        float low = 0f, low2 = 0f;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            float u = i / (float)n;
            float a = 1f - MathF.Exp(-MathF.Tau * MathF.Max(20f, cutoff(u)) / rate);
            float white = (float)(rng.NextDouble() * 2.0 - 1.0);
            low += (white - low) * a;
            low2 += (low - low2) * a; // two poles: a softer hiss
            buf[idx] += low2 * gain(u) * Envelope(i / (float)rate, duration, attack, release);
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>
    /// Makes a loop seamless: the last <paramref name="seconds"/> are faded out and mixed into the
    /// beginning, faded in, and the buffer shortened by that much.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CrossfadeLoop(float[] buf, int rate, float seconds)
    {
        int n = Math.Min(buf.Length / 2, (int)(seconds * rate));
        if (n <= 0) return buf;
        int len = buf.Length - n;
        var result = new float[len];
        Array.Copy(buf, result, len);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            result[i] = buf[i] * MathF.Sqrt(t) + buf[len + i] * MathF.Sqrt(1f - t);
        }
        return result;
    }

    public static AudioClip ToClip(string name, float[] buf, int rate = DefaultRate) => new(name, buf, rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Envelope(float t, float duration, float attack, float release)
    {
        float a = attack > 0f ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        float left = duration - t;
        float r = release > 0f ? Math.Clamp(left / release, 0f, 1f) : 1f;
        return a * r * r;
    }
}
