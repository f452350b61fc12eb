namespace Grindle.Engine.Core;

/// <summary>
/// The rules that turn activation, enabling, adding and destroying into lifecycle calls.
/// Kept in one place so the order is easy to read:
/// <list type="bullet">
/// <item>Becoming active in the hierarchy: the flags of the whole subtree change first, then, node by node
/// in depth-first order, each component gets <c>Awake</c> (first time only) and, if enabled, <c>OnEnable</c>.</item>
/// <item>Becoming inactive: each component that had <c>OnEnable</c> gets <c>OnDisable</c>; its routines stop.</item>
/// <item>Nothing runs while a scene is still being built; the scene wakes as a whole when it starts.</item>
/// <item>Destroying is deferred to the end of the frame: <c>OnDisable</c> (if enabled) then <c>OnDestroy</c>
/// (if awoken), node by node; from the call on, the doomed components get no more updates. A component can
/// also be removed at once (<c>DestroyImmediate</c>): the same calls, before the call returns.</item>
/// </list>
/// </summary>
internal static class Lifecycle
{
    [ThreadStatic] private static Stack<List<Node>>? _listPool;

    private static List<Node> RentList()
    {
        _listPool ??= new Stack<List<Node>>();
        return _listPool.Count > 0 ? _listPool.Pop() : new List<Node>(32);
    }

    private static void ReturnList(List<Node> list)
    {
        list.Clear();
        _listPool!.Push(list);
    }

    private static bool IsRunningScene(Node node) => node.OwnerScene is not null && node.OwnerScene.IsRunning;

    /// <summary>Brings the subtree at <paramref name="node"/> to the given effective activity.</summary>
    public static void SetHierarchyActive(Node node, bool active)
    {
        if (node.Destroyed) return;
        if (active && !IsRunningScene(node)) active = false;
        if (node.ActiveInHierarchy == active) return;

        var affected = RentList();
        Collect(node, active, affected);
        foreach (var n in affected) n.SetActiveInHierarchyFlag(active);

        foreach (var n in affected)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (active) Activate(c);
                else Deactivate(c);
            }
        }
        ReturnList(affected);
    }

    private static void Collect(Node node, bool active, List<Node> into)
    {
        if (node.ActiveInHierarchy == active) return;
        if (active && !node.ActiveSelfFlag) return;
        into.Add(node);
        foreach (var child in node.ChildList) Collect(child, active, into);
    }

    /// <summary>Wakes a scene that has finished building: every root that is active runs.</summary>
    public static void StartScene(Scene scene)
    {
        var affected = RentList();
        foreach (var root in scene.RootList)
            if (!root.ActiveInHierarchy) Collect(root, true, affected);
        foreach (var n in affected) n.SetActiveInHierarchyFlag(true);
        foreach (var n in affected)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++) Activate(comps[i]);
        }
        ReturnList(affected);
    }

    private static void Activate(Component c)
    {
        var node = c.NodeOrNull;
        // An earlier Awake may have switched this node off again, or removed the component.
        if (node is null || !node.ActiveInHierarchy || c.IsDestroyingOrGone) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (!node.ActiveInHierarchy || c.IsDestroyingOrGone) return;
        }
        if (c.Enabled && !c.EnableCalled) CallEnable(c);
    }

    private static void Deactivate(Component c)
    {
        if (c.EnableCalled) CallDisable(c);
        EngineContext.CurrentOrNull?.Routines.StopAll(c);
    }

    private static void CallEnable(Component c)
    {
        c.EnableCalled = true;
        EngineContext.Current.Components.Add(c);
        c.OnEnable();
    }

    private static void CallDisable(Component c)
    {
        c.EnableCalled = false;
        EngineContext.CurrentOrNull?.Components.Remove(c);
        c.OnDisable();
    }

    public static void OnComponentAdded(Component c)
    {
        var node = c.NodeOrNull!;
        if (node.ActiveInHierarchy) Activate(c);
    }

    public static void OnEnabledChanged(Component c)
    {
        var node = c.NodeOrNull;
        if (node is null || !node.ActiveInHierarchy || c.IsDestroyingOrGone) return;
        if (c.Enabled)
        {
            if (!c.Awoken) Activate(c);
            else if (!c.EnableCalled) CallEnable(c);
        }
        else if (c.EnableCalled)
        {
            CallDisable(c);
        }
    }

    // ---------------------------------------------------------------- destruction

    public static void QueueDestroy(Node node)
    {
        if (node.DestroyQueued || node.Destroyed) return;
        MarkQueued(node);
        EngineContext.Current.DestroyQueue.Add(node);
    }

    private static void MarkQueued(Node node)
    {
        node.DestroyQueued = true;
        foreach (var c in node.ComponentList) c.DestroyQueued = true;
        foreach (var child in node.ChildList) MarkQueued(child);
    }

    public static void QueueDestroy(Component c)
    {
        if (c.DestroyQueued || c.Destroyed) return;
        c.DestroyQueued = true;
        EngineContext.Current.DestroyQueue.Add(c);
    }

    /// <summary>Destroys now: used by the end-of-frame flush, by scene unloading and by a component's immediate removal.</summary>
    public static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case Node node:
                if (node.Destroyed) return;
                if (node.Parent is not null) node.Parent.ChildList.Remove(node);
                else node.OwnerScene?.RemoveRootOrTemplate(node);
                DestroyTree(node);
                break;
            case Component c:
                if (c.Destroyed) return;
                DestroyComponent(c);
                c.NodeOrNull?.ComponentList.Remove(c);
                break;
        }
    }

    private static void DestroyTree(Node node)
    {
        node.DestroyQueued = true;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        foreach (var child in node.ChildList) DestroyTree(child);
        node.SetActiveInHierarchyFlag(false);
        node.Destroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        c.DestroyQueued = true;
        if (c.EnableCalled) CallDisable(c);
        var ctx = EngineContext.CurrentOrNull;
        ctx?.Routines.StopAll(c);
        ctx?.Routines.CancelDelayed(c, null);
        if (c.Awoken) c.OnDestroy();
        c.Destroyed = true;
    }
}
