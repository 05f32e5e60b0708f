using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Two colliders touching (solids) or overlapping (a trigger and another collider), lower registration number first.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public int IdA, IdB;
    public bool Trigger;
    public Vector3 Point;
    /// <summary>From B towards A.</summary>
    public Vector3 Normal;
    /// <summary>A's velocity minus B's.</summary>
    public Vector3 RelativeVelocity;

    public readonly bool Involves(Collider c) => A == c || B == c;

    public static int Compare(in ContactPair x, in ContactPair y)
    {
        if (x.IdA != y.IdA) return x.IdA < y.IdA ? -1 : 1;
        if (x.IdB != y.IdB) return x.IdB < y.IdB ? -1 : 1;
        if (x.Trigger != y.Trigger) return x.Trigger ? 1 : -1;
        return 0;
    }

    /// <summary>Sorts by registration numbers (heap sort: in place, no allocation).</summary>
    public static void Sort(ContactPair[] items, int count)
    {
        for (int start = count / 2 - 1; start >= 0; start--) SiftDown(items, start, count);
        for (int end = count - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end);
        }
    }

    static void SiftDown(ContactPair[] items, int root, int count)
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= count) return;
            if (child + 1 < count && Compare(items[child + 1], items[child]) > 0) child++;
            if (Compare(items[root], items[child]) >= 0) return;
            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }
}
