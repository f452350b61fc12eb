using Grindle.Engine.Core;

namespace Grindle.FrontEnd;

/// <summary>
/// The volume announcements of one engine: the audio manager raises them, the sound controller hears them —
/// also one that subscribes before the manager exists. Per engine, so engines side by side never hear each other.
/// </summary>
internal sealed class VolumeEvents
{
    public event Action<float>? Music;
    public event Action<float>? Sound;

    public static VolumeEvents For(EngineContext context)
    {
        var events = context.GetService<VolumeEvents>();
        if (events is null) context.SetService(events = new VolumeEvents());
        return events;
    }

    public void RaiseMusic(float volume) => Music?.Invoke(volume);

    public void RaiseSound(float volume) => Sound?.Invoke(volume);
}
