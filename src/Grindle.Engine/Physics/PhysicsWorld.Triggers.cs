using Grindle.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grindle.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Trigger overlaps are tested directly (bounding-box query, then an exact shape test) after each step:
    // Jitter reports nothing for pairs the filters reject, nor for sleeping bodies or removed ones.
    // The step's working sets and lists start with room: overlaps and contacts first growing in play allocated.
    private HashSet<ColliderPair> _overlaps = new(64);
    private HashSet<ColliderPair> _overlapsNext = new(64);
    private readonly List<IDynamicTreeProxy> _proxyHits = new(64);
    private readonly List<(ColliderPair Pair, bool Enter)> _triggerEvents = new(64);
    private readonly List<ColliderPair> _endedPairs = new(64);

    private void UpdateTriggers()
    {
        var next = _overlapsNext;
        next.Clear();
        FindMovingTriggerOverlaps(next);
        FindStaticTriggerOverlaps(next);

        _triggerEvents.Clear();
        foreach (var p in next)
            if (!_overlaps.Contains(p)) _triggerEvents.Add((p, true));
        foreach (var p in _overlaps)
            if (!next.Contains(p)) _triggerEvents.Add((p, false));
        _overlapsNext = _overlaps;
        _overlaps = next;

        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (pair, enter) = _triggerEvents[i];
            // An earlier callback may have removed one side; its exit was raised then.
            if (enter && !_overlaps.Contains(pair)) continue;
            Deliver(pair, enter);
        }
        _triggerEvents.Clear();
    }

    /// <summary>Triggers on a body: each asks the tree what its shapes' boxes touch.</summary>
    private void FindMovingTriggerOverlaps(HashSet<ColliderPair> next)
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Host is null) continue;
            if (trigger.Host is { DetectCollisions: false }) continue;
            var shapes = trigger.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                _proxyHits.Clear();
                tree.Query(_proxyHits, in box);
                for (int h = 0; h < _proxyHits.Count; h++)
                {
                    if (_proxyHits[h] is not RigidBodyShape otherShape) continue;
                    var other = ColliderOf(otherShape);
                    if (other is null || other == trigger || other.IsTrigger) continue;
                    if (other.Host is not null && other.Host == trigger.Host) continue;
                    if (other.Host is { DetectCollisions: false }) continue;
                    if (!LayersCollide(trigger.Node.Layer, other.Node.Layer)) continue;
                    var pair = new ColliderPair(trigger, other);
                    if (next.Contains(pair)) continue;
                    if (Overlaps(shape, otherShape)) next.Add(pair);
                }
            }
        }
        _proxyHits.Clear();
    }

    /// <summary>
    /// Static triggers (a resting coil's pick sphere, a drop zone) only ever meet colliders on bodies, and
    /// there are few of those: each body's shapes ask the tree for the static triggers they touch, so the pass
    /// costs the same however many static triggers lie about.
    /// </summary>
    private void FindStaticTriggerOverlaps(HashSet<ColliderPair> next)
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var other = _colliders[i];
            if (other.IsTrigger || other.Host is null || !other.Host.DetectCollisions) continue;
            var shapes = other.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var otherShape = shapes[s];
                var box = otherShape.WorldBoundingBox;
                _proxyHits.Clear();
                tree.Query(_proxyHits, in box);
                for (int h = 0; h < _proxyHits.Count; h++)
                {
                    if (_proxyHits[h] is not RigidBodyShape shape) continue;
                    var trigger = ColliderOf(shape);
                    if (trigger is null || !trigger.IsTrigger || trigger.Host is not null) continue;
                    if (!LayersCollide(trigger.Node.Layer, other.Node.Layer)) continue;
                    var pair = new ColliderPair(trigger, other);
                    if (next.Contains(pair)) continue;
                    if (Overlaps(shape, otherShape)) next.Add(pair);
                }
            }
        }
        _proxyHits.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>A collider left the world: every overlap it was part of ends now.</summary>
    private void EndPairsOf(Collider c)
    {
        if (_overlaps.Count == 0) return;
        _endedPairs.Clear();
        foreach (var p in _overlaps)
            if (p.Involves(c)) _endedPairs.Add(p);
        if (_endedPairs.Count == 0) return;
        var ended = _endedPairs.ToArray(); // rare, and callbacks may end more pairs re-entrantly
        _endedPairs.Clear();
        foreach (var p in ended) _overlaps.Remove(p);
        foreach (var p in ended) Deliver(p, enter: false);
    }

    private static void Deliver(ColliderPair pair, bool enter)
    {
        Send(pair.Trigger, pair.Other, enter);
        Send(pair.Other, pair.Trigger, enter);
    }

    /// <summary>Tells the components on <paramref name="self"/>'s node (and its body's node) about <paramref name="other"/>.</summary>
    private static void Send(Collider self, Collider other, bool enter)
    {
        var node = self.NodeOrNull;
        if (node is null) return;
        SendTo(node, other, enter);
        var bodyNode = self.Host?.NodeOrNull;
        if (bodyNode is not null && bodyNode != node) SendTo(bodyNode, other, enter);
    }

    private static void SendTo(Node node, Collider other, bool enter)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (enter) comp.OnTriggerEnter(other);
            else comp.OnTriggerExit(other);
        }
    }
}
