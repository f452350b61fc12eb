using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Tweening;
using Grindle.Startup;

namespace Grindle.World;

/// <summary>
/// Sliding doors on a trigger volume: they open when the player or an asteroid comes in and close when
/// the last of them has left — the door counts what is inside, so one body leaving never shuts the door on
/// another still in the doorway. Other bodies are ignored.
/// </summary>
public sealed class Doors : Component
{
    public List<TweenAnimation?> tweenAnimation = new();

    private readonly HashSet<Collider> _inside = new(4); // sized up front: opening the door allocates nothing

    /// <summary>Raised when the doors start to open (true) or close (false).</summary>
    public event Action<Doors, bool>? OnMoved;

    /// <summary>Tagged colliders currently inside the volume.</summary>
    public int InsideCount => _inside.Count;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Opens(other) || !_inside.Add(other)) return;
        if (_inside.Count == 1) Play(forward: true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other)) return;
        if (_inside.Count == 0) Play(forward: false);
    }

    // Overlaps end with the volume; they start again (with enter calls) when it comes back.
    protected override void OnDisable() => _inside.Clear();

    private static bool Opens(Collider other)
    {
        if (IsOpener(other.Node)) return true;
        var body = other.AttachedRigidbody;
        return body is not null && IsOpener(body.Node);
    }

    private static bool IsOpener(Node node) => node.CompareTag(GameTags.Player) || node.CompareTag(GameTags.Aster);

    private void Play(bool forward)
    {
        OnMoved?.Invoke(this, forward);
        foreach (var a in tweenAnimation)
        {
            if (!EngineObject.Exists(a)) continue;
            if (forward) a!.PlayForward();
            else a!.PlayBackward();
        }
    }
}
