using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Startup;

namespace Grindle.World;

/// <summary>
/// A lamp on the held tool, for dark ground: a warm pool of light laid on the ground where the view meets it
/// (a blended disc, like the blob shadows: there is no second light to spend), shown while the tool is.
/// </summary>
public sealed class ToolLamp : Component
{
    private const int Segments = 20;
    private static Mesh? _disc;

    public Camera? viewCamera;
    public float radius = 2.4f;
    public float reach = 14f;
    public float lift = 0.09f;
    public Color color = new(1f, 0.86f, 0.55f, 0.3f);

    private Node? _pool;
    private MeshRenderer? _renderer;

    private static readonly int GroundMask = Layers.DefaultRaycastLayers
        & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Tool) & ~(1 << GameLayers.SandCoil) & ~(1 << Layers.UI);

    public Node? Pool => _pool;

    protected override void Awake() => Prepare();

    /// <summary>Makes the pool's node and material now, so a tool switched on later makes nothing.</summary>
    public void Prepare()
    {
        var scene = Node.Scene;
        if (scene is null || _pool is not null) return;
        _pool = scene.CreateNode(Node.Name + " Lamp Pool");
        _pool.Layer = Layers.IgnoreRaycast;
        _pool.AddComponent<MeshFilter>().Mesh = _disc ??= Grindle.Content.FadedDisc.Build("Lamp Pool Disc", Segments);
        _renderer = _pool.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        _renderer.Enabled = false;
        _renderer.SharedMaterial = new Material(Shader.Find(ShaderNames.UnlitColor)!) { Name = "Lamp Pool", RenderQueue = RenderQueues.Transparent - 5, Color = color };
    }

    protected override void OnDisable()
    {
        if (_renderer is not null && EngineObject.Exists(_renderer)) _renderer.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_pool is not null && _pool.IsAlive) _pool.Destroy();
        _renderer?.SharedMaterial?.Destroy();
    }

    protected override void LateUpdate()
    {
        if (_pool is null || _renderer is null) return;
        var eye = viewCamera?.Node;
        RaycastHit h = default;
        bool shown = eye is not null && Node.ActiveInHierarchy
            && Physics.Raycast(eye.Position, eye.Forward, out h, reach, GroundMask, QueryTriggerInteraction.Ignore);
        if (shown)
        {
            _pool.Position = h.Point + new Vector3(0f, lift, 0f);
            // Farther off, the pool spreads and dims, as a lamp's would.
            float k = Math.Clamp(h.Distance / reach, 0f, 1f);
            float r = radius * (0.7f + 0.8f * k);
            _pool.LocalScale = new Vector3(r, 1f, r);
            _renderer.SharedMaterial!.Color = new Color(color.R, color.G, color.B, color.A * (1f - 0.6f * k));
        }
        if (_renderer.Enabled != shown) _renderer.Enabled = shown;
    }
}
