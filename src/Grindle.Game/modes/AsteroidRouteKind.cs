namespace Grindle.Modes;

/// <summary>How an asteroid of a map moves.</summary>
public enum AsteroidRouteKind
{
    /// <summary>On the map's closed spline loop round the mud.</summary>
    Loop,

    /// <summary>Through its own waypoints, smoothed into a closed curve.</summary>
    Path,

    /// <summary>Back and forth through the habitat's doorway (it opens the doors).</summary>
    Door,

    /// <summary>Circling its start point.</summary>
    Orbit,
}
