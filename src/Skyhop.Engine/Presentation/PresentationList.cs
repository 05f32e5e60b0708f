namespace Skyhop.Engine;

/// <summary>
/// The enabled components of one presentation kind, in the order they were enabled. Taking one out leaves a
/// gap that the next read closes, so a scene of thousands going away at once costs a walk, not a shift per item.
/// </summary>
internal sealed class PresentationList<T> where T : Component
{
    T?[] items = new T?[16];
    int count;
    int gaps;

    public void Add(T item)
    {
        if (item.presentationSlot >= 0) return;
        if (count == items.Length) Close();
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.presentationSlot = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.presentationSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item)) return;
        items[slot] = null;
        item.presentationSlot = -1;
        gaps++;
    }

    /// <summary>The items in order, with no gaps.</summary>
    public ReadOnlySpan<T> Items
    {
        get
        {
            if (gaps > 0) Close();
            return new ReadOnlySpan<T>(items!, 0, count);
        }
    }

    public int Count => count - gaps;

    void Close()
    {
        if (gaps == 0) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var item = items[i];
            if (item is null) continue;
            item.presentationSlot = kept;
            items[kept++] = item;
        }
        Array.Clear(items, kept, count - kept);
        count = kept;
        gaps = 0;
    }
}
