using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Skyhop.Engine;

/// <summary>
/// Makes independent copies of object trees. Fields of copied components that point into the
/// template's own tree (objects, components, arrays and lists of them, delegates bound to them)
/// are pointed at the matching parts of the copy; arrays and lists are copied; other references
/// (materials, clips, shared data) stay shared.
/// </summary>
/// <remarks>
/// A copy can also be made in the objects of an earlier copy of the same template that has been torn down
/// (destroyed, or its scene unloaded): every object and component of the old copy that matches the template
/// is overwritten field by field with the template's state, exactly as a shallow copy would make it, and what no
/// longer matches (parts destroyed or added since) is made anew or dropped. The result is the same as a new copy.
/// </remarks>
internal static class Cloning
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace, GameObject? spare = null) where T : EngineObject
    {
        var sourceRoot = template switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {template.GetType().Name}."),
        };
        if (sourceRoot.IsDestroyed) throw new InvalidOperationException($"'{sourceRoot.Name}' is destroyed and cannot be copied.");

        // The working map and list are kept for the next copy (a copy made from inside a copy's calls makes its own).
        var map = spareMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = spareCopies ?? new List<Component>();
        spareMap = null;
        spareCopies = null;
        GameObject copyRoot;
        if (spare is not null && spare.IsDestroyed && spare.copiedFrom == sourceRoot)
        {
            // The old copy leaves whatever it hung under in its earlier life. A parent that went with it keeps no
            // children (they went too), so its list is emptied at once instead of searched for each old copy.
            if (spare.Transform.Parent is { } oldParent)
            {
                if (oldParent.IsDestroyed) oldParent.children.Clear();
                spare.Transform.SetParentRaw(null);
            }
            copyRoot = Reuse(sourceRoot, spare, map, copies);
        }
        else copyRoot = CopyTree(sourceRoot, map, copies);
        copyRoot.Name = sourceRoot.Name + "(Clone)";
        foreach (var c in copies) Remap(c, map);
        foreach (var c in copies) c.OnCloned();
        // A collider of an old copy may still wait in the physics world's list to be dropped: it says so again, so
        // that joining drops that entry and lists it at the end, as a new collider.
        if (stillListed.Count > 0)
        {
            foreach (var (collider, world) in stillListed) collider.listedIn = world;
            stillListed.Clear();
        }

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
        var result = template is GameObject ? (T)(EngineObject)copyRoot : (T)map[template];
        map.Clear();
        copies.Clear();
        spareMap = map;
        spareCopies = copies;
        Lifecycle.ActivateTree(copyRoot);
        return result;
    }

    [ThreadStatic] static Dictionary<EngineObject, EngineObject>? spareMap;
    [ThreadStatic] static List<(Collider, PhysicsWorld)>? stillListedList;
    static List<(Collider, PhysicsWorld)> stillListed => stillListedList ??= new();
    [ThreadStatic] static List<Component>? spareCopies;

    static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var copy = GameObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.activeInHierarchy = source.ActiveSelf;
        copy.Transform.CopyLocalFrom(source.Transform);
        copy.copiedFrom = source;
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
            WarmCopier(clone);
        }
        foreach (var child in source.Transform.children)
        {
            var childCopy = CopyTree(child.GameObject, map, copies);
            childCopy.Transform.SetParentRaw(copy.Transform);
            childCopy.activeInHierarchy = childCopy.ActiveSelf && copy.activeInHierarchy;
        }
        return copy;
    }

    // A torn-down copy of `source` made into a new one: the same state CopyTree gives a new object, in the old objects.
    static GameObject Reuse(GameObject source, GameObject copy, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        copy.life++;
        copy.IsDestroyed = copy.IsDestroyPending = false;
        copy.scene = null;
        copy.Name = source.Name;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.activeInHierarchy = source.ActiveSelf;
        copy.copiedFrom = source;

        var transform = copy.Transform;
        transform.life++;
        transform.ResetForReuse(source.Transform);
        transform.ResetForClone(copy);
        transform.SetEnabledRaw(source.Transform.EnabledRaw);
        map[source] = copy;
        map[source.Transform] = transform;

        if (SameComponents(source, copy))
        {
            // Components 1.. of both lists pair up (0 is the transform).
            int k = 1;
            foreach (var c in source.components)
            {
                if (c is Transform || c.IsDestroyed) continue;
                var old = copy.components[k++];
                int life = old.life;
                if (old is Collider { listedIn: { } world } collider) stillListed.Add((collider, world));
                CopierOf(c.GetType())(c, old);
                old.life = life + 1;
                old.ResetForClone(copy);
                map[c] = old;
                copies.Add(old);
            }
        }
        else
        {
            // Components were added or removed in the earlier life: this object's components are made anew.
            copy.components.RemoveRange(1, copy.components.Count - 1);
            foreach (var c in source.components)
            {
                if (c is Transform || c.IsDestroyed) continue;
                var clone = (Component)CloneShallow(c);
                clone.ResetForClone(copy);
                copy.components.Add(clone);
                map[c] = clone;
                copies.Add(clone);
            }
        }

        // Children pair up by the template object they were copied from, in order, and the list is rewritten in
        // place: a template child without one (destroyed in the earlier life) is copied anew, an old child without a
        // template child (added in the earlier life) is dropped.
        var list = transform.children;
        int read = 0, write = 0;
        foreach (var child in source.Transform.children)
        {
            var template = child.GameObject;
            int found = -1;
            for (int j = read; j < list.Count; j++)
            {
                var candidate = list[j].GameObject;
                if (candidate.copiedFrom == template && candidate.IsDestroyed) { found = j; break; }
            }
            GameObject childCopy;
            if (found >= 0)
            {
                for (int j = read; j < found; j++) list[j].SetParentLink(null);
                childCopy = Reuse(template, list[found].GameObject, map, copies);
                list[write++] = childCopy.Transform;
                read = found + 1;
            }
            else
            {
                childCopy = CopyTree(template, map, copies);
                childCopy.Transform.SetParentLink(transform);
                if (write < read) list[write] = childCopy.Transform;
                else
                {
                    list.Insert(write, childCopy.Transform);
                    read++;
                }
                write++;
            }
            childCopy.activeInHierarchy = childCopy.ActiveSelf && copy.activeInHierarchy;
        }
        for (int j = read; j < list.Count; j++) list[j].SetParentLink(null);
        list.RemoveRange(write, list.Count - write);
        return copy;
    }

    static bool SameComponents(GameObject source, GameObject copy)
    {
        int k = 1;
        foreach (var c in source.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            if (k >= copy.components.Count || copy.components[k].GetType() != c.GetType()) return false;
            k++;
        }
        return k == copy.components.Count;
    }

    static readonly ConcurrentDictionary<Type, Action<object, object>> copiers = new();

    // The first new copy of a class makes its copier and runs it once (onto the copy itself, which changes nothing),
    // so that the copier is compiled when a scene is first built and not at the first copy made in an old one (a
    // level-up in play).
    static void WarmCopier(Component clone)
    {
        var type = clone.GetType();
        if (copiers.ContainsKey(type)) return;
        CopierOf(type)(clone, clone);
    }

    // Writes every instance field of a component's class (and its bases) from one object into another of the same
    // class: what a shallow copy makes, in an object that exists. Made once per class, as a small compiled method.
    static Action<object, object> CopierOf(Type type) => copiers.GetOrAdd(type, static t =>
    {
        var method = new DynamicMethod("CopyFields_" + t.Name, null, [typeof(object), typeof(object)], typeof(Cloning).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(t);
        var to = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, to);
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    });

    // The shallow copy, called through a delegate made once instead of a reflective call per component.
    static readonly Func<object, object> memberwiseClone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();
    static object CloneShallow(object o) => memberwiseClone(o);

    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map) => RemapperOf(c.GetType())(c, map);

    static readonly ConcurrentDictionary<Type, Action<object, Dictionary<EngineObject, EngineObject>>> remappers = new();

    // Points every reference field of a component that holds part of the template's tree at the copy's part: for
    // each such field, value = MapValue(field) and the field is written when that is another object. Made once per
    // class, as a small compiled method (a reflective read and write per field made copies slow). A struct never
    // needs it: what MapValue gives for a struct is the struct itself.
    static Action<object, Dictionary<EngineObject, EngineObject>> RemapperOf(Type type) => remappers.GetOrAdd(type, static t =>
    {
        var mapValue = typeof(Cloning).GetMethod(nameof(MapValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        var method = new DynamicMethod("Remap_" + t.Name, null, [typeof(object), typeof(Dictionary<EngineObject, EngineObject>)], typeof(Cloning).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var self = il.DeclareLocal(t);
        var value = il.DeclareLocal(typeof(object));
        var mapped = il.DeclareLocal(typeof(object));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, self);
        foreach (var f in FieldsOf(t))
        {
            if (f.FieldType.IsValueType) continue;
            var next = il.DefineLabel();
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Brfalse, next);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, mapValue);
            il.Emit(OpCodes.Stloc, mapped);
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Beq, next);
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, Dictionary<EngineObject, EngineObject>>>();
    });

    static object? MapValue(object value, Dictionary<EngineObject, EngineObject> map)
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
                // An array of references is an array of objects (arrays of references convert so), read without reflection.
                if (copy is object?[] items)
                {
                    for (int i = 0; i < items.Length; i++)
                        if (items[i] is { } item) items[i] = MapValue(item, map);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = ListMakerOf(value.GetType())(list.Count);
                foreach (var item in list) copy.Add(item is null ? null : MapValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    static readonly ConcurrentDictionary<Type, Func<int, IList>> listMakers = new();

    // A new list of the same element type with room for `count` items, made by a delegate made once per list type.
    static Func<int, IList> ListMakerOf(Type listType) => listMakers.GetOrAdd(listType, static t =>
        typeof(Cloning).GetMethod(nameof(MakeList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<int, IList>>());

    static IList MakeList<TItem>(int count) => new List<TItem>(count);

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
