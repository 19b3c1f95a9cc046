using System.Numerics;

namespace Forecourt.Engine.Physics;

/// <summary>
/// A spatial hash over the ground plane: world X and Z cut into square cells, each listing the
/// ids whose bounds reach into it. Height is not split, so a falling body stays in its column
/// and the table never grows with altitude. Bounds that would span too many cells (floors,
/// long walls) are kept in one list that every query sees. Queries hand back ids once each, in
/// no particular order; ids are small non-negative numbers chosen by the caller.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerEntry = 64;
    // Room for a crowded cell from the start; a bucket that has grown keeps its size when reused.
    private const int BucketStart = 16;

    private readonly float cellSize;
    private readonly float inverseCell;

    // Per id: the cells it is listed in (inclusive), or Big, or absent; its bounds as last given;
    // the pass that last handed it out.
    private Entry[] entries = new Entry[64];
    private int stamp;

    // Open addressing (linear probing) from a packed cell key to a bucket of ids. A cell that
    // empties gives its bucket back for reuse, so things moving about allocate nothing.
    private Slot[] slots = NewSlots(256);
    private int used;
    private Bucket[] buckets = new Bucket[64];
    private int bucketCount;
    private int[] freeBuckets = new int[64];
    private int freeCount;

    private readonly List<int> big = new();

    // Cells ever used, so rays without an end can be cut to the part where anything lies.
    private int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public SpatialGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inverseCell = 1f / cellSize;
    }

    public float CellSize => cellSize;

    private struct Entry
    {
        public bool Present;
        public bool Big;
        public int X0, Z0, X1, Z1;
        public int Seen;
        public Bounds Box;
    }

    private struct Slot
    {
        public long Key;
        public int Bucket; // -1: free
    }

    private struct Bucket
    {
        public int[] Items;
        public int Count;
    }

    public bool Contains(int id) => id < entries.Length && entries[id].Present;

    /// <summary>Lists or moves an id to cover <paramref name="bounds"/>; cheap when it stays in the same cells.</summary>
    public void Update(int id, in Bounds bounds)
    {
        EnsureId(id);
        CellsOf(bounds, out var x0, out var z0, out var x1, out var z1, out var isBig);
        ref var e = ref entries[id];
        e.Box = bounds;
        if (e.Present)
        {
            if (e.Big == isBig && (isBig || (e.X0 == x0 && e.Z0 == z0 && e.X1 == x1 && e.Z1 == z1))) return;
            Unlist(id, ref e);
        }
        e.Present = true;
        e.Big = isBig;
        if (isBig)
        {
            big.Add(id);
            return;
        }
        (e.X0, e.Z0, e.X1, e.Z1) = (x0, z0, x1, z1);
        minX = Math.Min(minX, x0);
        minZ = Math.Min(minZ, z0);
        maxX = Math.Max(maxX, x1);
        maxZ = Math.Max(maxZ, z1);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++) AddToCell(x, z, id);
    }

    public void Remove(int id)
    {
        if (!Contains(id)) return;
        Unlist(id, ref entries[id]);
        entries[id] = default;
    }

    /// <summary>Gives the entry of <paramref name="from"/> (which must be listed) to the unused id <paramref name="to"/>.</summary>
    public void Rename(int from, int to)
    {
        EnsureId(to);
        ref var e = ref entries[from];
        if (e.Big)
        {
            big[big.IndexOf(from)] = to;
        }
        else
        {
            for (var x = e.X0; x <= e.X1; x++)
                for (var z = e.Z0; z <= e.Z1; z++)
                {
                    ref var bucket = ref buckets[slots[FindSlot(x, z)].Bucket];
                    var items = bucket.Items;
                    for (var k = 0; k < bucket.Count; k++)
                        if (items[k] == from) { items[k] = to; break; }
                }
        }
        entries[to] = e;
        entries[to].Seen = 0;
        entries[from] = default;
    }

    /// <summary>Starts a new pass: ids are handed out again by the queries after this.</summary>
    public void BeginPass()
    {
        if (++stamp == int.MaxValue)
        {
            for (var i = 0; i < entries.Length; i++) entries[i].Seen = 0;
            stamp = 1;
        }
    }

    /// <summary>Adds every id whose cells meet <paramref name="area"/> and is not yet in this pass (see <see cref="BeginPass"/>).</summary>
    public void Query(in Bounds area, List<int> results) => Collect(area, results, touching: false);

    /// <summary>
    /// Starts a pass of its own and adds the ids whose last given bounds meet <paramref name="area"/>
    /// (not only their cells): the short list a contact test needs.
    /// </summary>
    public void QueryTouching(in Bounds area, List<int> results)
    {
        BeginPass();
        Collect(area, results, touching: true);
    }

    private void Collect(in Bounds area, List<int> results, bool touching)
    {
        CellsOf(area, out var x0, out var z0, out var x1, out var z1, out var isBig);
        if (isBig)
        {
            // A huge area: clip it to the cells in use rather than visit empty ones.
            x0 = Math.Max(x0, minX);
            z0 = Math.Max(z0, minZ);
            x1 = Math.Min(x1, maxX);
            z1 = Math.Min(z1, maxZ);
        }
        CollectCells(x0, z0, x1, z1, area, results, touching);
        for (var i = 0; i < big.Count; i++) Offer(big[i], area, results, touching);
    }

    private void CollectCells(int x0, int z0, int x1, int z1, in Bounds area, List<int> results, bool touching)
    {
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var slot = FindSlot(x, z);
                if (slot < 0) continue;
                ref var bucket = ref buckets[slots[slot].Bucket];
                var items = bucket.Items;
                for (var k = 0; k < bucket.Count; k++) Offer(items[k], area, results, touching);
            }
    }

    private void Offer(int id, in Bounds area, List<int> results, bool touching)
    {
        ref var e = ref entries[id];
        if (e.Seen == stamp) return;
        e.Seen = stamp;
        if (!touching || e.Box.Intersects(area)) results.Add(id);
    }

    /// <summary>Ids in the cells that a ray passes over between <paramref name="from"/> and <paramref name="to"/> along it (with a small margin).</summary>
    public void QueryRaySpan(Vector3 origin, Vector3 direction, float from, float to, List<int> results)
    {
        // Level coordinates only: a ray straight up or down stays over one point however far it goes.
        float ax = Along(origin.X, direction.X, from), bx = Along(origin.X, direction.X, to);
        float az = Along(origin.Z, direction.Z, from), bz = Along(origin.Z, direction.Z, to);
        const float margin = 1e-3f;
        var pad = margin + (MathF.Abs(ax) + MathF.Abs(az) + MathF.Abs(bx) + MathF.Abs(bz)) * 1e-6f;
        if (!float.IsFinite(pad)) pad = margin;
        var x0 = Cell(MathF.Min(ax, bx) - pad);
        var x1 = Cell(MathF.Max(ax, bx) + pad);
        var z0 = Cell(MathF.Min(az, bz) - pad);
        var z1 = Cell(MathF.Max(az, bz) + pad);
        CollectCells(Math.Max(x0, minX), Math.Max(z0, minZ), Math.Min(x1, maxX), Math.Min(z1, maxZ), default, results, touching: false);
    }

    private static float Along(float o, float d, float t) => d == 0f ? o : o + d * t;

    /// <summary>The big entries, which every query sees.</summary>
    public void AddBig(List<int> results)
    {
        for (var i = 0; i < big.Count; i++) Offer(big[i], default, results, touching: false);
    }

    /// <summary>
    /// The stretch of a ray (within 0..<paramref name="maxDistance"/>) above the cells in use,
    /// with a margin; false when it passes beside them all.
    /// </summary>
    public bool ClipRay(Vector3 origin, Vector3 direction, float maxDistance, out float from, out float to)
    {
        from = 0f;
        to = maxDistance;
        if (minX > maxX) return false;
        var margin = cellSize;
        return Slab(origin.X, direction.X, minX * cellSize - margin, (maxX + 1) * cellSize + margin, ref from, ref to)
            && Slab(origin.Z, direction.Z, minZ * cellSize - margin, (maxZ + 1) * cellSize + margin, ref from, ref to);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float from, ref float to)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        var t0 = (lo - o) / d;
        var t1 = (hi - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        from = MathF.Max(from, t0);
        to = MathF.Min(to, t1);
        return from <= to;
    }

    private int Cell(float v)
    {
        var c = MathF.Floor(v * inverseCell);
        // Far-off or broken coordinates all land in the outermost cells rather than overflow.
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : float.IsNaN(c) ? 0 : (int)c;
    }

    private void CellsOf(in Bounds bounds, out int x0, out int z0, out int x1, out int z1, out bool isBig)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Cell(max.X);
        z1 = Cell(max.Z);
        isBig = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerEntry;
    }

    private void Unlist(int id, ref Entry e)
    {
        if (e.Big)
        {
            big.Remove(id);
            return;
        }
        for (var x = e.X0; x <= e.X1; x++)
            for (var z = e.Z0; z <= e.Z1; z++)
            {
                var slot = FindSlot(x, z);
                ref var bucket = ref buckets[slots[slot].Bucket];
                var items = bucket.Items;
                for (var k = 0; k < bucket.Count; k++)
                {
                    if (items[k] != id) continue;
                    items[k] = items[--bucket.Count];
                    break;
                }
                if (bucket.Count == 0) FreeSlot(slot);
            }
    }

    private void EnsureId(int id)
    {
        if (id < entries.Length) return;
        Array.Resize(ref entries, Math.Max(id + 1, entries.Length * 2));
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);

    private static Slot[] NewSlots(int n)
    {
        var s = new Slot[n];
        for (var i = 0; i < n; i++) s[i].Bucket = -1;
        return s;
    }

    private int FindSlot(int x, int z)
    {
        var key = Key(x, z);
        var mask = slots.Length - 1;
        for (var i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            ref var s = ref slots[i];
            if (s.Bucket < 0) return -1;
            if (s.Key == key) return i;
        }
    }

    private void AddToCell(int x, int z, int id)
    {
        var slot = FindSlot(x, z);
        var b = slot < 0 ? NewBucket(Key(x, z)) : slots[slot].Bucket; // first: a new bucket may grow the table
        ref var bucket = ref buckets[b];
        if (bucket.Count == bucket.Items.Length) Array.Resize(ref bucket.Items, bucket.Count * 2);
        bucket.Items[bucket.Count++] = id;
    }

    /// <summary>Drops an empty cell: its bucket goes on the free list, and later keys of its probe run move up (no tombstones).</summary>
    private void FreeSlot(int i)
    {
        freeBuckets[freeCount++] = slots[i].Bucket;
        used--;
        var mask = slots.Length - 1;
        var j = i;
        while (true)
        {
            j = (j + 1) & mask;
            if (slots[j].Bucket < 0) break;
            var home = Hash(slots[j].Key) & mask;
            // The key at j may stay when its home lies cyclically in (i, j].
            var stays = i <= j ? home > i && home <= j : home > i || home <= j;
            if (stays) continue;
            slots[i] = slots[j];
            i = j;
        }
        slots[i].Bucket = -1;
    }

    private int NewBucket(long key)
    {
        if ((used + 1) * 2 > slots.Length) Rehash();
        if (freeCount == 0) AddBuckets(Math.Max(16, bucketCount / 4));
        var b = freeBuckets[--freeCount];
        Insert(key, b);
        used++;
        return b;
    }

    /// <summary>Makes spare buckets in a batch, so things moving into new cells seldom allocate.</summary>
    private void AddBuckets(int n)
    {
        if (bucketCount + n > buckets.Length)
        {
            var size = Math.Max(bucketCount + n, buckets.Length * 2);
            Array.Resize(ref buckets, size);
            Array.Resize(ref freeBuckets, size);
        }
        for (var i = 0; i < n; i++)
        {
            buckets[bucketCount].Items = new int[BucketStart];
            freeBuckets[freeCount++] = bucketCount++;
        }
    }

    private void Insert(long key, int bucket)
    {
        var mask = slots.Length - 1;
        var i = Hash(key) & mask;
        while (slots[i].Bucket >= 0) i = (i + 1) & mask;
        slots[i] = new Slot { Key = key, Bucket = bucket };
    }

    private void Rehash()
    {
        var old = slots;
        slots = NewSlots(old.Length * 2);
        for (var i = 0; i < old.Length; i++)
            if (old[i].Bucket >= 0) Insert(old[i].Key, old[i].Bucket);
    }
}
