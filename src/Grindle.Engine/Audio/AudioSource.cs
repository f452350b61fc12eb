using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Audio;

/// <summary>
/// Plays a clip from a node. <see cref="Play"/> (re)starts the source's own clip; <see cref="PlayOneShot"/>
/// lays another clip over whatever plays, at a volume factor, until it ends. Disabling the source stops
/// everything; enabling it with <see cref="PlayOnStart"/> plays again. With a spatial blend above 0 the
/// volume fades with distance from the listener between the min and max distance, and pans.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnStart = true;
    public float MinDistance = 1f;
    public float MaxDistance = 40f;

    private float _volume = 1f;
    private float _spatialBlend;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>0 plays flat (2D), 1 fully positioned (3D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    private int _voice;
    private bool _voiceLoops;
    // Room for a few overlapping one-shots from the start, so the first sounds in play do not grow it.
    private readonly List<(int Voice, float Scale)> _oneShots = new(4);

    private static IAudioDevice Device => AudioSubsystem.For(EngineContext.Current).Device;

    /// <summary>The source's own clip is playing (one-shots not counted).</summary>
    public bool IsPlaying => _voice != 0 && EngineContext.CurrentOrNull is not null && Device.IsPlaying(_voice);

    public void Play()
    {
        var device = Device;
        if (_voice != 0) device.Stop(_voice);
        _voice = 0;
        if (Clip is null || !IsActiveAndEnabled) return;
        _voiceLoops = Loop;
        ComputeMix(Rendering.Camera.Main?.Node, 1f, out var vol, out var pan);
        _voice = device.Play(Clip, vol, pan, Loop);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx is null) return;
        var device = AudioSubsystem.For(ctx).Device;
        if (_voice != 0) device.Stop(_voice);
        _voice = 0;
        for (int i = 0; i < _oneShots.Count; i++) device.Stop(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> × volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        float scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        ComputeMix(Rendering.Camera.Main?.Node, scale, out var vol, out var pan);
        int v = Device.Play(clip, vol, pan, false);
        if (v != 0) _oneShots.Add((v, scale));
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    protected internal override void OnEnable()
    {
        AudioSubsystem.For(EngineContext.Current).Add(this);
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        EngineContext.CurrentOrNull?.GetSubsystem<AudioSubsystem>()?.Remove(this);
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var s = (AudioSource)source;
        _volume = s._volume;
        _spatialBlend = s._spatialBlend;
        _voice = 0;
    }

    internal void Refresh(IAudioDevice device, Node? listener)
    {
        if (_voice != 0)
        {
            if (!device.IsPlaying(_voice)) _voice = 0;
            else
            {
                ComputeMix(listener, 1f, out var vol, out var pan);
                device.SetVolume(_voice, vol, pan);
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = _oneShots[i];
            if (!device.IsPlaying(v)) { _oneShots.RemoveAt(i); continue; }
            ComputeMix(listener, scale, out var vol, out var pan);
            device.SetVolume(v, vol, pan);
        }
    }

    internal void MoveToDevice(IAudioDevice from, IAudioDevice to)
    {
        bool wasPlaying = _voice != 0 && from.IsPlaying(_voice);
        _voice = 0;
        _oneShots.Clear();
        // Short sounds already under way are not worth replaying; the clip and loops carry over.
        if (wasPlaying && Clip is not null)
        {
            ComputeMix(Rendering.Camera.Main?.Node, 1f, out var vol, out var pan);
            _voice = to.Play(Clip, vol, pan, _voiceLoops);
        }
    }

    private void ComputeMix(Node? listener, float scale, out float volume, out float pan)
    {
        volume = _volume * scale;
        pan = 0f;
        if (_spatialBlend <= 0f || listener is null) return;
        var offset = Node.Position - listener.Position;
        float dist = offset.Length();
        float min = MathF.Max(0.01f, MinDistance), max = MathF.Max(min + 0.01f, MaxDistance);
        // Linear roll-off: full inside the min distance, silent beyond the max.
        float atten = dist <= min ? 1f : dist >= max ? 0f : 1f - (dist - min) / (max - min);
        float side = dist > 1e-4f ? Vector3.Dot(listener.Right, offset / dist) : 0f;
        volume *= 1f + (atten - 1f) * _spatialBlend;
        pan = side * _spatialBlend;
    }
}
