/*
 * Builds a small running world around one player. The constructor makes a fresh engine context
 * current, installs the game, loads an empty scene, then adds the terrain, the player with its eye
 * camera, and the controller. A caller writes to Input, advances time with Frames and reads the
 * result from Controller or Player. Nodes are created without naming a context, so the scope has
 * to be taken first; Dispose shuts the host down while that scope is still held.
 */
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.Input;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.Terrains;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Game.Tests.World;

/// <summary>
/// A headless engine (one 0.02 s fixed step per frame, deterministic physics) with a hilly 129 × 129
/// terrain and the player standing on it, driven through the same input feed the window writes.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    private readonly EngineContext.Scope _scope;

    public PlayerFixture(Vector3? start = null)
    {
        Context = new EngineContext(1);
        _scope = Context.MakeCurrent();
        GameRegistration.Install(Context);
        Context.Logger.StartCapture();
        Context.Scenes.Register("Main", _ => { });
        Host = HeadlessHost.Create(Context, 0.02f);
        Context.Scenes.LoadImmediately("Main");
        PhysicsWorld.For(Context).Deterministic = true;
        Input = InputSystem.For(Context);

        Data = new TerrainData(129, new Vector3(64f, 6f, 64f), 16);
        // Gentle hills: slopes up to about 15°.
        Data.FillHeights((x, z) => 0.5f + 0.12f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f));
        var ground = new Node("Terrain") { Layer = GameLayers.Terrain };
        // Half the 64 m width, so the terrain is centred on the origin. GroundY adds the same 32
        // back, and the two must change together.
        ground.Position = new Vector3(-32f, 0f, -32f);
        TerrainNode = ground;
        ground.AddComponent<Terrain>().Data = Data;
        ground.AddComponent<TerrainCollider>();

        var p = start ?? new Vector3(0f, 0f, -20f);
        // The Y of a given start is overwritten: callers choose only X and Z.
        p.Y = GroundY(p) + 0.95f;
        var player = new Node("Player");
        player.Position = p;
        var eye = new Node("Eye", player);
        eye.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var cam = eye.AddComponent<Camera>();
        Controller = player.AddComponent<FirstPersonController>();
        Controller.playerCamera = cam;
        // 60 frames of 0.02 s are 1.2 s of game time.
        Host.RunFrames(60); // settle
    }

    public EngineContext Context { get; }
    public GameHost Host { get; }
    public InputSystem Input { get; }
    public TerrainData Data { get; }
    public Node TerrainNode { get; }
    public FirstPersonController Controller { get; }
    public Node Player => Controller.Node;

    /// <summary>
    /// Turns world X and Z into terrain coordinates: the default start (0, -20) is looked up at
    /// (32, 12).
    /// </summary>
    public float GroundY(Vector3 p) => Data.GetInterpolatedHeight(p.X + 32f, p.Z + 32f);

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        _scope.Dispose();
    }
}
