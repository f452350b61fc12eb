namespace Grindle.Engine.Audio;

/// <summary>
/// The mixer the sources play through: the desktop backend's, or the silent one. Voices are handles
/// (never 0) to one playing instance of a clip; several voices of one clip may overlap.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound actually comes out.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice; 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pan, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Volume 0..1 and pan −1 (left) .. 1 (right) of a playing voice.</summary>
    void SetVolume(int voice, float volume, float pan);

    /// <summary>Once per frame with the real time passed (looping, streaming, ending voices).</summary>
    void Update(float unscaledDeltaTime);

    void Shutdown();
}
