namespace Grindle.Engine.Core;

/// <summary>
/// The one door to the machine's clock for the engine and the game. Simulation time comes from
/// <see cref="Time"/>; wall time is only for stamps a person reads (log lines, file names), so it lives here
/// where the analyzers allow it.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // Banned elsewhere so that frame logic cannot read the wall clock by accident.
    /// <summary>Now, in UTC.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;

    /// <summary>Now, in the machine's time zone (for file names a player sees).</summary>
    public static DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
