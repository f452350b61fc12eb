/*
 * Pushes the music and sound volumes into two lists of audio sources and plays single effects
 * through one shared source. Awake claims the instance slot, OnEnable subscribes to the volume
 * events, and Start pulls the current levels once, so volumes announced before the subscription
 * are not missed. Later changes arrive through the events and take the same update methods.
 * Effects read the sound volume afresh at each play.
 */
using Grindle.Engine.Audio;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

using Grindle.Wiring;

namespace Grindle.FrontEnd;

/// <summary>
/// Applies the two volumes to a scene's music and effect sources and plays one-off effects at the sound volume.
/// One per scene: a second copy in the same scene destroys its node at creation.
/// </summary>
public sealed class SoundController : Component
{
    /// <summary>At or below this a source counts as silent and is switched off.</summary>
    public const float Silent = 0.001f;

    public readonly List<AudioSource?> musicSources = new();
    public readonly List<AudioSource?> soundSources = new();
    public AudioSource? sfxSource;

    private EngineContext? _context;
    private Action<float>? _onMusic, _onSound;

    public static SoundController? Instance => ContextInstance.Get<SoundController>();

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Node.Destroy();
            return;
        }
        // Must come before OnEnable, which subscribes only the registered instance.
        ContextInstance.Set(this);
        _context = EngineContext.Current;
    }

    protected override void Start() => Init();

    private void Init()
    {
        var manager = AudioManager.Instance;
        // Stored values count only while no manager exists; with nothing stored, music starts at
        // 0.4 and sound at 1.
        float music = manager?.MusicVolume ?? StoredVolume.Read(AudioManager.MusicKey, 0.4f);
        float sound = manager?.SoundVolume ?? StoredVolume.Read(AudioManager.SoundKey, 1f);
        UpdateMusicVolume(music);
        UpdateSoundVolume(sound);
    }

    protected override void OnEnable()
    {
        if (Instance != this) return;
        _onMusic ??= UpdateMusicVolume;
        _onSound ??= UpdateSoundVolume;
        var events = VolumeEvents.For(_context ?? EngineContext.Current);
        // Removing before adding keeps one subscription per event even if this runs twice;
        // removing an absent handler does nothing.
        events.Music -= _onMusic;
        events.Music += _onMusic;
        events.Sound -= _onSound;
        events.Sound += _onSound;
    }

    protected override void OnDisable()
    {
        // A duplicate left Awake before setting this, so it has no subscription to undo.
        if (_context is null) return;
        var events = VolumeEvents.For(_context);
        if (_onMusic is not null) events.Music -= _onMusic;
        if (_onSound is not null) events.Sound -= _onSound;
    }

    protected override void OnDestroy()
    {
        ContextInstance.Release(this);
    }

    public void UpdateMusicVolume(float v) => Apply(musicSources, v);

    public void UpdateSoundVolume(float v) => Apply(soundSources, v);

    private void Apply(List<AudioSource?> sources, float v)
    {
        foreach (var s in sources)
        {
            if (s is null || !s.IsAlive) continue;
            s.Volume = v;
            // The comparison is strict: 0.001 switches the source off, 0.002 leaves it on.
            s.Enabled = v > Silent;
        }
    }

    /// <summary>The manager's sound volume, else the stored one (default 1).</summary>
    public static float CurrentSoundVolume => AudioManager.Instance?.SoundVolume ?? StoredVolume.Read(AudioManager.SoundKey, 1f);

    public void PlayAlertSfx()
    {
        float v = CurrentSoundVolume;
        if (sfxSource is null || v <= Silent) return;
        sfxSource.Volume = v;
        sfxSource.Stop();
        sfxSource.Play();
    }

    public void StopAlertSfx() => sfxSource?.Stop();

    public void PlaySfx(AudioClip? clip, float baseVolume)
    {
        float v = CurrentSoundVolume;
        if (sfxSource is null || clip is null || v <= Silent) return;
        sfxSource.Clip = clip;
        // The base volume scales the player's setting: 0.5 with a base of 0.6 plays at 0.3.
        sfxSource.Volume = v * baseVolume;
        // The source is shared, so a new effect cuts off the one still playing.
        sfxSource.Stop();
        sfxSource.Play();
    }
}
