/*
 * Builds a live copy of a template in passes that depend on each other. CopyTree first makes every
 * object and shallow-copies its components, noting each source and its copy in a shared map. Once
 * the map is complete, RemapFields and Remap walk the copied components' fields, swap references
 * into the template for their copies and deep-copy the containers they understand. Only then is
 * the new root parented and are its components handed to the lifecycle, all within one host batch.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zorblax.Engine.Core;

/// <summary>
/// Copies a template hierarchy: every object and component, each component's fields copied,
/// lists, arrays and serializable records deep-copied, and references that point inside the
/// template remapped to the copy.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Reflection results are kept per type, so the field walk is paid once however many copies are
    /// made.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays)
    {
        var host = EngineHost.Current;
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        GameObject copy = null!;
        host.Batch(() =>
        {
            copy = CopyTree(source, map);
            // The pairs are collected before any remapping because a field may point at any object
            // in the tree, also one copied later than its holder. Transforms are left out:
            // CopyTree has set them up by hand.
            var pairs = new List<(Component Src, Component Dst)>();
            foreach (var kv in map)
            {
                if (kv.Key is Component sc && kv.Key is not Transform) pairs.Add((sc, (Component)kv.Value));
            }
            foreach (var (src, dst) in pairs)
            {
                // The identity map is new for each component: a list that two fields of one
                // component share stays one list in the copy, while two components get separate
                // ones. OnCopied runs after its component's references point into the copy.
                RemapFields(dst, map, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
                dst.OnCopied(src);
            }
            // Parenting comes before ComponentAdded, so the lifecycle meets the components at
            // their final place in the hierarchy.
            if (parent is not null) copy.transform.SetParent(parent, worldPositionStays);
            // Components queued while the copy was built stand in creation order.
            foreach (var (_, dst) in pairs) host.Lifecycle.ComponentAdded(dst);
        });
        return copy;
    }

    /// <summary>
    /// Copies one object, then recurses into its children. References inside the copied components
    /// still point at the template when this returns.
    /// </summary>
    private static GameObject CopyTree(GameObject source, Dictionary<Object, Object> map)
    {
        bool rect = source.transform is RectTransform;
        var go = new GameObject(source.name, rect)
        {
            tag = source.tag,
            layer = source.layer,
        };
        // The field is written directly, so the copy takes over the template's own active flag
        // without going through SetActive.
        go.activeSelfValue = source.activeSelfValue;
        map[source] = go;
        map[source.transform] = go.transform;
        if (source.transform is RectTransform srt && go.transform is RectTransform drt)
        {
            // A RectTransform derives its local position from these values, so they are copied
            // instead of the position.
            drt.anchorMin = srt.anchorMin;
            drt.anchorMax = srt.anchorMax;
            drt.pivot = srt.pivot;
            drt.anchoredPosition3D = srt.anchoredPosition3D;
            drt.sizeDelta = srt.sizeDelta;
            drt.localRotation = srt.localRotation;
            drt.localScale = srt.localScale;
        }
        else
        {
            go.transform.CopyLocalFrom(source.transform);
        }
        foreach (Component c in source.components)
        {
            if (c is Transform || c.destroyed) continue;
            Component d = c.ShallowCopy();
            // A shallow copy still names the source's object and carries its flags, so each is put
            // right here.
            d.gameObject = go;
            d.destroyed = false;
            d.destroyQueued = false;
            if (d is Behaviour b) b.liveIndex = -1;
            if (d is MonoBehaviour mb)
            {
                // Without these resets, a copy of a running component would count as awoken and
                // started already, and would share the source's list of routines.
                mb.awoken = false;
                mb.started = false;
                mb.enabledCalled = false;
                mb.routines = null;
            }
            go.components.Add(d);
            go.contactCalls = 0;
            map[c] = d;
        }
        foreach (Transform child in source.transform.children)
        {
            GameObject childCopy = CopyTree(child.gameObject, map);
            var scenes = EngineHost.Current.Scenes;
            // The child is linked by hand, as its local values already fit the new parent. It must
            // leave the root list, or it would be listed both as a root and as a child.
            scenes.RemoveRoot(childCopy);
            childCopy.transform.parentValue = go.transform;
            go.transform.children.Add(childCopy.transform);
        }
        return go;
    }

    private static FieldInfo[] FieldsOf(Type t) => fieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // The walk goes up the base types because DeclaredOnly yields just one level, and private
        // base fields are not returned otherwise. It stops at Component, whose fields CopyTree
        // deals with.
        for (Type? k = type; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain value fields were already duplicated by the shallow copy.
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                if (f.IsInitOnly && f.DeclaringType == typeof(MonoBehaviour)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void RemapFields(object target, Dictionary<Object, Object> map, Dictionary<object, object> copied)
    {
        foreach (FieldInfo f in FieldsOf(target.GetType()))
        {
            object? value = f.GetValue(target);
            object? mapped = Remap(value, map, copied);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    /// <summary>
    /// Returns what the copy should hold in place of a value. With A inside the template and B
    /// outside it, a list [A, B] becomes a new list [A', B]. Delegates, strings and types not
    /// handled below are returned as they are and stay shared with the template.
    /// </summary>
    private static object? Remap(object? value, Dictionary<Object, Object> map, Dictionary<object, object> copied)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Object o:
                return map.TryGetValue(o, out var m) ? m : o;
            case Delegate:
                return value;
        }
        if (copied.TryGetValue(value, out var done)) return done;
        Type t = value.GetType();
        if (value is Array arr)
        {
            Type? et = t.GetElementType();
            // Primitive and enum elements hold no references, so the clone is already complete.
            if (et is null || (et.IsPrimitive || et.IsEnum)) return arr.Clone();
            var copy = (Array)arr.Clone();
            // Noted before the elements are visited, so that a structure leading back to itself
            // finds this copy instead of recursing forever.
            copied[value] = copy;
            for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map, copied), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            copied[value] = copy;
            foreach (var item in src) copy.Add(Remap(item, map, copied));
            return copy;
        }
        // Only classes marked serializable outside the System namespaces are copied in depth.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsValueType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            object copy = ShallowClone(value);
            copied[value] = copy;
            RemapFields(copy, map, copied);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it copies fields without running a
    /// constructor.
    /// </summary>
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object ShallowClone(object o)
    {
        object copy = memberwiseClone.Invoke(o, null)!;
        if (copy is Object obj) obj.TakeNewId();
        return copy;
    }
}
