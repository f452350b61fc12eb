namespace Grindle.Platform.App;

/// <summary>Lets the game ask the host to close the app; the host ends its frame loop when asked.</summary>
public interface IApplicationLifetime
{
    bool QuitRequested { get; }

    void Quit();
}
