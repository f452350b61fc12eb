using Grindle.Engine.Core;

namespace Grindle.Engine.Audio;

/// <summary>
/// Owns the context's mixer and its running sources: each frame it lets the device advance and keeps
/// 3D sources' volume and pan in step with the listener (the main camera). Silent until a backend
/// installs a real device; swapping devices carries playing sounds over.
/// </summary>
public sealed class AudioSubsystem : EngineSubsystem
{
    private readonly List<AudioSource> _sources = new(64);
    private IAudioDevice _device = new NullAudioDevice();

    public IAudioDevice Device
    {
        get => _device;
        set
        {
            var old = _device;
            var next = value ?? new NullAudioDevice();
            if (ReferenceEquals(old, next)) return;
            _device = next;
            for (int i = 0; i < _sources.Count; i++) _sources[i].MoveToDevice(old, next);
            old.Shutdown();
        }
    }

    public static AudioSubsystem For(EngineContext context)
    {
        var s = context.GetSubsystem<AudioSubsystem>();
        if (s is null)
        {
            s = new AudioSubsystem();
            context.AddSubsystem(s);
        }
        return s;
    }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    public override int Order => EngineOrder.Audio;

    public override void AfterRoutines(float deltaTime, float unscaledDeltaTime)
    {
        _device.Update(unscaledDeltaTime);
        var listener = Rendering.Camera.Main?.Node;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Refresh(_device, listener);
    }

    public override void Shutdown() => _device.Shutdown();
}
