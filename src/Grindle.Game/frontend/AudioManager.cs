using Grindle.Engine.Core;
using Grindle.Engine.Storage;
using Grindle.Engine.UI;

using Grindle.Wiring;

namespace Grindle.FrontEnd;

/// <summary>
/// Owns the music and sound volumes (0..1), their two settings sliders and their saving, and announces every
/// change. One lives for the whole run: the first copy is kept across scene loads, any later copy destroys its
/// own node at creation.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicKey = "MusicVolume";
    public const string SoundKey = "SoundVolume";

    public Slider? musicSlider;
    public Slider? soundSlider;

    private VolumeEvents? _events;

    // The announcements belong to the engine, not to one copy of the manager: a sound controller can listen
    // before the kept manager exists.
    private VolumeEvents Events => _events ??= VolumeEvents.For(EngineContext.Current);

    /// <summary>Raised with the new music volume (this engine's announcements).</summary>
    public event Action<float>? OnMusicVolumeChanged
    {
        add => Events.Music += value;
        remove => Events.Music -= value;
    }

    /// <summary>Raised with the new sound volume.</summary>
    public event Action<float>? OnSoundVolumeChanged
    {
        add => Events.Sound += value;
        remove => Events.Sound -= value;
    }

    public static AudioManager? Instance => ContextInstance.Get<AudioManager>();

    public float MusicVolume { get; private set; } = 1f;
    public float SoundVolume { get; private set; } = 1f;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Node.Destroy();
            return;
        }
        ContextInstance.Set(this);
        EngineContext.Current.Scenes.DontDestroyOnLoad(Node);
        RestoringSettings();
    }

    /// <summary>Reads the stored volumes (falling back to the sliders' values), moves the sliders, announces both.</summary>
    public void RestoringSettings()
    {
        float musicFallback = musicSlider is not null ? musicSlider.Value : 1f;
        float soundFallback = soundSlider is not null ? soundSlider.Value : 1f;
        MusicVolume = StoredVolume.Read(MusicKey, musicFallback);
        SoundVolume = StoredVolume.Read(SoundKey, soundFallback);
        musicSlider?.SetValueWithoutNotify(MusicVolume);
        soundSlider?.SetValueWithoutNotify(SoundVolume);
        Events.RaiseMusic(MusicVolume);
        Events.RaiseSound(SoundVolume);
    }

    /// <summary>Points the manager at a scene's settings sliders (the kept manager outlives the scene that made them).</summary>
    public void BindSliders(Slider? music, Slider? sound)
    {
        Detach();
        musicSlider = music;
        soundSlider = sound;
        musicSlider?.SetValueWithoutNotify(MusicVolume);
        soundSlider?.SetValueWithoutNotify(SoundVolume);
        if (IsActiveAndEnabled) Attach();
    }

    protected override void OnEnable()
    {
        if (Instance != this) return;
        Attach();
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy()
    {
        ContextInstance.Release(this);
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = StoredVolume.Clamp(volume);
        Prefs.SetFloat(MusicKey, MusicVolume);
        Prefs.Save();
        Events.RaiseMusic(MusicVolume);
    }

    public void SetSoundVolume(float volume)
    {
        SoundVolume = StoredVolume.Clamp(volume);
        Prefs.SetFloat(SoundKey, SoundVolume);
        Prefs.Save();
        Events.RaiseSound(SoundVolume);
    }

    private void Attach()
    {
        if (musicSlider is not null) { musicSlider.OnValueChanged.RemoveListener(SetMusicVolume); musicSlider.OnValueChanged.AddListener(SetMusicVolume); }
        if (soundSlider is not null) { soundSlider.OnValueChanged.RemoveListener(SetSoundVolume); soundSlider.OnValueChanged.AddListener(SetSoundVolume); }
    }

    private void Detach()
    {
        if (musicSlider is not null && musicSlider.IsAlive) musicSlider.OnValueChanged.RemoveListener(SetMusicVolume);
        if (soundSlider is not null && soundSlider.IsAlive) soundSlider.OnValueChanged.RemoveListener(SetSoundVolume);
    }
}
