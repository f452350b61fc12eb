using Grindle.Engine.Core;

namespace Grindle.Modes;

/// <summary>
/// The mode being played, kept per engine context: the menu's Play (or <c>--mode N</c>) chooses it, the gameplay
/// builder reads it, and a restart keeps it.
/// </summary>
public sealed class ModeSession
{
    public GameMode Current { get; private set; } = GameModes.Home;

    /// <summary>Raised when another mode is chosen.</summary>
    public event Action<GameMode>? OnModeChosen;

    public void Choose(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        if (mode == Current) return;
        Current = mode;
        OnModeChosen?.Invoke(mode);
    }

    public static ModeSession For(EngineContext context)
    {
        var session = context.GetService<ModeSession>();
        if (session is null) context.SetService(session = new ModeSession());
        return session;
    }

    /// <summary>The current context's mode; the home crater where no engine is current.</summary>
    public static GameMode CurrentMode => EngineContext.CurrentOrNull is { } c ? For(c).Current : GameModes.Home;
}
