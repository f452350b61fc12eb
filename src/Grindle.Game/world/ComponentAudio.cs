using Grindle.Engine.Audio;
using Grindle.Engine.Core;

namespace Grindle.World;

/// <summary>
/// The flat (non-spatial) sound source a game component plays its effects through: found on or added to
/// the component's own node the first time it is needed, so a scene may also author one. One-shots mix
/// over each other; a looping clip replaces whatever the source looped before.
/// </summary>
public static class ComponentAudio
{
    /// <summary>Makes <paramref name="source"/> a live, flat, non-looping source on <paramref name="owner"/>.</summary>
    public static AudioSource Ensure(Node owner, ref AudioSource? source)
    {
        if (source is null || !EngineObject.Exists(source)) source = owner.GetComponent<AudioSource>() ?? owner.AddComponent<AudioSource>();
        source.PlayOnStart = false;
        source.SpatialBlend = 0f;
        source.Loop = false;
        return source;
    }

    /// <summary>Plays <paramref name="clip"/> at a volume clamped to 0..1; nothing without a clip.</summary>
    public static void Play(Node owner, ref AudioSource? source, AudioClip? clip, float volume, bool loop = false)
    {
        if (clip is null) return;
        var s = Ensure(owner, ref source);
        s.Loop = loop;
        float v = Math.Clamp(volume, 0f, 1f);
        if (!loop)
        {
            s.PlayOneShot(clip, v);
            return;
        }
        s.Clip = clip;
        s.Volume = v;
        if (!s.IsPlaying) s.Play();
    }
}
