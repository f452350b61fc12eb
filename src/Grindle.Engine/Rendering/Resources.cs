using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Assets loaded by path ("Materials/OutlineMask"). Content registers what it provides; the engine's
/// own materials are there from the start. Loading the same path twice gives the same object.
/// </summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);

    public static void Register(string path, object asset) => Registry.Register(path, asset);

    /// <summary>Registers an asset made on first load.</summary>
    public static void Register(string path, Func<object> factory) => Registry.Register(path, factory);

    private static ResourceRegistry Registry => ResourceRegistry.For(EngineContext.Current);
}
