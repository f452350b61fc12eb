using System.Numerics;
using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.Input;
using Grindle.Engine.Mathematics;
using Grindle.Engine.Physics;
using Grindle.Startup;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>
/// The loop player's cleaning hand: picks the nearest open island, then keeps looking straight at the
/// unmarked shape cell nearest to where the brush is, walking while it is far, with CLEAN held. The brush
/// paints where the view points, so aiming at the cell (not walking onto it) is what marks it. A cell that
/// will not mark within a few seconds is set aside; once only set-aside cells are left they get another
/// try, and an island that still does not finish after several rounds is given up so the run goes on.
/// All pacing is in seconds of game time, so the player behaves alike at any frame rate.
/// </summary>
internal sealed class IslandCleaner
{
    private const float GiveUpSeconds = 3f;
    private const int MaxRounds = 4;
    private const float WalkBeyond = 3.5f;
    private const float TooClose = 1.1f;

    private static readonly int GroundProbeMask =
        ~((1 << GameLayers.Player) | (1 << GameLayers.Tool) | (1 << GameLayers.SandCoil) | (1 << Layers.UI) | (1 << Layers.IgnoreRaycast));

    // Sized up front (clearing keeps the room), so setting cells and islands aside in play never grows them.
    private readonly HashSet<int> _skip = new(256);
    private readonly HashSet<int> _givenUp = new(32);
    private int _island = -1;
    private int _targetKey;
    private bool _hasTarget;
    private bool _found;
    private float _targetSeconds;
    private int _rounds;

    /// <summary>The island being cleaned, or −1.</summary>
    public int Island => _island;

    /// <summary>Islands set aside as unfinishable this run.</summary>
    public int GivenUp => _givenUp.Count;

    /// <summary>Whether an island is open to clean (not completed, not given up).</summary>
    public bool AnyOpen(CleanShapeSystem shapes)
    {
        for (int i = 0; i < shapes.ZoneCount; i++)
            if (!shapes.GetIsland(i).completed && !_givenUp.Contains(i)) return true;
        return false;
    }

    /// <summary>
    /// One frame of cleaning. Writes the look movement; returns false once the island in hand is done (or
    /// there is none), with <paramref name="walk"/> and <paramref name="clean"/> the keys to hold.
    /// </summary>
    public bool Step(InputFeed feed, FirstPersonController player, BrushCleanController brush, MudCleanSurface mud, CleanShapeSystem shapes,
        float dt, out bool walk, out bool clean)
    {
        walk = false;
        clean = false;
        if (_island >= 0 && shapes.GetIsland(_island).completed)
        {
            _island = -1;
            return false;
        }
        if (_island < 0)
        {
            _island = NearestOpenIsland(player, mud, shapes);
            _skip.Clear();
            _rounds = 0;
            _hasTarget = false;
            if (_island < 0) return false;
        }

        var eye = brush.PlayerCamera?.Node.Position ?? player.Node.Position;
        var aim = AimReference(player, eye);
        if (!NearestUnmarkedCell(player, mud, shapes, aim, out var target, out int key))
        {
            // Only set-aside cells are left: try them again, a few rounds at most.
            _skip.Clear();
            _hasTarget = false;
            if (++_rounds >= MaxRounds)
            {
                Log.Warning($"LoopBot: island {_island} does not finish ({shapes.GetIsland(_island).cleaned} of {shapes.GetIsland(_island).total} cells); moving on.");
                _givenUp.Add(_island);
                _island = -1;
                return false;
            }
            return true;
        }
        if (!_found) return true;
        if (!_hasTarget || key != _targetKey)
        {
            _targetKey = key;
            _hasTarget = true;
            _targetSeconds = 0f;
        }
        else if ((_targetSeconds += dt) > GiveUpSeconds)
        {
            _skip.Add(key);
            _hasTarget = false;
        }

        float flat = Mathx.Flat(target - player.Node.Position).Length();
        float pitch = Math.Clamp(BotSteering.PitchTo(eye, target), 12f, 75f);
        float dYaw = BotSteering.Look(feed, player, BotSteering.YawTo(player.Node.Position, target), pitch, dt);
        walk = flat > WalkBeyond && MathF.Abs(dYaw) < 35f;
        var button = brush.CleanButtonRoot;
        clean = brush.IsCleaning || (button is not null && button.ActiveInHierarchy);
        return true;
    }

    /// <summary>Roughly where the brush lands now: the view's ground point, about two metres ahead.</summary>
    private static Vector3 AimReference(FirstPersonController player, Vector3 eye)
    {
        float pitch = Math.Clamp(player.Pitch, 10f, 80f) * Rotations.Deg2Rad;
        float ahead = MathF.Min((eye.Y - player.Node.Position.Y + 1f) / MathF.Tan(pitch), 8f);
        var forward = Mathx.SafeNormalize(Mathx.Flat(player.Node.Forward), Vector3.UnitZ);
        return player.Node.Position + forward * ahead;
    }

    private int NearestOpenIsland(FirstPersonController player, MudCleanSurface mud, CleanShapeSystem shapes)
    {
        var here = Mathx.Flat(player.Node.Position);
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < shapes.ZoneCount; i++)
        {
            var island = shapes.GetIsland(i);
            if (island.completed || _givenUp.Contains(i)) continue;
            float d = Vector3.DistanceSquared(Mathx.Flat(ToWorld(mud, island.centerLocal)), here);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private static Vector3 ToWorld(MudCleanSurface mud, Vector2 local) => mud.Node.TransformPoint(new Vector3(local.X, 0f, local.Y));

    /// <summary>
    /// The unmarked shape cell of the island nearest to the brush's ground point, among the cells the
    /// island counts (centre inside its shape and on the surface), not set aside, not underfoot, and
    /// not covered by something standing on the mud.
    /// </summary>
    private bool NearestUnmarkedCell(FirstPersonController player, MudCleanSurface mud, CleanShapeSystem shapes, Vector3 aim,
        out Vector3 target, out int targetKey)
    {
        // A covered cell is set aside at once and the search runs again; a handful of searches a frame at most.
        _found = false;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            if (!Search(player, mud, shapes, aim, out var local, out targetKey))
            {
                target = default;
                return false;
            }
            var world = ToWorld(mud, local);
            target = new Vector3(world.X, mud.SampleFloorY(world), world.Z);
            if (IsOpenGround(target))
            {
                _found = true;
                return true;
            }
            _skip.Add(targetKey);
        }
        target = default;
        targetKey = 0;
        return true; // more covered cells than one frame looks at: carry on next frame (target unset)
    }

    private bool Search(FirstPersonController player, MudCleanSurface mud, CleanShapeSystem shapes, Vector3 aim, out Vector2 best, out int bestKey)
    {
        var island = shapes.GetIsland(_island);
        var size = mud.Size;
        float halfX = size.X * 0.5f, halfZ = size.Y * 0.5f;
        var aimLocal = mud.Node.InverseTransformPoint(aim);
        var feetLocal = mud.Node.InverseTransformPoint(player.Node.Position);
        var grid = new CellGrid(CleanShapeSystem.Cell, halfX, halfZ);
        float bestD = float.MaxValue;
        bestKey = 0;
        best = default;
        // Exactly the cells the island's total counts (inside its shape, centre on the surface).
        var shape = shapes.IslandShape;
        foreach (var c in grid.CellsIn(island.centerLocal, island.radius, shape.Sides, shape.RotationRad, onSurfaceOnly: true))
        {
            int key = grid.Key(c.X, c.Y);
            if (island.cells.Contains(key) || _skip.Contains(key)) continue;
            float fx = c.X - feetLocal.X, fz = c.Y - feetLocal.Z;
            float d = (c.X - aimLocal.X) * (c.X - aimLocal.X) + (c.Y - aimLocal.Z) * (c.Y - aimLocal.Z);
            if (fx * fx + fz * fz < TooClose * TooClose) d += 50f;
            if (d < bestD)
            {
                bestD = d;
                bestKey = key;
                best = c;
            }
        }
        return bestD < float.MaxValue;
    }

    /// <summary>Whether the ground at a point is bare mud, not covered by a prop.</summary>
    private static bool IsOpenGround(Vector3 at) =>
        !Physics.Raycast(at + Vector3.UnitY * 6f, -Vector3.UnitY, out var hit, 12f, GroundProbeMask, QueryTriggerInteraction.Ignore)
        || hit.Node is null || hit.Node.Layer == GameLayers.Ground;
}
