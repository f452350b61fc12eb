using Grindle.Engine.Core;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Rendering;

/// <summary>
/// Something drawn with materials: one material per sub-mesh (extra materials draw the last sub-mesh
/// again, which is how overlays such as outlines are layered on). <see cref="Material"/> hands out this
/// renderer's own copy of the first material, made on first use and destroyed with the renderer;
/// <see cref="SharedMaterial"/> is the material as assigned.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = Array.Empty<Material?>();
    private Material? _ownCopy;
    private MaterialPropertyBlock? _block;

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Among blended renderers, higher orders draw later (on top).</summary>
    public int SortingOrder { get; set; }

    public int MaterialCount => _materials.Length;

    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>This renderer's own instance of the first material (copied from the shared one on first use).</summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared is null || ReferenceEquals(shared, _ownCopy)) return shared;
            _ownCopy = new Material(shared) { Name = shared.Name + " (Instance)" };
            SharedMaterial = _ownCopy;
            return _ownCopy;
        }
        set => SharedMaterial = value;
    }

    /// <summary>A copy of the material list; assign a new array to change it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>
    /// Uses <paramref name="materials"/> itself as the material list, without a copy (the caller leaves it
    /// unchanged from then on): a highlight switching between two lists made once allocates nothing.
    /// </summary>
    public void ShareMaterials(Material?[] materials) => _materials = materials ?? Array.Empty<Material?>();

    /// <summary>Whether the material list is that very array (given to <see cref="ShareMaterials"/>).</summary>
    public bool IsSharing(Material?[] materials) => ReferenceEquals(_materials, materials);

    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        block.CopyTo(_block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block is null) into.Clear();
        else _block.CopyTo(into);
    }

    public bool HasPropertyBlock => _block is not null;

    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void OnEnable() => RenderWorld.ForCurrent()?.Renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.ForCurrent()?.Renderers.Remove(this);

    protected internal override void OnDestroy()
    {
        _ownCopy?.Destroy();
        _ownCopy = null;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var s = (Renderer)source;
        _materials = (Material?[])s._materials.Clone();
        if (s._block is not null) SetPropertyBlock(s._block);
    }
}
