namespace Grindle.Engine.Markers;

/// <summary>The figure an icon-less marker draws over its object, so markers of different meaning differ by shape too.</summary>
public enum MarkerShape
{
    Circle = 0,
    Diamond,
    Square,
}
