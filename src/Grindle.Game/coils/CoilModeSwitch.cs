using System.Numerics;
using Grindle.Engine.Tweening;
using Grindle.Engine.UI;

namespace Grindle.Coils;

/// <summary>
/// The TOOL/CARRY mode button: shown once there is something to carry, locked while coils are held (it
/// then reads THROW FIRST), and pulsing gently when the player in carry mode with empty hands aims at
/// ground the tool could clean.
/// </summary>
internal sealed class CoilModeSwitch
{
    private readonly SandCoilSystem _system;
    private Tween? _hint;
    private Vector3 _baseScale = Vector3.One;
    private bool _scaleCached;

    public CoilModeSwitch(SandCoilSystem system) => _system = system;

    public bool IsHintRunning => Tweens.IsActive(_hint);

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
        if (Tweens.IsActive(_hint)) return;
        node.LocalScale = _baseScale;
        _hint = Tweens.ScaleTo(node, _baseScale * SandCoilSystem.HintScale, SandCoilSystem.HintSeconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public void StopHint(bool restoreScale)
    {
        if (_hint is not null)
        {
            _hint.Kill(complete: false);
            _hint = null;
        }
        var button = _system.modeSwitchButton;
        if (restoreScale && _scaleCached && button is not null && button.IsAlive)
            button.Node.LocalScale = _baseScale;
    }
}
