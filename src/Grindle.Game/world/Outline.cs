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
        // Made now, while the scene loads, so the first switch on only swaps lists; the renderers keep
        // their own materials until then.
        if (_mask is not null && _fill is not null && !Enabled) MakeLists(share: false);
    }

    // Each renderer's material list without and with the outline pair, made on the first switch on: the
    // kiosk's highlight goes on and off whenever the crosshair crosses it, and swapping the lists is free.
    private Material?[]?[] _plain = Array.Empty<Material?[]?>(), _outlined = Array.Empty<Material?[]?>();

    protected override void OnEnable()
    {
        if (_mask is null || _fill is null) return;
        ApplyProperties();
        MakeLists(share: true);
    }

    /// <summary>Each renderer's pair of lists, made anew where missing or stale; with <paramref name="share"/>
    /// the outlined list goes on, else the plain one stays.</summary>
    private void MakeLists(bool share)
    {
        if (_plain.Length != _renderers.Count)
        {
            _plain = new Material?[]?[_renderers.Count];
            _outlined = new Material?[]?[_renderers.Count];
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (_outlined[i] is { } with && _plain[i] is { } plain && r.IsSharing(plain))
            {
                if (share) r.ShareMaterials(with);
                continue;
            }
            // First time, or the renderer's materials were changed since: make the pair of lists anew.
            OutlineMaterials.Remove(r, _mask!, _fill!);
            var without = r.SharedMaterials;
            OutlineMaterials.Append(r, _mask!, _fill!);
            _plain[i] = without;
            _outlined[i] = r.SharedMaterials;
            r.ShareMaterials(share ? _outlined[i]! : without);
        }
    }

    protected override void OnDisable()
    {
        if (_mask is null || _fill is null) return;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!EngineObject.Exists(r)) continue;
            if (i < _outlined.Length && _outlined[i] is { } with && r.IsSharing(with)) r.ShareMaterials(_plain[i]!);
            else OutlineMaterials.Remove(r, _mask, _fill);
        }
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
