using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Skyhop.Engine;

/// <summary>
/// Makes independent copies of object trees. Fields of copied components that point into the
/// template's own tree (objects, components, arrays and lists of them, delegates bound to them)
/// are pointed at the matching parts of the copy; arrays and lists are copied; other references
/// (materials, clips, shared data) stay shared.
/// </summary>
internal static class Cloning
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace) where T : EngineObject
    {
        var sourceRoot = template switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {template.GetType().Name}."),
        };
        if (sourceRoot.IsDestroyed) throw new InvalidOperationException($"'{sourceRoot.Name}' is destroyed and cannot be copied.");

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var copyRoot = CopyTree(sourceRoot, map, copies);
        copyRoot.Name = sourceRoot.Name + "(Clone)";
        foreach (var c in copies) Remap(c, map);
        foreach (var c in copies) c.OnCloned();

        // Place the copy, then join the world (under the parent, else as a root of the target scene)
        // so that its components wake with their final placement.
        var scene = parent is not null ? parent.GameObject.scene : Runtime.Current.Scenes.TargetScene;
        if (parent is not null) copyRoot.Transform.SetParentRaw(parent);
        else scene!.roots.Add(copyRoot);
        if (worldSpace)
        {
            copyRoot.Transform.Position = position!.Value;
            copyRoot.Transform.Rotation = rotation!.Value;
        }
        copyRoot.SetSceneRecursive(scene);
        Lifecycle.ActivateTree(copyRoot);

        return template is GameObject ? (T)(EngineObject)copyRoot : (T)map[template];
    }

    static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var copy = GameObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.activeInHierarchy = source.ActiveSelf;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)CloneShallow(c);
            clone.ResetForClone(copy);
            copy.components.Add(clone);
            map[c] = clone;
            copies.Add(clone);
        }
        foreach (var child in source.Transform.children)
        {
            var childCopy = CopyTree(child.GameObject, map, copies);
            childCopy.Transform.SetParentRaw(copy.Transform);
            childCopy.activeInHierarchy = childCopy.ActiveSelf && copy.activeInHierarchy;
        }
        return copy;
    }

    // The shallow copy, called through a delegate made once instead of a reflective call per component.
    static readonly Func<object, object> memberwiseClone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();
    static object CloneShallow(object o) => memberwiseClone(o);

    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value is null) continue;
            var mapped = MapValue(value, field.FieldType, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(c, mapped);
        }
    }

    static object? MapValue(object value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate d:
                return MapDelegate(d, map);
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(MapValue(item, item.GetType(), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is null ? null : MapValue(item, item.GetType(), map));
                return copy;
            }
            default:
                return value;
        }
    }

    static Delegate MapDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is EngineObject target && map.TryGetValue(target, out var mapped))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), mapped, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayHoldReferences(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    });

    // A value type with no reference inside (numbers, vectors, colours, bounds) never points into a tree, so it
    // is neither read nor remapped (reading it would box it).
    static bool MayHoldReferences(Type type)
    {
        if (!type.IsValueType) return true;
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (MayHoldReferences(f.FieldType)) return true;
        return false;
    }
}
