using Grindle.Engine.Core;
using Grindle.Engine.Input;

namespace Grindle.Startup;

/// <summary>
/// What the game tells each engine before its first scene: its layer names, its tags and its input
/// actions with their keys. The executable, test fixtures and scripted-run hosts all call
/// <see cref="Install"/>, so every engine — and only that engine — knows them.
/// </summary>
public static class GameRegistration
{
    /// <summary>Registers the game's layers, tags and bindings with the context; a second call changes nothing.</summary>
    public static void Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.GetService<Installed>() is not null) return;
        context.SetService(new Installed());

        var layers = LayerTable.For(context);
        foreach (var (layer, name) in GameLayers.All) layers.Define(layer, name);

        var tags = TagTable.For(context);
        foreach (var tag in GameTags.All) tags.Define(tag);

        var input = InputSystem.For(context);
        GameBindings.BindDefaults(input.Bindings);
        input.RefreshBindings();
    }

    private sealed class Installed;
}
