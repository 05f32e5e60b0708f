using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Broadphase: a uniform grid of cubic cells hashed into a fixed table of buckets. A collider is listed
/// in every cell its box covers; a query visits the cells of its box and returns each collider once,
/// in registration order. Moving within the same cells costs nothing; colliders covering very many
/// cells are kept in a short list that every query checks. Buckets keep no keys, so the table never
/// grows with the size of the world and a walk allocates nothing.
/// </summary>
internal sealed class CellGrid
{
    const int BucketCount = 1 << 13;
    const int LargeCellLimit = 64;
    const int MaxCell = 1 << 20;

    readonly float inverseCellSize;
    readonly int[] buckets = new int[BucketCount];
    Collider?[] nodeItem = new Collider?[1024];
    int[] nodeNext = new int[1024];
    int nodeCount;
    int freeNode = -1;
    readonly List<Collider> large = new();
    int stamp;

    public CellGrid(float cellSize)
    {
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
        Array.Fill(buckets, -1);
    }

    public float CellSize { get; }

    /// <summary>Lists a collider under its current box.</summary>
    public void Insert(Collider c)
    {
        var box = c.bounds;
        c.cellMin = CellOf(box.Min);
        c.cellMax = CellOf(box.Max);
        c.inGrid = true;
        c.inLargeList = CellCount(c.cellMin, c.cellMax) > LargeCellLimit;
        if (c.inLargeList)
        {
            InsertLarge(c);
            return;
        }
        for (int z = c.cellMin.Z; z <= c.cellMax.Z; z++)
            for (int y = c.cellMin.Y; y <= c.cellMax.Y; y++)
                for (int x = c.cellMin.X; x <= c.cellMax.X; x++)
                {
                    int bucket = Bucket(x, y, z);
                    int node = NewNode();
                    nodeItem[node] = c;
                    nodeNext[node] = buckets[bucket];
                    buckets[bucket] = node;
                }
    }

    /// <summary>Takes a collider off the grid.</summary>
    public void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.inLargeList)
        {
            large.Remove(c);
            return;
        }
        for (int z = c.cellMin.Z; z <= c.cellMax.Z; z++)
            for (int y = c.cellMin.Y; y <= c.cellMax.Y; y++)
                for (int x = c.cellMin.X; x <= c.cellMax.X; x++)
                    Unlink(Bucket(x, y, z), c);
    }

    /// <summary>Follows a collider whose box changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (!c.inGrid) { Insert(c); return; }
        var box = c.bounds;
        if (CellOf(box.Min) == c.cellMin && CellOf(box.Max) == c.cellMax) return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds every listed collider whose box overlaps the given one, each once, sorted by registration.</summary>
    public void Query(in Aabb box, List<Collider> results)
    {
        results.Clear();
        stamp++;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (c.bounds.Overlaps(box)) results.Add(c);
        }
        var min = CellOf(box.Min);
        var max = CellOf(box.Max);
        if (CellCount(min, max) > BucketCount)
        {
            // A query wider than the table visits each bucket once instead of each cell.
            for (int bucket = 0; bucket < BucketCount; bucket++) Collect(bucket, box, results);
        }
        else
        {
            for (int z = min.Z; z <= max.Z; z++)
                for (int y = min.Y; y <= max.Y; y++)
                    for (int x = min.X; x <= max.X; x++)
                        Collect(Bucket(x, y, z), box, results);
        }
        SortByRegistration(results);
    }

    void Collect(int bucket, in Aabb box, List<Collider> results)
    {
        for (int node = buckets[bucket]; node >= 0; node = nodeNext[node])
        {
            var c = nodeItem[node]!;
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            if (c.bounds.Overlaps(box)) results.Add(c);
        }
    }

    void InsertLarge(Collider c)
    {
        int at = large.Count;
        while (at > 0 && large[at - 1].id > c.id) at--;
        large.Insert(at, c);
    }

    static void SortByRegistration(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].id > item.id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    void Unlink(int bucket, Collider c)
    {
        int previous = -1;
        for (int node = buckets[bucket]; node >= 0; previous = node, node = nodeNext[node])
        {
            if (!ReferenceEquals(nodeItem[node], c)) continue;
            if (previous < 0) buckets[bucket] = nodeNext[node];
            else nodeNext[previous] = nodeNext[node];
            nodeItem[node] = null;
            nodeNext[node] = freeNode;
            freeNode = node;
            return;
        }
    }

    int NewNode()
    {
        if (freeNode >= 0)
        {
            int node = freeNode;
            freeNode = nodeNext[node];
            return node;
        }
        if (nodeCount == nodeItem.Length)
        {
            Array.Resize(ref nodeItem, nodeCount * 2);
            Array.Resize(ref nodeNext, nodeCount * 2);
        }
        return nodeCount++;
    }

    Cell CellOf(Vector3 p) => new(ToCell(p.X), ToCell(p.Y), ToCell(p.Z));

    int ToCell(float value)
    {
        float cell = MathF.Floor(value * inverseCellSize);
        if (!(cell > -MaxCell)) return -MaxCell; // also catches NaN
        return cell < MaxCell ? (int)cell : MaxCell;
    }

    static long CellCount(Cell min, Cell max) => (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);

    static int Bucket(int x, int y, int z) => (int)((uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791) & (BucketCount - 1));
}

/// <summary>Integer coordinates of a grid cell.</summary>
internal readonly record struct Cell(int X, int Y, int Z);
