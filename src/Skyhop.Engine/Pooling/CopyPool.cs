using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Copies of templates kept after they are gone (destroyed, or their scene unloaded), so that the next copy of
/// the same template is made in their objects instead of new ones. A copy made this way is the same as a new
/// copy: every object and component is given the template's state again and wakes afresh.
/// </summary>
/// <remarks>
/// Unlike <see cref="ObjectPools"/>, nothing is kept alive: a kept copy goes through its disable and destroy calls
/// like any other, and only its objects are used again. What was asked of it in its earlier life (a delayed
/// removal, a tween) does not reach the new copy. The pool lives as long as its owner keeps it, across scenes;
/// templates are told apart by identity.
/// </remarks>
public sealed class CopyPool
{
    readonly Dictionary<GameObject, Stack<GameObject>> spares = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies kept and not yet used again.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var stack in spares.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>Keeps <paramref name="copy"/>, a copy of <paramref name="template"/>, for a later copy of that template once it is gone.</summary>
    public void Keep<T>(T copy, T template) where T : EngineObject
    {
        var root = RootOf(copy);
        var source = RootOf(template);
        if (root.copiedFrom != source) throw new ArgumentException($"'{root.Name}' is not a copy of '{source.Name}'.", nameof(copy));
        if (!spares.TryGetValue(source, out var stack)) spares[source] = stack = new Stack<GameObject>();
        stack.Push(root);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> placed at a world position and rotation, optionally under a parent (as
    /// <see cref="EngineObject.Instantiate{T}(T, Vector3, Quaternion, Transform?)"/>), made in a kept copy when one is gone.
    /// </summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        GameObject? spare = null;
        if (spares.TryGetValue(RootOf(template), out var stack))
        {
            // A kept copy that is still alive (its scene has not gone yet) stays where it is and is not kept.
            while (stack.Count > 0)
            {
                var candidate = stack.Pop();
                if (candidate.IsDestroyed) { spare = candidate; break; }
            }
        }
        return Cloning.Instantiate(template, position, rotation, parent, worldSpace: true, spare);
    }

    /// <summary>Forgets every kept copy.</summary>
    public void Clear() => spares.Clear();

    static GameObject RootOf(EngineObject obj) => obj switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => throw new ArgumentException($"Cannot copy a {obj.GetType().Name}."),
    };
}
