using Grindle.Engine.Core;
using Grindle.Platform.App;

namespace Grindle.FrontEnd;

/// <summary>The menu's Quit: asks the host to close the app.</summary>
public sealed class MainMenuCanvasHandler : Component
{
    public void ApplicationQuit()
    {
        Log.Info("MainMenuCanvasHandler: quitting.");
        EngineContext.Current.GetService<IApplicationLifetime>()?.Quit();
    }
}
