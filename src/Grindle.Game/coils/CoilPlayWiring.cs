using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Wiring;

namespace Grindle.Coils;

/// <summary>
/// Connects the coil system to play once: finds the brush, camera and player it was not given, listens for
/// freshly cleaned area, and hooks the PICK/DROP and mode buttons; lets go of the brush on destroy.
/// </summary>
internal sealed class CoilPlayWiring
{
    private readonly SandCoilSystem _system;
    private readonly Action<float> _onCleaned;
    private bool _wired;
    private BrushCleanController? _subscribedBrush;

    public CoilPlayWiring(SandCoilSystem system)
    {
        _system = system;
        _onCleaned = system.AddCleanedArea;
    }

    public void Wire()
    {
        if (_wired) return;
        _wired = true;
        var s = _system;
        s.brushController ??= SceneLookup.First<BrushCleanController>(s, nameof(s.brushController), includeInactive: false);
        s.playerCamera ??= s.brushController?.PlayerCamera ?? Camera.Main;
        if (s.playerRoot is null && s.brushController?.HandAnchor is { } anchor) s.playerRoot = anchor.Root;
        s.ResolveHandPosCoil();
        if (s.brushController is not null && _subscribedBrush is null)
        {
            s.brushController.OnCleanedMeters += _onCleaned;
            _subscribedBrush = s.brushController;
        }
        if (s.pickDropButton is not null)
        {
            s.pickDropButton.OnClick.RemoveListener(s.OnPickDropPressed);
            s.pickDropButton.OnClick.AddListener(s.OnPickDropPressed);
        }
        if (s.modeSwitchButton is not null)
        {
            s.modeSwitchButton.OnClick.RemoveListener(s.ToggleMode);
            s.modeSwitchButton.OnClick.AddListener(s.ToggleMode);
        }
    }

    public void Unwire()
    {
        if (_subscribedBrush is not null) _subscribedBrush.OnCleanedMeters -= _onCleaned;
        _subscribedBrush = null;
    }
}
