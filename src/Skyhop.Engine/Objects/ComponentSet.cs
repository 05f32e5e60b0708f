namespace Skyhop.Engine;

/// <summary>
/// The components that receive one kind of per-frame call. Adds and removes made while the set is
/// being walked take effect before its next walk, and walking allocates nothing.
/// </summary>
internal sealed class ComponentSet(int bit)
{
    Component?[] items = new Component?[64];
    int count;
    readonly List<Component> added = new();
    bool hasRemovals;

    public void Add(Component c)
    {
        if ((c.memberOf & bit) != 0) return; // still listed (perhaps marked for removal): kept since framed again
        c.memberOf |= bit;
        added.Add(c);
    }

    /// <summary>Marks a component for removal; callers skip components that no longer get per-frame calls.</summary>
    public void Remove(Component c)
    {
        if ((c.memberOf & bit) == 0) return;
        hasRemovals = true;
    }

    /// <summary>Applies pending changes and returns the items to walk (skip the ones no longer <see cref="Component.Framed"/>).</summary>
    public ReadOnlySpan<Component?> Begin()
    {
        if (hasRemovals)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var c = items[r]!;
                if (c.Framed) items[w++] = c;
                else c.memberOf &= ~bit;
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
            foreach (var c in added)
            {
                if (c.Framed) items[count++] = c;
                else c.memberOf &= ~bit;
            }
            added.Clear();
        }
        return items.AsSpan(0, count);
    }

    public int Count => count + added.Count;
}
