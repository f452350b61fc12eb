/*
 * Maps case-sensitive paths to ready assets or factories, one registry per engine context. Load
 * prefers the stored asset and otherwise runs the factory and keeps its result.
 */
using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>One engine's assets by path (see <see cref="Resources"/>).</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);

    public static ResourceRegistry For(EngineContext context)
    {
        var r = context.GetService<ResourceRegistry>();
        if (r is null)
        {
            r = new ResourceRegistry();
            context.SetService(r);
        }
        return r;
    }

    public void Register(string path, object asset)
    {
        // Without this, a destroyed asset would be replaced by the old factory's product on the
        // next load.
        _factories.Remove(path);
        _assets[path] = asset;
    }

    public void Register(string path, Func<object> factory)
    {
        // Drops the stored asset, which Load would otherwise return before trying the new factory.
        _assets.Remove(path);
        _factories[path] = factory;
    }

    public bool Contains(string path) => _assets.ContainsKey(path) || _factories.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/> when it is a <typeparamref name="T"/>; null otherwise (or when destroyed).</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_assets.TryGetValue(path, out var asset) || asset is EngineObject { IsAlive: false })
        {
            if (!_factories.TryGetValue(path, out var factory)) return null;
            asset = factory();
            // Stored before the type check, so a load with the wrong T returns null but still
            // keeps the asset.
            _assets[path] = asset;
        }
        return asset as T;
    }
}
