using System.Numerics;

namespace Grindle.Cleaning;

/// <summary>
/// The paint path of one clean: a first stamp where it starts, then strokes from the last painted point
/// once the aim has moved half a paint step, so a still aim paints nothing more. Returns the fresh area.
/// </summary>
internal sealed class BrushStroke
{
    private readonly BrushCleanController _brush;
    private Vector3 _last;
    private bool _hasLast;

    public BrushStroke(BrushCleanController brush) => _brush = brush;

    /// <summary>Forgets the path; the next paint is a fresh stamp.</summary>
    public void Reset() => _hasLast = false;

    /// <summary>Paints toward <paramref name="to"/>: a stamp when the path is fresh, else a stroke from the last point.</summary>
    public float PaintTo(MudCleanSurface mud, Vector3 to)
    {
        var b = _brush;
        if (!_hasLast)
        {
            _last = to;
            _hasLast = true;
            return mud.PaintWorldPoint(to, b.brushWorldRadius, b.paintStrength, b.paintHardness, b.layersPerPass);
        }
        if (Vector3.Distance(_last, to) < 0.5f * b.paintStep) return 0f;
        float area = mud.PaintStroke(_last, to, b.brushWorldRadius, b.paintStrength, b.paintHardness, b.paintStep, b.layersPerPass);
        _last = to;
        return area;
    }
}
