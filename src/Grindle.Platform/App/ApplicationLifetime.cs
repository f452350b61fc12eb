namespace Grindle.Platform.App;

/// <summary>The host's quit flag: set by the game, read by the host after each frame.</summary>
public sealed class ApplicationLifetime : IApplicationLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
