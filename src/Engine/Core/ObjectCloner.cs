/*
 * Instantiates a tree in ordered steps. Clone suspends the lifecycle, CopyTree duplicates objects
 * and components while filling a CloneMap, the root is placed, RemapFields redirects references,
 * the OnCloned hooks run, and Resume wakes the result. Remapping has to wait for the whole tree,
 * since a field may point to an object copied later. The CloneMap lives for one call, while the
 * field lists found by reflection are cached per type. Counterpart works apart from this and finds
 * a copied component by its position.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace RagBrawl.Engine;

/// <summary>
/// Copies an object tree the way a prefab is instantiated: every component's fields are copied, references to
/// objects and components inside the tree point to their copies, lists and arrays are copied, and the copies
/// wake only once the whole tree exists.
/// </summary>
internal static class ObjectCloner
{
    private sealed class CloneMap
    {
        /// <summary>
        /// Keys compare by reference, so an Equals override on a component cannot merge two
        /// entries.
        /// </summary>
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Pairs in copy order. Transforms appear in Map but not here, so their fields are not
        /// remapped and they get no OnCloned call.
        /// </summary>
        public readonly List<(Component source, Component copy)> Components = new();
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null)
    {
        // Thrown before Suspend, so there is no suspension to undo.
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{original.Name}'.");
        var runtime = Runtime.Current;
        var map = new CloneMap();
        runtime.Lifecycle.Suspend();
        GameObject root;
        try
        {
            root = CopyTree(original, parent, map);
            var rt = root.Transform;
            if (position.HasValue || rotation.HasValue)
            {
                // Whichever of the two was not given comes from the original's world pose, not
                // from its local one.
                rt.Position = position ?? original.Transform.Position;
                rt.Rotation = rotation ?? original.Transform.Rotation;
            }
            else if (worldPositionStays || parent == null)
            {
                // Without this branch the copy keeps the local pose set by CopyTree: a local
                // (1,0,0) under an unrotated, unscaled parent at (5,0,0) ends up at world (6,0,0).
                rt.Position = original.Transform.Position;
                rt.Rotation = original.Transform.Rotation;
            }
            for (int i = 0; i < map.Components.Count; i++) RemapFields(map.Components[i].copy, map);
            // A separate loop, so that each hook sees a tree whose references are all remapped.
            // The lifecycle is still suspended, so hooks run before any copy's Awake.
            for (int i = 0; i < map.Components.Count; i++)
            {
                var (source, copy) = map.Components[i];
                try { copy.RunOnCloned(source); }
                catch (Exception e) { runtime.ReportException(e, "OnCloned of " + copy); }
            }
        }
        finally
        {
            // In finally because a Suspend left open by an exception would keep later objects from
            // waking.
            runtime.Lifecycle.Resume();
        }
        return root;
    }

    /// <summary>The copy of <paramref name="original"/> on <paramref name="copyRoot"/>, a copy of the original's object.</summary>
    public static T Counterpart<T>(T original, GameObject copyRoot) where T : Component
    {
        if (original is Transform) return (T)(Component)copyRoot.Transform;
        // Counts the components ahead of the original that CopyTree would have copied. With
        // Transform, A, a destroyed B and C, the index of C is 1, and the copy's Transform, A, C
        // yields C. This holds only while neither list has been changed since the copy was made.
        int index = 0;
        var source = original.GameObject.Components;
        for (int i = 0; i < source.Count; i++)
        {
            if (source[i] == original) break;
            if (source[i] is not Transform && !source[i].IsDestroyed) index++;
        }
        int seen = 0;
        var copies = copyRoot.Components;
        for (int i = 0; i < copies.Count; i++)
        {
            if (copies[i] is Transform) continue;
            if (seen++ == index) return (T)copies[i];
        }
        throw new InvalidOperationException("The copy has no counterpart of " + original);
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, CloneMap map)
    {
        var copy = new GameObject(source.Name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        // The Transform is mapped too, so fields that refer to it are redirected like those that
        // refer to the object.
        map.Map[source] = copy;
        map.Map[source.Transform] = copy.Transform;
        var st = source.Transform;
        var ct = copy.Transform;
        // The local pose keeps each child in place relative to its copied parent; Clone may then
        // move the root.
        ct.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        ct.LocalScale = st.LocalScale;

        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The new object already has its own Transform, filled in above.
            if (c is Transform || c.IsDestroyed) continue;
            // Until RemapFields runs, the duplicate may still refer to objects of the source tree.
            var dup = c.CopyForClone();
            dup.Attach(copy);
            copy.Components.Add(dup);
            copy.ComponentsChanged();
            map.Map[c] = dup;
            map.Components.Add((c, dup));
        }
        var children = st.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // Children about to be destroyed are left out, so references to them are not in the
            // map and keep pointing to the originals.
            if (child.IsDestroyed || child.DestroyQueued) continue;
            CopyTree(child, ct, map);
        }
        return copy;
    }

    private static void RemapFields(Component copy, CloneMap map)
    {
        var fields = FieldCache.GetOrAdd(copy.GetType(), CollectFields);
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (field.IsDefined(typeof(NotClonedAttribute), false))
            {
                // Resets the field to its type's default: null for references, a zeroed instance
                // for structs.
                field.SetValue(copy, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
                continue;
            }
            var value = field.GetValue(copy);
            if (value == null) continue;
            if (value is Delegate)
            {
                // Handlers are bound to the original; the copy starts without them.
                field.SetValue(copy, null);
                continue;
            }
            var mapped = MapValue(value, map);
            // Skips the reflective write when the value was kept as it is.
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, CloneMap map)
    {
        switch (value)
        {
            case GameObject or Component:
                // A reference leading out of the tree is kept, so the copy shares that object with
                // the source.
                return map.Map.TryGetValue(value, out var inTree) ? inTree : value;
            case ICopiedOnClone own:
                return own.CopyForClone();
            // Arrays of higher rank fall through to the default case and stay shared.
            case Array array when array.Rank == 1:
            {
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                bool mapElements = !elementType.IsValueType;
                for (int i = 0; i < array.Length; i++)
                {
                    var item = array.GetValue(i);
                    copy.SetValue(mapElements && item != null ? MapReference(item, map) : item, i);
                }
                return copy;
            }
            // Matches List<T> itself, not classes derived from it. Dictionaries and plain objects
            // also reach the default case and are shared between source and copy.
            case IList list when IsGenericList(value.GetType(), out var itemType):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool mapElements = !itemType.IsValueType;
                for (int i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    copy.Add(mapElements && item != null ? MapReference(item, map) : item);
                }
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Goes one level deep: objects and components inside the array or list are redirected, but a
    /// list within a list stays the same instance.
    /// </summary>
    private static object MapReference(object item, CloneMap map) =>
        item is GameObject or Component && map.Map.TryGetValue(item, out var mapped) ? mapped : item;

    private static bool IsGenericList(Type type, out Type itemType)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            itemType = type.GetGenericArguments()[0];
            return true;
        }
        itemType = typeof(object);
        return false;
    }

    private static FieldInfo[] CollectFields(Type type)
    {
        var result = new List<FieldInfo>();
        // Walks up the base types because GetFields does not return a base class's private fields;
        // DeclaredOnly keeps inherited ones from being listed twice. The walk stops at Component
        // and Behaviour, whose own fields are left alone.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            for (int i = 0; i < fields.Length; i++)
            {
                var f = fields[i];
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                // Other structs are listed only to be reset; references held inside a struct are
                // not remapped.
                if (f.FieldType.IsValueType && !f.IsDefined(typeof(NotClonedAttribute), false)) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    }
}

/// <summary>A value a component holds that each copy of the component must have for itself (a button's click event).</summary>
public interface ICopiedOnClone
{
    /// <summary>
    /// Called for a value held directly in a component's field, not for elements of an array or
    /// list. The result is written back to that field, so it must be of a type the field accepts.
    /// </summary>
    object CopyForClone();
}
