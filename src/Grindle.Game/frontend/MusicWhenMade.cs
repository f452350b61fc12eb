using Grindle.Content;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;

namespace Grindle.FrontEnd;

/// <summary>
/// Gives a front-end scene's music source the music once the worker making it is done, and starts it as the
/// source would have on its own (it plays on start, and nothing stopped it meanwhile); then switches itself off.
/// </summary>
public sealed class MusicWhenMade : Component
{
    public AudioSource? source;

    protected override void Update()
    {
        if (!GameSounds.AmbientMusicMade) return;
        Enabled = false;
        if (source is null || !source.IsAlive || source.Clip is not null) return;
        source.Clip = GameSounds.AmbientMusicLoop;
        if (source.PlayOnStart && source.IsActiveAndEnabled && !source.IsPlaying) source.Play();
    }
}
