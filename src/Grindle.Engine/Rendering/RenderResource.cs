using Grindle.Engine.Core;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Meshes, materials and textures: plain data owned by whoever made them. <see cref="Destroy"/> takes effect
/// at once (the backend frees its GPU copy when it next looks); <see cref="EngineObject.Exists"/> tells.
/// </summary>
public abstract class RenderResource : EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    public override string ToString() => $"{GetType().Name}({_name})";
}
