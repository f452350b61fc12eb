namespace Grindle.Engine.Audio;

/// <summary>
/// The silent mixer for headless runs and machines without a sound device: voices "play" for their
/// clip's length of real time, so a non-looping sound stops being played when it would have ended.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    // Sized for many sounds at once and the voices made up front, so the first sounds in play make nothing.
    private const int Voices = 32;
    private readonly Dictionary<int, Voice> _voices = new(Voices);
    private readonly List<int> _ended = new(Voices);
    private readonly Stack<Voice> _pool = new(Voices);
    private int _next;

    public NullAudioDevice()
    {
        for (int i = 0; i < Voices; i++) _pool.Push(new Voice());
    }

    public bool IsAudible => false;

    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, float pan, bool loop)
    {
        int id = ++_next;
        if (id == 0) id = ++_next;
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Remaining = clip.Length;
        v.Loop = loop;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) _pool.Push(v);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume, float pan) { }

    public void Update(float unscaledDeltaTime)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Loop) continue;
            v.Remaining -= unscaledDeltaTime;
            if (v.Remaining <= 0f) _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    public void Shutdown() => _voices.Clear();

    // Pooled: sounds start and stop all the time, and a silent run should not make garbage for it.
    private sealed class Voice
    {
        public float Remaining;
        public bool Loop;
    }
}
