using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Tweening;
using Grindle.Engine.UI;

namespace Grindle.Coils;

/// <summary>
/// The TOOL/CARRY mode button: shown once there is something to carry, locked while coils are held (it
/// then reads THROW FIRST), and pulsing gently when the player in carry mode with empty hands aims at
/// ground the tool could clean. The pulse is stepped here rather than by a tween, which would be a new
/// object every time it starts.
/// </summary>
internal sealed class CoilModeSwitch
{
    private readonly SandCoilSystem _system;
    private bool _hinting;
    private float _hintElapsed;
    private Vector3 _baseScale = Vector3.One;
    private bool _scaleCached;

    public CoilModeSwitch(SandCoilSystem system) => _system = system;

    public bool IsHintRunning => _hinting;

    /// <summary>
    /// The pulse's scale <paramref name="elapsed"/> seconds (real time) in: from the base scale up by
    /// <see cref="SandCoilSystem.HintScale"/> over <see cref="SandCoilSystem.HintSeconds"/> and back, eased
    /// in and out, for ever.
    /// </summary>
    public static Vector3 PulseScale(Vector3 baseScale, float elapsed) =>
        Vector3.Lerp(baseScale, baseScale * SandCoilSystem.HintScale, Eases.BackAndForth(Ease.InOutSine, elapsed, SandCoilSystem.HintSeconds));

    /// <summary>The label for a mode and carried count.</summary>
    public static string LabelFor(SandCoilSystem.ActivityMode mode, int held) =>
        mode == SandCoilSystem.ActivityMode.Tool ? "CARRY" : held > 0 ? "THROW FIRST" : "TOOL";

    public void Refresh()
    {
        var s = _system;
        var button = s.modeSwitchButton;
        if (button is null || !button.IsAlive) return;
        var node = button.Node;
        if (!s.TutorialPickCarryUnlocked)
        {
            if (node.ActiveSelf) node.SetActive(false);
            return;
        }
        int held = s.HeldCoilCount;
        bool visible = held > 0 || s.WorldCoilCount > 0 || s.Mode == SandCoilSystem.ActivityMode.Carry;
        if (node.ActiveSelf != visible) node.SetActive(visible);
        bool interactable = held <= 0;
        if (button.Interactable != interactable) button.Interactable = interactable;
        if (s.modeSwitchLabel is not null)
        {
            string text = LabelFor(s.Mode, held);
            if (!ReferenceEquals(s.modeSwitchLabel.Text, text)) s.modeSwitchLabel.Text = text;
        }
    }

    public void Hide()
    {
        var button = _system.modeSwitchButton;
        if (button is not null && button.IsAlive && button.Node.ActiveSelf) button.Node.SetActive(false);
    }

    public void UpdateHint()
    {
        var s = _system;
        var button = s.modeSwitchButton;
        var brush = s.brushController;
        if (button is null || !button.IsAlive || brush is null)
        {
            StopHint(restoreScale: true);
            return;
        }
        var node = button.Node;
        bool wanted = s.TutorialPickCarryUnlocked && brush.HasEquippedTool && s.Mode == SandCoilSystem.ActivityMode.Carry
            && s.HeldCoilCount <= 0 && brush.AimOnCleanableGround && node.ActiveInHierarchy && button.Interactable;
        if (node.GetComponent<RectTransform>() is null) return;
        if (!_scaleCached)
        {
            _baseScale = node.LocalScale;
            _scaleCached = true;
        }
        if (!wanted)
        {
            StopHint(restoreScale: true);
            return;
        }
        if (!_hinting)
        {
            _hinting = true;
            _hintElapsed = 0f;
        }
        // On real time, so it keeps pulsing while the game is paused.
        _hintElapsed += Time.UnscaledDeltaTime;
        node.LocalScale = s.calmHints ? _baseScale : PulseScale(_baseScale, _hintElapsed);
    }

    public void StopHint(bool restoreScale)
    {
        _hinting = false;
        var button = _system.modeSwitchButton;
        if (restoreScale && _scaleCached && button is not null && button.IsAlive)
            button.Node.LocalScale = _baseScale;
    }
}
