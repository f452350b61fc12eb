using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Startup;

namespace Grindle.World;

/// <summary>
/// A soft dark disc on the ground under its node, so objects sit on the ground rather than float over it:
/// cheaper than a shadow map by far (one 16-triangle disc, blended). It lives on a node of its own at the
/// scene's root, so it neither turns nor scales with its owner; a moving owner's disc follows it each frame
/// (one ray down), fading and spreading as the owner rises, and hides while the owner draws nothing.
/// </summary>
public sealed class BlobShadow : Component
{
    private const int Segments = 16;
    private static Mesh? _disc;

    /// <summary>Radius of the disc, metres, with the owner on the ground.</summary>
    public float radius = 0.5f;

    /// <summary>Opacity at the disc's centre.</summary>
    public float strength = 0.5f;

    /// <summary>Owners that move update the disc each frame; props place it once.</summary>
    public bool follow;

    /// <summary>Height above the hit ground (e.g. the mud's thickness, which has no collider of its own).</summary>
    public float lift = 0.03f;

    /// <summary>Above this height over the ground the disc has faded out.</summary>
    public float fadeHeight = 3f;

    private Node? _disk;
    private MeshRenderer? _renderer;
    private readonly List<Renderer> _owned = new(16);

    private static readonly int GroundMask = Layers.DefaultRaycastLayers
        & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Tool) & ~(1 << GameLayers.SandCoil) & ~(1 << Layers.UI);

    public Node? Disc => _disk;

    protected override void Awake() => Prepare();

    /// <summary>
    /// Makes the disc, its node and material now (waking does it too). A scene calls it while it is built for
    /// an owner that starts switched off, such as a tool not bought yet, so showing it later makes nothing.
    /// </summary>
    public void Prepare()
    {
        var scene = Node.Scene;
        if (scene is null || _disk is not null) return;
        _disk = scene.CreateNode(Node.Name + " Shadow");
        _disk.Layer = Layers.IgnoreRaycast;
        _disk.AddComponent<MeshFilter>().Mesh = _disc ??= Grindle.Content.FadedDisc.Build("Blob Shadow Disc", Segments);
        _renderer = _disk.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        _renderer.SharedMaterial = new Material(Shader.Find(ShaderNames.UnlitColor)!) { Name = "Blob Shadow", RenderQueue = RenderQueues.Transparent - 10 };
    }

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        if (follow) Place();
    }

    protected override void OnDisable()
    {
        if (_renderer is not null && EngineObject.Exists(_renderer)) _renderer.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (_renderer is not null && EngineObject.Exists(_renderer)) Place();
    }

    protected override void OnDestroy()
    {
        if (_disk is not null && _disk.IsAlive) _disk.Destroy();
        _renderer?.SharedMaterial?.Destroy();
    }

    private void Place()
    {
        if (_disk is null || _renderer is null) return;
        var p = Node.Position;
        bool shown = OwnerDraws();
        if (shown && Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 30f, GroundMask, QueryTriggerInteraction.Ignore))
        {
            float height = MathF.Max(0f, p.Y - hit.Point.Y);
            float k = 1f - Math.Clamp(height / MathF.Max(fadeHeight, 0.01f), 0f, 1f);
            _disk.Position = hit.Point + new Vector3(0f, lift, 0f);
            float r = radius * (1f + 0.6f * (1f - k));
            _disk.LocalScale = new Vector3(r, 1f, r);
            _renderer.SharedMaterial!.Color = new Color(0f, 0f, 0f, strength * k);
            shown = k > 0.02f;
        }
        else
        {
            shown = false;
        }
        if (_renderer.Enabled != shown) _renderer.Enabled = shown;
    }

    /// <summary>True while any renderer under the owner is on (a coil waiting hidden in the hand casts nothing).</summary>
    private bool OwnerDraws()
    {
        if (!Node.ActiveInHierarchy) return false;
        _owned.Clear();
        Node.GetComponentsInChildren(_owned);
        for (int i = 0; i < _owned.Count; i++)
            if (_owned[i].Enabled) return true;
        return _owned.Count == 0;
    }
}
