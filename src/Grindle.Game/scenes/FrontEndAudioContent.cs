using Grindle.Content;
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.FrontEnd;

namespace Grindle.Scenes;

/// <summary>The audio pair every front-end scene carries: the kept audio manager and the scene's sound controller with its music and click sources.</summary>
public static class FrontEndAudioContent
{
    public static SoundController Build(Scene scene, string clickName, AudioClip? musicClip = null)
    {
        scene.CreateNode("Audio Manager").AddComponent<AudioManager>();
        var sound = scene.CreateNode("Sound Controller").AddComponent<SoundController>();
        var music = sound.Node.AddComponent<AudioSource>();
        music.Loop = true;
        // A run that opens on the menu would wait here for the music still being made (some 40 ms before its
        // first frame): the source takes it when it is made instead, a few frames in.
        if (musicClip is null && GameSounds.AmbientMusicComing) sound.Node.AddComponent<MusicWhenMade>().source = music;
        else music.Clip = musicClip ?? GameSounds.AmbientMusicLoop;
        sound.musicSources.Add(music);
        var click = scene.CreateNode(clickName).AddComponent<AudioSource>();
        click.Clip = GameSounds.UiClick;
        click.PlayOnStart = false;
        sound.soundSources.Add(click);
        sound.sfxSource = click;
        return sound;
    }
}
