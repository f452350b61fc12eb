using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>
/// The highlight that machines switch on and off by enabling the component: while enabled the object's
/// renderers carry the outline pair with the current colour, width and mode; disabled, they don't.
/// Meshes are prepared as for <see cref="OutlineOnInteract"/> (smoothed normals in set 3, once per run).
/// </summary>
public sealed class Outline : Component
{
    public OutlineOnInteract.Mode outlineMode = OutlineOnInteract.Mode.OutlineAll;
    public Color outlineColor = Color.White;
    public float outlineWidth = 2f;

    private readonly List<Renderer> _renderers = new();
    private Material? _mask;
    private Material? _fill;

    public OutlineOnInteract.Mode OutlineMode
    {
        get => outlineMode;
        set
        {
            outlineMode = value;
            ApplyProperties();
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            ApplyProperties();
        }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            outlineWidth = value;
            ApplyProperties();
        }
    }

    public Material? FillMaterial => _fill;
    public Material? MaskMaterial => _mask;

    protected override void Awake()
    {
        _renderers.Clear();
        Node.GetComponentsInChildren(_renderers);
        if (OutlineMaterials.CreatePair(nameof(Outline)) is { } p) (_mask, _fill) = p;
        OutlineMeshPrep.Prepare(Node, null, null);
        ApplyProperties();
    }

    protected override void OnEnable()
    {
        if (_mask is null || _fill is null) return;
        ApplyProperties();
        foreach (var r in _renderers) OutlineMaterials.Append(r, _mask, _fill);
    }

    protected override void OnDisable()
    {
        if (_mask is null || _fill is null) return;
        foreach (var r in _renderers)
            if (EngineObject.Exists(r)) OutlineMaterials.Remove(r, _mask, _fill);
    }

    protected override void OnDestroy()
    {
        _mask?.Destroy();
        _fill?.Destroy();
        _mask = _fill = null;
    }

    private void ApplyProperties()
    {
        if (_mask is not null && _fill is not null) OutlineMaterials.Apply(_mask, _fill, outlineMode, outlineColor, outlineWidth);
    }
}
