namespace Grindle.Focus;

/// <summary>Where an entry goes on the stack.</summary>
public enum FocusKind
{
    /// <summary>A panel or popup: on top, unless the pause is open and the panel is drawn under it.</summary>
    Panel,

    /// <summary>The pause: it stays above what opens under it while it is open (a tutorial panel, the offer).</summary>
    Pause,

    /// <summary>Drawn above everything (a full-screen ad): always on top.</summary>
    Overlay,
}
