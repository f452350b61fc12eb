using Grindle.Engine.Core;
using Grindle.Engine.Rendering;

namespace Grindle.World;

/// <summary>
/// Draws a coloured outline around an object (every mesh under it) while it has the player's focus.
/// The outline is a mask and a fill material appended to each renderer; the fill pushes the surface out
/// along smoothed normals kept in texture-coordinate set 3. Focus arrives from scene events through
/// <see cref="OnFocusEnter"/> and <see cref="OnFocusExit"/>; property changes show at the next focus.
/// </summary>
public sealed class OutlineOnInteract : Component
{
    public enum Mode
    {
        OutlineAll = 0,
        OutlineVisible = 1,
        OutlineHidden = 2,
        OutlineAndSilhouette = 3,
        SilhouetteOnly = 4,
    }

    public Mode outlineMode = Mode.OutlineAll;
    public Color outlineColor = Color.White;
    public float outlineWidth = 2f;
    public bool precomputeOutline;
    public List<Mesh> bakeKeys = new();
    public List<ListVector3> bakeValues = new();

    private readonly List<Renderer> _renderers = new();
    private Material? _outlineMaskMaterial;
    private Material? _outlineFillMaterial;
    private bool _needsUpdate;
    private bool _isFocused;

    public Mode OutlineMode
    {
        get => outlineMode;
        set
        {
            outlineMode = value;
            _needsUpdate = true;
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            _needsUpdate = true;
        }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            outlineWidth = value;
            _needsUpdate = true;
        }
    }

    public bool IsFocused => _isFocused;
    public bool NeedsUpdate => _needsUpdate;
    public Material? FillMaterial => _outlineFillMaterial;
    public Material? MaskMaterial => _outlineMaskMaterial;
    public IReadOnlyList<Renderer> Renderers => _renderers;

    protected override void Awake()
    {
        _renderers.Clear();
        Node.GetComponentsInChildren(_renderers);
        var pair = OutlineMaterials.CreatePair(nameof(OutlineOnInteract));
        if (pair is { } p) (_outlineMaskMaterial, _outlineFillMaterial) = p;
        LoadSmoothNormals();
        _needsUpdate = true;
        SetOutlineActive(false);
    }

    protected override void OnEnable()
    {
        if (_outlineMaskMaterial is null || _outlineFillMaterial is null) return;
        foreach (var r in _renderers) OutlineMaterials.Append(r, _outlineMaskMaterial, _outlineFillMaterial);
        SetOutlineActive(false);
    }

    protected override void OnDisable()
    {
        if (_outlineMaskMaterial is null || _outlineFillMaterial is null) return;
        foreach (var r in _renderers)
            if (EngineObject.Exists(r)) OutlineMaterials.Remove(r, _outlineMaskMaterial, _outlineFillMaterial);
    }

    protected override void OnDestroy()
    {
        _outlineMaskMaterial?.Destroy();
        _outlineFillMaterial?.Destroy();
        _outlineMaskMaterial = _outlineFillMaterial = null;
    }

    protected override void Update()
    {
        if (_needsUpdate) _needsUpdate = false;
    }

    public void OnFocusEnter()
    {
        _isFocused = true;
        SetOutlineActive(true);
        UpdateMaterialProperties();
    }

    public void OnFocusExit()
    {
        _isFocused = false;
        SetOutlineActive(false);
    }

    /// <summary>Interaction itself is handled elsewhere; focus is all the outline needs.</summary>
    public void OnInteract() { }

    /// <summary>
    /// What editing a value does: mark for update, drop a stale precompute, and precompute the smoothed
    /// normals when asked and none are kept yet.
    /// </summary>
    public void OnValidate()
    {
        _needsUpdate = true;
        if ((!precomputeOutline && bakeKeys.Count != 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }
        if (precomputeOutline && bakeKeys.Count == 0) Bake();
    }

    private void LoadSmoothNormals() => OutlineMeshPrep.Prepare(Node, bakeKeys, bakeValues);

    private void Bake()
    {
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var filter in Node.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.SharedMesh;
            if (mesh is null || !seen.Add(mesh)) continue;
            bakeKeys.Add(mesh);
            bakeValues.Add(new ListVector3 { data = OutlineMeshPrep.SmoothNormals(mesh) });
        }
    }

    private void SetOutlineActive(bool active)
    {
        if (_outlineFillMaterial is null) return;
        bool carried = false;
        foreach (var r in _renderers)
        {
            if (!EngineObject.Exists(r)) continue;
            for (int i = 0; i < r.MaterialCount; i++)
                if (r.GetSharedMaterial(i) == _outlineFillMaterial) carried = true;
        }
        if (carried) OutlineMaterials.SetWidth(_outlineFillMaterial, active ? outlineWidth : 0f);
    }

    private void UpdateMaterialProperties()
    {
        if (_outlineMaskMaterial is null || _outlineFillMaterial is null) return;
        OutlineMaterials.Apply(_outlineMaskMaterial, _outlineFillMaterial, outlineMode, outlineColor, outlineWidth);
    }
}
