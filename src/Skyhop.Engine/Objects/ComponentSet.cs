namespace Skyhop.Engine;

/// <summary>
/// The components that receive one kind of per-frame call. Adds and removes made while the set is
/// being walked take effect before its next walk, and walking allocates nothing.
/// </summary>
/// <remarks>
/// Each entry remembers the life of its component (<see cref="EngineObject.life"/>): an entry left from an earlier
/// life of an object made into a new copy is dropped, and the new life is listed at the end, as a new object is.
/// </remarks>
internal sealed class ComponentSet(int bit)
{
    Entry[] items = new Entry[64];
    int count;
    readonly List<Entry> added = new();
    bool hasRemovals;

    /// <summary>One listed component and the life it was listed in.</summary>
    internal readonly struct Entry(Component component, int life)
    {
        public readonly Component Component = component;
        readonly int life = life;
        /// <summary>Listed in the component's current life.</summary>
        public bool Current => Component.life == life;
        /// <summary>The component gets per-frame calls (<see cref="Component.Framed"/>) and this entry is of its current life.</summary>
        public bool Live => Component.Framed && Component.life == life;
    }

    public void Add(Component c)
    {
        if ((c.memberOf & bit) != 0) return; // still listed (perhaps marked for removal): kept since framed again
        c.memberOf |= bit;
        added.Add(new Entry(c, c.life));
    }

    /// <summary>Marks a component for removal; callers skip components that no longer get per-frame calls.</summary>
    public void Remove(Component c)
    {
        if ((c.memberOf & bit) == 0) return;
        hasRemovals = true;
    }

    /// <summary>Applies pending changes and returns the entries to walk (skip the ones that are not <see cref="Entry.Live"/>).</summary>
    public ReadOnlySpan<Entry> Begin()
    {
        if (hasRemovals)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var e = items[r];
                if (e.Live) items[w++] = e;
                else if (e.Current) e.Component.memberOf &= ~bit;
            }
            Array.Clear(items, w, count - w);
            count = w;
            hasRemovals = false;
        }
        if (added.Count > 0)
        {
            if (count + added.Count > items.Length)
                Array.Resize(ref items, Math.Max(items.Length * 2, count + added.Count));
            // One added and taken out again before this walk is dropped here (no search through the added ones).
            foreach (var e in added)
            {
                if (e.Live) items[count++] = e;
                else if (e.Current) e.Component.memberOf &= ~bit;
            }
            added.Clear();
        }
        return items.AsSpan(0, count);
    }

    public int Count => count + added.Count;
}
