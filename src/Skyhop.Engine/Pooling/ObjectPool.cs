namespace Skyhop.Engine;

/// <summary>
/// One named pool: copies of a template kept under an inactive root object in the scene the pool was
/// made in. A member whose own object is inactive is free; taking one reuses it before the pool grows.
/// </summary>
internal sealed class ObjectPool
{
    readonly List<GameObject> members = new();

    public ObjectPool(string name, GameObject template)
    {
        Name = name;
        Template = template;
        Root = new GameObject($"Pool {name}");
        Root.SetActive(false);
    }

    public string Name { get; }
    public GameObject Template { get; }
    /// <summary>Inactive holder of the free copies; it goes with its scene, and the pool with it.</summary>
    public GameObject Root { get; }
    public IReadOnlyList<GameObject> Members => members;
    public bool IsGone => Root.IsDestroyed;

    /// <summary>Makes one more copy, inactive under the root: it wakes when it is first taken.</summary>
    public GameObject Grow()
    {
        var copy = EngineObject.Instantiate(Template, Root.Transform);
        copy.SetActive(false);
        members.Add(copy);
        return copy;
    }

    /// <summary>The first free member, or null; members destroyed meanwhile are forgotten (and listed in <paramref name="lost"/>).</summary>
    public GameObject? TakeFree(List<GameObject> lost)
    {
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.IsDestroyed)
            {
                lost.Add(m);
                members.RemoveAt(i--);
                continue;
            }
            if (!m.ActiveSelf && !m.IsDestroyPending) return m;
        }
        return null;
    }
}
