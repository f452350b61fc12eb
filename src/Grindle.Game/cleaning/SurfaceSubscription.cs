using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// The shape system's subscriptions on the mud surface (painted and soiled points, bonus clean area), each
/// made at most once and all dropped when the system is disabled.
/// </summary>
internal sealed class SurfaceSubscription
{
    private readonly Action<Vector3, float> _painted;
    private readonly Action<float> _bonus;
    private readonly Action<Vector3, float>? _soiled;
    private bool _paintBound;
    private bool _bonusBound;

    public SurfaceSubscription(Action<Vector3, float> painted, Action<float> bonus, Action<Vector3, float>? soiled = null)
    {
        _painted = painted;
        _bonus = bonus;
        _soiled = soiled;
    }

    public void BindPaint(MudCleanSurface? surface)
    {
        if (_paintBound || surface is null) return;
        surface.OnPainted += _painted;
        if (_soiled is not null) surface.OnSoiled += _soiled;
        _paintBound = true;
    }

    public void BindBonus(MudCleanSurface? surface)
    {
        if (_bonusBound || surface is null) return;
        surface.OnBonusCleanArea += _bonus;
        _bonusBound = true;
    }

    public void Unbind(MudCleanSurface? surface)
    {
        if (surface is not null)
        {
            if (_paintBound)
            {
                surface.OnPainted -= _painted;
                if (_soiled is not null) surface.OnSoiled -= _soiled;
            }
            if (_bonusBound) surface.OnBonusCleanArea -= _bonus;
        }
        _paintBound = false;
        _bonusBound = false;
    }
}
