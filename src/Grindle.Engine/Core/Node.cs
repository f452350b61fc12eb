using System.Numerics;
using Grindle.Engine.Mathematics;

namespace Grindle.Engine.Core;

/// <summary>
/// A scene object: name, tag, layer, activation, a place in the hierarchy, a pose and components.
/// The engine's world is left-handed like most game tools: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Node : EngineObject
{
    private string _name;
    private Node? _parent;
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose cache; invalidated down the subtree whenever a local pose or the parent changes.
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    internal Scene? OwnerScene;

    /// <summary>Bumped whenever this node's world pose may have changed (for caches outside the core).</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Creates a root node in the current context's active scene.</summary>
    public Node(string name = "Node") : this(name, SceneManager.CurrentActiveScene(), null) { }

    /// <summary>Creates a node under <paramref name="parent"/> (in the parent's scene).</summary>
    public Node(string name, Node parent) : this(name, parent.OwnerScene, parent) { }

    internal Node(string name, Scene? scene, Node? parent)
    {
        _name = name;
        OwnerScene = scene;
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            scene?.AddRoot(this);
            _activeInHierarchy = scene is not null && scene.IsRunning;
        }
        _activeInHierarchy &= _activeSelf;
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Layer index 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0..31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }
    private int _layer;

    /// <summary>Raised when the layer changes (the physics layer keeps its filters current).</summary>
    internal event Action<Node>? LayerChanged;

    public bool CompareTag(string tag) => Tag == tag;

    public Scene? Scene => OwnerScene;
    public Node? Parent => _parent;
    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children at once (at load), so parenting that many later grows nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The root of this node's hierarchy.</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent is not null) n = n._parent;
            return n;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True for nodes under a scene's template store: they never run and are never found.</summary>
    public bool IsTemplate => Root.OwnerScene?.IsTemplateRoot(Root) ?? false;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        bool parentActive = _parent is null ? OwnerScene is not null && OwnerScene.IsRunning && !IsTemplate : _parent._activeInHierarchy;
        Lifecycle.SetHierarchyActive(this, parentActive && value);
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;
    internal bool ActiveSelfFlag => _activeSelf;
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
    internal List<Node> ChildList => _children;
    internal List<Component> ComponentList => _components;

    // ---------------------------------------------------------------- hierarchy

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return OwnerScene?.RootList.IndexOf(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? OwnerScene?.RootList;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null = scene root). With
    /// <paramref name="keepWorldPose"/> the world pose stays and the local pose is recomputed;
    /// without it the local pose stays and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is not null) _parent._children.Remove(this);
        else OwnerScene?.RemoveRoot(this);

        _parent = parent;
        var newScene = parent?.OwnerScene ?? OwnerScene;
        if (newScene != OwnerScene) SetSceneRecursive(newScene);
        if (parent is not null) parent._children.Add(this);
        else OwnerScene?.AddRoot(this);

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                var invParentRot = Quaternion.Inverse(parent.Rotation);
                _localRotation = Quaternion.Normalize(invParentRot * worldRot);
                _localPosition = parent.InverseTransformPoint(worldPos);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkWorldDirty();

        bool parentActive = parent is null ? OwnerScene is not null && OwnerScene.IsRunning && !IsTemplate : parent._activeInHierarchy;
        Lifecycle.SetHierarchyActive(this, parentActive && _activeSelf);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        OwnerScene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>Direct child with exactly this name, or null.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in _children)
            if (c._name == name && !c.Destroyed) return c;
        return null;
    }

    /// <summary>Depth-first search below this node, trying the node itself first; includes inactive nodes.</summary>
    public Node? FindDeep(string name)
    {
        if (_name == name && !Destroyed) return this;
        foreach (var c in _children)
        {
            var hit = c.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Node? FindPath(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/'))
        {
            n = n.FindChild(part);
            if (n is null) return null;
        }
        return n;
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance created by the caller (used by cloning too).</summary>
    public Component AddComponent(Component component)
    {
        if (component.NodeOrNull is not null) throw new InvalidOperationException("The component already belongs to a node.");
        component.Attach(this);
        _components.Add(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyingOrGone) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyingOrGone) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of the type on this node or below (depth-first); active nodes only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First component of the type on this node or its ancestors; active nodes only unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            if (!includeInactive && !n._activeInHierarchy) continue;
            var hit = n.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    // ---------------------------------------------------------------- pose

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkWorldDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkWorldDirty();
        }
    }

    /// <summary>World scale as the product of the scales up the hierarchy (rotation skew ignored).</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return _lossyScale; }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkWorldDirty();
    }

    public Matrix4x4 LocalToWorld
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                // Kept until the pose changes: point queries into a node's frame are frequent (painting, shapes).
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees about the node's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    private void MarkWorldDirty()
    {
        PoseVersion++;
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkWorldDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    // ---------------------------------------------------------------- destruction and cloning

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public void Destroy() => Lifecycle.QueueDestroy(this);

    /// <summary>Destroys the node after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds)
    {
        if (delaySeconds <= 0f) { Destroy(); return; }
        EngineContext.Current.Routines.ScheduleDestroy(this, delaySeconds);
    }

    /// <summary>Clones <paramref name="template"/> into the active scene (or under <paramref name="parent"/>).</summary>
    public static Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Cloner.Clone(template, parent, position, rotation, worldPose: true);

    public static Node Instantiate(Node template, Node? parent = null) =>
        Cloner.Clone(template, parent, default, default, worldPose: false);

    /// <summary>Scene-wide search by exact name that includes inactive nodes (active scene, then kept nodes).</summary>
    public static Node? Find(string name) => EngineContext.Current.Scenes.FindByName(name);

    public override string ToString() => $"Node({_name})";
}
