using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyhop.Engine.Tests.Core;

/// <summary>
/// Every piece of state of an object tree written out as lines, so that two trees built in different ways (or in
/// different runtimes) can be compared object for object and field for field: each object's name, tag, layer and
/// active flags, its local placement, and every field of every component, private and inherited ones included.
/// A reference into the tree is written as the path of its target, one out of it by its kind and name, any other
/// object by its own fields (a material, a routine's state, a list's items).
/// </summary>
public static class TreeState
{
    // Bookkeeping, not state: how many lives an object has had; a transform's count of placement changes (readers
    // only compare it with the value they saw last: a collider's seen version, a grid query's stamp) and its cached
    // world values (written out through its properties instead); the stamps the physics world gives colliders and
    // bodies in the order they join it, whether the physics world's list still holds a collider that left it, and
    // a component's place in a presentation list. Their values depend on everything the runtime did before. A
    // particle effect's buffer is handed from effect to effect: only its live particles are written.
    static readonly HashSet<string> skipped =
    [
        "EngineObject.life", "Transform.poseVersion", "Transform.localToWorld", "Transform.worldRotation", "Transform.worldScale",
        "Transform.fresh", "Transform.worldToLocal", "Transform.invertible", "Collider.id", "Rigidbody.id", "Component.presentationSlot",
        "Collider.seenPoseVersion", "Collider.queryStamp", "Collider.listedIn", "ParticleEffect.buffer",
    ];
    // The runtime's own services are the same kind of thing in every runtime and are not walked.
    static readonly HashSet<Type> services =
    [
        typeof(Runtime), typeof(SceneManager), typeof(Scene), typeof(RoutineScheduler), typeof(PhysicsWorld), typeof(TweenRunner),
        typeof(ObjectPools), typeof(UiSystem), typeof(AudioSystem), typeof(PresentationSystem), typeof(Clock), typeof(InputState),
    ];

    /// <summary>The lines of a tree; <paramref name="alsoSkipped"/> names further fields ("Class.field") left out.</summary>
    public static List<string> Describe(GameObject root, params string[] alsoSkipped)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Name(root, root.Name, paths);
        var lines = new List<string>();
        extra = [.. alsoSkipped];
        try { Write(root, paths, lines); }
        finally { extra = []; }
        return lines;
    }

    [ThreadStatic] static HashSet<string>? extraSkipped;
    static HashSet<string> extra { get => extraSkipped ??= []; set => extraSkipped = value; }

    /// <summary>The lines where two descriptions differ (at most <paramref name="limit"/>), for a readable failure.</summary>
    public static string Differences(IReadOnlyList<string> expected, IReadOnlyList<string> actual, int limit = 12)
    {
        var lines = new List<string>();
        int n = Math.Max(expected.Count, actual.Count);
        for (int i = 0; i < n && lines.Count < limit * 2; i++)
        {
            string? e = i < expected.Count ? expected[i] : null, a = i < actual.Count ? actual[i] : null;
            if (e == a) continue;
            lines.Add($"expected: {e ?? "(nothing)"}");
            lines.Add($"actual:   {a ?? "(nothing)"}");
        }
        return $"{expected.Count} lines expected, {actual.Count} found\n" + string.Join("\n", lines);
    }

    static void Name(GameObject go, string path, Dictionary<object, string> paths)
    {
        paths[go] = path;
        var components = Components(go);
        for (int i = 0; i < components.Count; i++) paths[components[i]] = $"{path}[{i}:{components[i].GetType().Name}]";
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            Name(child, $"{path}/{i}:{child.Name}", paths);
        }
    }

    static List<Component> Components(GameObject go)
    {
        var list = new List<Component>();
        go.GetComponents(list);
        return list;
    }

    static void Write(GameObject go, Dictionary<object, string> paths, List<string> lines)
    {
        var path = paths[go];
        var t = go.Transform;
        lines.Add($"{path} tag={go.Tag} layer={go.Layer} active={go.ActiveSelf}/{go.ActiveInHierarchy} destroyed={go.IsDestroyed}/{go.IsDestroyPending} "
            + $"at={t.LocalPosition} turn={t.LocalRotation} scale={t.LocalScale} world={t.Position} {t.Rotation} {t.LossyScale}");
        // The object's own fields too (its components are written below, one by one).
        foreach (var field in Fields(typeof(GameObject)))
            if (field.Name != "components")
                lines.Add($"{path}.{field.Name} = {Value(field.GetValue(go), paths, 0, new HashSet<object>(ReferenceEqualityComparer.Instance))}");
        foreach (var c in Components(go))
            foreach (var field in Fields(c.GetType()))
            {
                if (c is Transform && field.DeclaringType == typeof(Transform) && field.Name is "children" or "parent") continue;
                lines.Add($"{paths[c]}.{field.Name} = {Value(field.GetValue(c), paths, 0, new HashSet<object>(ReferenceEqualityComparer.Instance))}");
            }
        foreach (var effect in go.GetComponents<ParticleEffect>())
        {
            var live = new List<string>();
            foreach (var p in effect.Particles) live.Add(Value(p, paths, 1, new HashSet<object>(ReferenceEqualityComparer.Instance)));
            lines.Add($"{paths[effect]} particles = [{string.Join(", ", live)}]");
        }
        for (int i = 0; i < t.ChildCount; i++) Write(t.GetChild(i).GameObject, paths, lines);
    }

    static IEnumerable<FieldInfo> Fields(Type type)
    {
        var chain = new List<Type>();
        for (var k = type; k is not null && k != typeof(object); k = k.BaseType) chain.Add(k);
        chain.Reverse();
        foreach (var k in chain)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!skipped.Contains($"{k.Name}.{f.Name}") && !extra.Contains($"{k.Name}.{f.Name}")) yield return f;
    }

    static string Value(object? value, Dictionary<object, string> paths, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return $"\"{s}\"";
            case Type type: return type.Name;
            case float f: return f.ToString("R");
            case double d: return d.ToString("R");
        }
        var kind = value.GetType();
        if (kind.IsPrimitive || kind.IsEnum) return value.ToString()!;
        if (paths.TryGetValue(value, out var path)) return "->" + path;
        switch (value)
        {
            case GameObject go: return $"outside GameObject '{go.Name}' destroyed={go.IsDestroyed}";
            case Component c: return $"outside {c.GetType().Name} on '{c.GameObject?.Name}' destroyed={c.IsDestroyed}";
            case Delegate d: return $"delegate {d.Method.DeclaringType?.Name}.{d.Method.Name} on {Value(d.Target, paths, depth + 1, seen)}";
        }
        if (depth > 4 || services.Contains(kind)) return $"({kind.Name})";
        if (!kind.IsValueType && !seen.Add(value)) return $"(seen {kind.Name})";
        switch (value)
        {
            case IDictionary map:
            {
                var items = new List<string>();
                foreach (DictionaryEntry e in map) items.Add($"{Value(e.Key, paths, depth + 1, seen)}: {Value(e.Value, paths, depth + 1, seen)}");
                return $"{kind.Name}{{{string.Join(", ", items)}}}";
            }
            case IEnumerable items when value is Array || kind.IsGenericType && kind.Namespace == "System.Collections.Generic":
            {
                var list = new List<string>();
                foreach (var item in items) list.Add(Value(item, paths, depth + 1, seen));
                // Long runs of numbers (sound samples, pixels) by their length and a hash.
                if (list.Count > 64) return $"{kind.Name}({list.Count}) #{string.Join(",", list).GetHashCode():X8}";
                return $"{kind.Name}[{string.Join(", ", list)}]";
            }
        }
        if (kind.IsValueType && kind.Namespace == "System.Numerics") return value.ToString()!;
        // Other objects by their fields: this system's own, and the state machines of routines and closures.
        bool own = kind.Namespace?.StartsWith("Skyhop", StringComparison.Ordinal) == true || kind.IsDefined(typeof(CompilerGeneratedAttribute));
        if (!own && !kind.IsValueType) return $"({kind.Name})";
        var fields = new List<string>();
        foreach (var f in Fields(kind))
        {
            if (f.FieldType.IsPointer || f.FieldType.IsByRef) continue;
            fields.Add($"{f.Name}={Value(f.GetValue(value), paths, depth + 1, seen)}");
        }
        return $"{kind.Name}{{{string.Join(", ", fields)}}}";
    }
}
