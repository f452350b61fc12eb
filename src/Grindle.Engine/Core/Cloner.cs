using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Grindle.Engine.Core;

/// <summary>
/// Deep copy of a node tree and its components. A component's settings are copied (public fields,
/// public auto-properties with a setter, fields marked <see cref="SerializeFieldAttribute"/>): references
/// to nodes and components inside the copied tree point at the copies, references outside stay;
/// lists, arrays and plain records (<see cref="ISettingsRecord"/>) are copied element by element; other
/// objects (meshes, materials, clips) are shared; events and delegates are not copied. The copy wakes as a
/// whole once built. The members read here are kept by the annotations on <see cref="Component"/> and
/// <see cref="ISettingsRecord"/>, so the trimmed, ahead-of-time compiled game copies exactly as this does.
/// A list setting is filled into the list the copy's own initializer made (a list type cannot be made from
/// its runtime type without code generation), so a list setting needs an initializer.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by the component's concrete type, so the reflection scan is not repeated for each
    /// clone. The cached arrays are shared between calls and must not be modified.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static Node Clone(Node template, Node? parent, Vector3 position, Quaternion rotation, bool worldPose, Scene? targetScene = null)
    {
        // The parent's scene wins over targetScene, so a copy placed under a parent lands in that
        // parent's scene.
        var scene = parent?.OwnerScene ?? targetScene ?? SceneManager.CurrentActiveScene() ?? template.OwnerScene;
        var map = new CloneMap();
        var pairs = new List<(Component Source, Component Copy)>();

        // Build the copy switched off so nothing wakes half-made.
        var root = new Node(template.Name, scene, null);
        root.SetActiveSelfRaw(false);
        root.SetActiveInHierarchyFlag(false);
        CopyNode(template, root, map, pairs);
        foreach (var child in template.ChildList) CloneSubtree(child, root, map, pairs);

        // Attaching waits until the template has been walked, so cloning a node under itself
        // neither changes the child list during the loop nor copies the copy.
        if (parent is not null)
        {
            root.SetParent(parent, keepWorldPose: false);
        }
        // The pose is set after parenting so that a world pose is resolved against the new parent.
        // Without worldPose, the position and rotation arguments are ignored and the template's
        // local pose is used.
        if (worldPose) root.SetPositionAndRotation(position, rotation);
        else root.SetLocalPositionAndRotation(template.LocalPosition, template.LocalRotation);

        foreach (var (source, copy) in pairs) CopySettings(source, copy, map);
        // A separate pass, so each hook runs when all the copies already have their settings.
        // AudioSource, for example, uses it to carry over private fields that SettingFields leaves
        // out.
        foreach (var (source, copy) in pairs) copy.OnCloned(source, map);

        // Takes the template's own flag, not its state in the hierarchy: a switched-off template
        // gives a switched-off copy.
        root.SetActive(template.ActiveSelfFlag);
        return root;
    }

    private static void CloneSubtree(Node source, Node parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new Node(source.Name, parent);
        // The node keeps its own on/off flag while its hierarchy flag stays false, so a child that
        // was off in the template is still off after the root is activated.
        copy.SetActiveSelfRaw(source.ActiveSelfFlag);
        copy.SetActiveInHierarchyFlag(false);
        CopyNode(source, copy, map, pairs);
        copy.SetLocalPositionAndRotation(source.LocalPosition, source.LocalRotation);
        foreach (var child in source.ChildList) CloneSubtree(child, copy, map, pairs);
    }

    private static void CopyNode(Node source, Node copy, CloneMap map, List<(Component, Component)> pairs)
    {
        map.Add(source, copy);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.LocalScale = source.LocalScale;
        foreach (var c in source.ComponentList)
        {
            // A skipped component never enters the map, so references to it keep pointing at the
            // source.
            if (c.IsDestroyingOrGone) continue;
            var clone = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be cloned: it needs a parameterless constructor."));
            clone.SetEnabledRaw(c.Enabled);
            map.Add(c, clone);
            copy.AddComponent(clone); // the node is off: nothing wakes yet
            pairs.Add((c, clone));
        }
    }

    private static void CopySettings(Component source, Component copy, CloneMap map)
    {
        foreach (var f in SettingFields(source.GetType()))
            f.SetValue(copy, CopyValue(f.GetValue(source), f.GetValue(copy), map, f));
    }

    /// <summary>The fields of a type (up to, not including, <see cref="Component"/>) that count as settings.</summary>
    internal static FieldInfo[] SettingFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type) =>
        FieldCache.TryGetValue(type, out var known) ? known : FieldCache.GetOrAdd(type, FindSettingFields(type));

    private static FieldInfo[] FindSettingFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t)
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (IsSetting(f, cur)) list.Add(f);
            }
        }
        return list.ToArray();
    }

    private static bool IsSetting(FieldInfo f, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type declaring)
    {
        if (f.IsPublic) return true;
        if (f.GetCustomAttribute<SerializeFieldAttribute>() is not null) return true;
        // Backing field of a public auto-property with a setter.
        if (f.GetCustomAttribute<CompilerGeneratedAttribute>() is not null && f.Name.StartsWith('<'))
        {
            int end = f.Name.IndexOf('>');
            if (end > 1)
            {
                var prop = declaring.GetProperty(f.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                return prop?.SetMethod is { IsPublic: true };
            }
        }
        return false;
    }

    /// <summary>
    /// The copy of one setting value. <paramref name="fresh"/> is what the copy holds before settings are
    /// copied in (its initializer's value), reused as the target of a list.
    /// </summary>
    private static object? CopyValue(object? value, object? fresh, CloneMap map, FieldInfo? field)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.RemapObject(eo);
            case string:
                return value;
            case Delegate:
                return null;
            case Array src:
            {
                var dst = Array.CreateInstanceFromArrayType(src.GetType(), src.Length);
                for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), null, map, null), i);
                return dst;
            }
            case ISettingsRecord record:
                return CopyRecord(record, map);
        }

        var type = value.GetType();
        if (type.IsValueType) return value;

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            if (fresh is not IList dst || ReferenceEquals(fresh, value) || fresh.GetType() != type)
                throw new InvalidOperationException(
                    $"{field?.DeclaringType?.Name ?? "a list"}.{field?.Name ?? "element"}: a list setting needs its own initializer (= new()) to be cloned.");
            dst.Clear();
            foreach (var item in src) dst.Add(CopyValue(item, null, map, null));
            return dst;
        }

        return value; // shared content: meshes, materials, clips, sprites …
    }

    private static object CopyRecord(ISettingsRecord record, CloneMap map)
    {
        var type = record.GetType();
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) return record;
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            f.SetValue(copy, CopyValue(f.GetValue(record), f.GetValue(copy), map, f));
        }
        return copy;
    }
}
