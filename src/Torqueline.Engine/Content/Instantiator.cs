/*
 * Copies in two passes, so a reference may point anywhere in the tree. CloneTree first copies the
 * objects and components and records each original with its copy in a map. RemapFields then goes
 * through the copied components and swaps references by that map, copying arrays, lists and
 * records on the way. Instantiate runs both, then parents, places and adopts the result before
 * activating it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Content;

/// <summary>
/// Copies an object hierarchy. Component fields are copied; references into the copied hierarchy
/// are pointed at the copies, and arrays, lists and [Serializable] records are copied too so no
/// two instances share mutable tuning state.
/// </summary>
internal static class Instantiator
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("Cannot instantiate a missing or destroyed object", nameof(original));
        // Given a component, the whole object that holds it is copied with its children; the
        // matching component copy is looked up in the map at the end.
        var rootGo = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only objects and components can be instantiated", nameof(original)),
        };

        // Keys compare by identity, so two records that are equal by value still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = TemplateBuilder.Detached(() => CloneTree(rootGo, map));
        // Loops over a snapshot, because remapping adds records to the map and a dictionary must
        // not grow while it is enumerated.
        foreach (var pair in map.ToArray())
            if (pair.Value is Component comp) RemapFields(comp, map);

        copy.Name = rootGo.Name + "(Clone)";
        copy.activeSelf = rootGo.activeSelf;
        var world = World.Current;
        // The parent is set before the pose, so the given position and rotation are applied with
        // the parent in place.
        if (parent is not null) copy.Transform.SetParentDetached(parent);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        world.Scenes.AdoptTree(copy, parent?.GameObject.scene);
        // Activation comes last, when references, parent and pose are all set.
        if (copy.IsLive) Lifecycle.Activate(copy);

        return original is Component oc ? (T)map[oc] : (T)(EngineObject)copy;
    }

    static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.activeSelf = src.activeSelf;
        map[src] = dst;
        // The transform gets its own entry because fields may refer to it directly.
        map[src.Transform] = dst.Transform;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            // A skipped component gets no map entry, so references to it are left as they are.
            if (c.destroyed) continue;
            var cc = c.CloneDetached();
            cc.gameObject = dst;
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.children)
        {
            var cd = CloneTree(child.GameObject, map);
            cd.Transform.SetParentDetached(dst.Transform);
        }
        return dst;
    }

    static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v is null) continue;
            var nv = Remap(v, f.FieldType, map, 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    /// <summary>
    /// Returns the value a copied field should hold: the mapped copy, a fresh container or record,
    /// or the same value when it is to be shared.
    /// </summary>
    static object? Remap(object v, Type declared, Dictionary<object, object> map, int depth)
    {
        // Depth counts nested containers and records; anything more than 16 levels down stays
        // shared with the source.
        if (depth > 16) return v;
        switch (v)
        {
            case string: return v;
            // A reference to something outside the copied tree has no entry and keeps pointing at
            // it.
            case EngineObject or Transform: return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Array arr when arr.Rank == 1:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                // Clone has already copied primitive and enum elements, so only other element
                // types need a visit.
                if (!et.IsPrimitive && !et.IsEnum)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(Remap(e, et, map, depth + 1), i);
                    }
                return copy;
            }
            // Matches List<> itself, not classes derived from it.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                var et = v.GetType().GetGenericArguments()[0];
                foreach (var e in list) copy.Add(e is null ? null : Remap(e, et, map, depth + 1));
                return copy;
            }
        }
        var type = v.GetType();
        // The attribute must be on the runtime type itself, as inherited ones are not looked for.
        // Other classes stay shared.
        if (type.IsValueType || v is Delegate || !Attribute.IsDefined(type, typeof(SerializableAttribute), false)) return v;
        if (map.TryGetValue(v, out var done)) return done;
        var clone = CloneObject(v);
        // Recorded before its fields are visited, so a record that leads back to itself finds this
        // clone instead of recursing, and two fields that share a record share its copy.
        map[v] = clone;
        foreach (var f in FieldsOf(type))
        {
            var fv = f.GetValue(clone);
            if (fv is null) continue;
            var nv = Remap(fv, f.FieldType, map, depth + 1);
            if (!ReferenceEquals(nv, fv)) f.SetValue(clone, nv);
        }
        return clone;
    }

    /// <summary>
    /// The method is protected, hence reflection. It copies fields without running a constructor.
    /// </summary>
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static object CloneObject(object o) => memberwiseClone.Invoke(o, null)!;

    /// <summary>Instance fields declared below the engine's base classes.</summary>
    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        // Climbs the base types one by one because GetFields leaves out private fields of base
        // classes. Readonly value-type fields are skipped, as Remap never replaces a value type.
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });
}
