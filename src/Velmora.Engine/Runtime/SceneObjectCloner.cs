/*
 * Copying runs in phases over one identity map from originals to copies. CopyTree first builds the
 * new objects and component copies, filling the map and the list of copied components. Remap then
 * goes through each copy's fields and RemapValue swaps what the map knows. Only after that are the
 * components told they were copied, the root given its parent and, last, its active state.
 */
using System.Collections;
using System.Reflection;

namespace Velmora.Engine.Runtime;

/// <summary>
/// Copies an object tree. Components are copied member-wise; fields (and arrays and lists) that point
/// to objects, transforms or components inside the original tree are turned to their copies. Other
/// reference fields are shared with the original, so a component that must own such a value copies it
/// itself. The copy wakes only once it is complete, so its events see the copied values.
/// </summary>
internal static class SceneObjectCloner
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        if (!original.IsAlive)
        {
            throw new InvalidOperationException("A destroyed object cannot be copied.");
        }
        // Keys are compared by identity, so an equality defined by EngineObject or a subclass
        // cannot merge two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = new SceneObject(original.Name);
        root.SetActiveSelfRaw(false);
        CopyTree(original, root, map, copies);
        // Remapping waits for the whole tree because a field may point to a component or child
        // that CopyTree reaches later.
        foreach (var c in copies)
        {
            Remap(c, map);
        }
        // A second loop, so that each component's callback finds its siblings remapped as well.
        foreach (var c in copies)
        {
            c.RaiseCopied();
        }
        // Attaching comes after CopyTree: if the parent lies inside the original tree, an earlier
        // attach would put the copy among the children being walked.
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }
        if (original.ActiveSelf)
        {
            root.SetActive(true);
        }
        return root;
    }

    private static void CopyTree(SceneObject source, SceneObject target, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        map[source] = target;
        map[source.Transform] = target.Transform;
        target.Tag = source.Tag;
        target.Layer = source.Layer;
        // The root has no parent yet and keeps the inactive flag set in Clone, which holds the
        // whole copy inactive; children take their own flag straight away.
        if (target.Transform.Parent is not null)
        {
            target.SetActiveSelfRaw(source.ActiveSelf);
        }
        target.Transform.LocalPosition = source.Transform.LocalPosition;
        target.Transform.LocalRotation = source.Transform.LocalRotation;
        target.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.ComponentList)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps that
            // reference.
            if (!c.IsAlive)
            {
                continue;
            }
            var copy = c.CloneFor(target);
            target.AttachCopy(copy);
            map[c] = copy;
            copies.Add(copy);
        }
        foreach (var child in source.Transform.ChildList)
        {
            var childCopy = new SceneObject(child.Name, target.Transform);
            CopyTree(child.SceneObject, childCopy, map, copies);
        }
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        // Reflection does not return a base class's private fields through a derived type, so each
        // level is asked for its own. The walk stops before Component, whose own fields are left
        // alone.
        for (var type = copy.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                // RemapValue returns value types unchanged, so nothing is lost here. Readonly
                // reference fields are still remapped.
                if (field.IsInitOnly && field.FieldType.IsValueType)
                {
                    continue;
                }
                var value = field.GetValue(copy);
                var remapped = RemapValue(value, map);
                if (!ReferenceEquals(remapped, value))
                {
                    field.SetValue(copy, remapped);
                }
            }
        }
    }

    private static object? RemapValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            // The member-wise copy shares its array with the original, so elements are replaced in
            // a clone. Nulls and objects outside the tree stay as cloned.
            case Array array when typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()):
                {
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }
                    return copy;
                }
            // The list is rebuilt in order: with a inside the tree and x outside, [a, null, x]
            // becomes [copy of a, null, x].
            case IList list when IsEngineObjectList(value.GetType()):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                    }
                    return copy;
                }
            default:
                return value;
        }
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself only; classes derived from it and other collections stay
    /// shared.
    /// </summary>
    private static bool IsEngineObjectList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && typeof(EngineObject).IsAssignableFrom(type.GetGenericArguments()[0]);
}
