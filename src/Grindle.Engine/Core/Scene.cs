using System.Numerics;

namespace Grindle.Engine.Core;

/// <summary>
/// One loaded scene: its root nodes, and a template store of nodes that never run and are never found
/// by searches (what other tools call prefabs) — clone them with <see cref="Instantiate"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    private readonly List<Node> _templates = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build order, or −1 for scenes outside it (the kept-objects scene).</summary>
    public int BuildIndex { get; }

    /// <summary>True once the scene has been built and woken; false again after it is unloaded.</summary>
    public bool IsRunning { get; private set; }

    public bool IsLoaded { get; private set; } = true;

    public IReadOnlyList<Node> RootNodes => _roots;

    internal List<Node> RootList => _roots;

    internal void AddRoot(Node node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void RemoveRootOrTemplate(Node node)
    {
        if (!_roots.Remove(node)) _templates.Remove(node);
    }

    internal bool IsTemplateRoot(Node node) => _templates.Contains(node);

    /// <summary>Creates a node at the root of this scene or under <paramref name="parent"/>.</summary>
    public Node CreateNode(string name, Node? parent = null) =>
        parent is null ? new Node(name, this, null) : new Node(name, parent);

    /// <summary>Creates the root of a template: a node tree kept out of the running scene, for cloning.</summary>
    public Node CreateTemplate(string name)
    {
        var node = new Node(name, null, null) { };
        node.OwnerScene = this;
        _templates.Add(node);
        node.SetActiveInHierarchyFlag(false);
        return node;
    }

    public Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Cloner.Clone(template, parent, position, rotation, worldPose: true, targetScene: this);

    /// <summary>First node with exactly this name, depth-first over the roots, inactive nodes included.</summary>
    public Node? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            var hit = root.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>First component of the type in the scene, depth-first; active nodes only unless asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var hit = root.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    internal void Start()
    {
        IsRunning = true;
        Lifecycle.StartScene(this);
    }

    /// <summary>Destroys every node of the scene at once (scene replaced).</summary>
    internal void Unload()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots) Lifecycle.DestroyNow(r);
        foreach (var t in _templates.ToArray()) Lifecycle.DestroyNow(t);
        _roots.Clear();
        _templates.Clear();
        IsRunning = false;
        IsLoaded = false;
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}
