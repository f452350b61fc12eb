/*
 * Keeps two tables: sounds, cached per clip until Shutdown, and voices, keyed by the id that Play
 * hands out. Play takes the clip's own sound when no voice holds it and an alias otherwise. Update
 * has to be called regularly, since it restarts loops and retires finished voices; until it runs,
 * IsPlaying still reports a finished voice as playing.
 */
using Grindle.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Grindle.Engine.Raylib.Audio;

/// <summary>
/// Mixes voices through raylib: each clip is uploaded once as a sound; a second voice of a clip that is
/// already sounding plays through an alias of it (only ever made from a valid sound — aliasing an
/// invalid one crashes). Loops restart when raylib reports the sound finished.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;

    public bool IsAudible => true;

    public int Play(AudioClip clip, float volume, float pan, bool loop)
    {
        var baseSound = GetSound(clip);
        if (!Rl.IsSoundValid(baseSound)) return 0;
        bool baseBusy = false;
        foreach (var v in _voices.Values)
            if (!v.Alias && ReferenceEquals(v.Clip, clip)) { baseBusy = true; break; }
        var sound = baseBusy ? Rl.LoadSoundAlias(baseSound) : baseSound;
        if (!Rl.IsSoundValid(sound)) return 0;
        int id = ++_next;
        // Zero is what Play returns when nothing was started, so the counter skips it if it wraps
        // round.
        if (id == 0) id = ++_next;
        _voices[id] = new Voice(clip, sound, baseBusy, loop);
        Apply(sound, volume, pan);
        Rl.PlaySound(sound);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Rl.StopSound(v.Sound);
        // Only an alias belongs to its voice; the base sound stays cached for the next Play.
        if (v.Alias) Rl.UnloadSoundAlias(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Sound, volume, pan);
    }

    public void Update(float unscaledDeltaTime)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Rl.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Rl.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        // Stop removes from _voices, so the ended ids are gathered first and stopped after the
        // enumeration.
        foreach (var id in _ended) Stop(id);
    }

    public void Shutdown()
    {
        // Voices go first: an alias shares its base sound's samples, so it is unloaded before
        // them.
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _sounds.Values) Rl.UnloadSound(s);
        _sounds.Clear();
    }

    private Sound GetSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = clip.To16Bit();
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            s = Rl.LoadSoundFromWave(wave); // copies the samples
        }
        // An invalid result is cached too, so a clip that failed to load is not tried again on
        // later plays.
        _sounds[clip] = s;
        return s;
    }

    private static void Apply(Sound s, float volume, float pan)
    {
        Rl.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // Maps pan from -1..1 to raylib's 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1.
        Rl.SetSoundPan(s, Math.Clamp(0.5f + 0.5f * pan, 0f, 1f));
    }

    private readonly record struct Voice(AudioClip Clip, Sound Sound, bool Alias, bool Loop);
}
