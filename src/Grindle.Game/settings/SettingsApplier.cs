using Grindle.Engine.Core;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Settings;

/// <summary>
/// Puts the settings on a scene: wakes the settings (which apply the window, frame cap, UI size and key
/// bindings) and keeps the player's look speed, invert-Y, look smoothing and camera field of view in step with them.
/// </summary>
public sealed class SettingsApplier : Component
{
    public FirstPersonController? player;

    private float _baseSensitivity = float.NaN;
    private GameSettingsService? _service;

    protected override void Awake()
    {
        player ??= SceneLookup.First<FirstPersonController>(this, nameof(player), includeInactive: true);
        _service = GameSettingsService.Current;
        _service.Changed += Apply;
        Apply(_service.Settings);
    }

    protected override void OnDestroy()
    {
        if (_service is not null) _service.Changed -= Apply;
    }

    /// <summary>The turn-rate time constant for a smoothing choice.</summary>
    public static float SmoothingSeconds(LookSmoothing smoothing) => smoothing switch
    {
        LookSmoothing.Low => 0.03f,
        LookSmoothing.High => 0.09f,
        _ => 0f,
    };

    private void Apply(GameSettings s)
    {
        if (player is null || !player.IsAlive) return;
        if (float.IsNaN(_baseSensitivity)) _baseSensitivity = player.mouseSensitivity;
        player.mouseSensitivity = _baseSensitivity * s.MouseSensitivity;
        player.invertCamera = s.InvertY;
        player.lookSmoothing = SmoothingSeconds(s.LookSmoothing);
        if (player.playerCamera is not null) player.playerCamera.FieldOfView = s.FieldOfView;
    }
}
