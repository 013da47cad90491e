using System.Numerics;
using System.Runtime.InteropServices;

namespace Brimble.Engine.Physics;

/// <summary>
/// A uniform grid of square columns over the XZ plane holding the trigger volumes. Each
/// trigger is filed, with a copy of its bounds, in every column its bounds cover, and is
/// re-filed only when it moves. The columns sit in one array that grows to cover the triggers;
/// a trigger that would spread over very many columns, or that lies too far out, goes to a
/// short list tested by every query instead. A query reports each trigger whose bounds overlap
/// the query box once: in the column holding the low corner of the overlap.
/// </summary>
internal sealed class TriggerGrid
{
    private const long MaximumColumnsPerTrigger = 256;
    private const long MaximumColumns = 1 << 20;
    private const int CoordinateLimit = 1 << 24;

    private List<TriggerSlot>?[] columns = [];
    private int originX, originZ, width, depth;
    private readonly List<TriggerSlot> large = new();
    private float inverseCellSize;

    public TriggerGrid(float cellSize) => CellSize = cellSize;

    /// <summary>
    /// Changes whenever a trigger is filed or moved, not when one is taken out: a look-up made
    /// since still lists every trigger that overlaps its box, and perhaps some taken out since,
    /// which the caller skips (a ball taking checkpoints does not make every ball look again).
    /// </summary>
    public int Version { get; private set; }

    public float CellSize
    {
        get => 1f / inverseCellSize;
        private set => inverseCellSize = 1f / value;
    }

    /// <summary>Files every trigger again in a grid of another cell size.</summary>
    public void Rebuild(float cellSize, List<Collider> triggers)
    {
        Version++;
        columns = [];
        originX = originZ = width = depth = 0;
        large.Clear();
        CellSize = cellSize;
        foreach (var t in triggers) Insert(t);
    }

    public void Insert(Collider trigger)
    {
        Version++;
        var range = RangeOf(trigger.BoundsMin, trigger.BoundsMax);
        trigger.Cells = range;
        var slot = TriggerSlot.Of(trigger, range);
        if (range.Count > MaximumColumnsPerTrigger || !Cover(range))
        {
            trigger.InLargeList = true;
            large.Add(slot);
            return;
        }
        trigger.InLargeList = false;
        for (int x = range.X0; x <= range.X1; x++)
            for (int z = range.Z0; z <= range.Z1; z++)
            {
                int i = (x - originX) * depth + (z - originZ);
                (columns[i] ??= new List<TriggerSlot>(4)).Add(slot);
            }
    }

    public void Remove(Collider trigger)
    {
        if (trigger.InLargeList)
        {
            RemoveFrom(large, trigger);
            trigger.InLargeList = false;
            return;
        }
        var range = trigger.Cells;
        for (int x = range.X0; x <= range.X1; x++)
            for (int z = range.Z0; z <= range.Z1; z++)
                if (columns[(x - originX) * depth + (z - originZ)] is { } column) RemoveFrom(column, trigger);
        trigger.Cells = default;
    }

    /// <summary>Re-files a trigger whose bounds changed; within the same columns only its bounds are updated.</summary>
    public void Update(Collider trigger)
    {
        var range = RangeOf(trigger.BoundsMin, trigger.BoundsMax);
        if (range != trigger.Cells || trigger.InLargeList)
        {
            Remove(trigger);
            Insert(trigger);
            return;
        }
        Version++;
        var slot = TriggerSlot.Of(trigger, range);
        for (int x = range.X0; x <= range.X1; x++)
            for (int z = range.Z0; z <= range.Z1; z++)
                if (columns[(x - originX) * depth + (z - originZ)] is { } column) Replace(column, slot);
    }

    /// <summary>Adds to <paramref name="results"/> every trigger whose bounds overlap the box, each once, with its bounds.</summary>
    public void Query(Vector3 min, Vector3 max, List<TriggerSlot> results)
    {
        var range = RangeOf(min, max);
        int x0 = Math.Max(range.X0, originX), x1 = Math.Min(range.X1, originX + width - 1);
        int z0 = Math.Max(range.Z0, originZ), z1 = Math.Min(range.Z1, originZ + depth - 1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var column = columns[(x - originX) * depth + (z - originZ)];
                if (column is null) continue;
                var slots = CollectionsMarshal.AsSpan(column);
                for (int i = 0; i < slots.Length; i++)
                {
                    ref var s = ref slots[i];
                    if (!Geometry.AabbOverlap(min, max, s.Min, s.Max)) continue;
                    // Report the pair only in the column of the overlap's low corner.
                    if (Math.Max(range.X0, s.X0) != x || Math.Max(range.Z0, s.Z0) != z) continue;
                    results.Add(s);
                }
            }
        for (int i = 0; i < large.Count; i++)
        {
            var s = large[i];
            if (Geometry.AabbOverlap(min, max, s.Min, s.Max)) results.Add(s);
        }
    }

    /// <summary>Grows the column array to cover the range; false when that would make it too large.</summary>
    private bool Cover(GridRange range)
    {
        if (width > 0 && range.X0 >= originX && range.X1 < originX + width && range.Z0 >= originZ && range.Z1 < originZ + depth)
            return true;
        int minX = width > 0 ? Math.Min(originX, range.X0) : range.X0;
        int minZ = width > 0 ? Math.Min(originZ, range.Z0) : range.Z0;
        int maxX = width > 0 ? Math.Max(originX + width - 1, range.X1) : range.X1;
        int maxZ = width > 0 ? Math.Max(originZ + depth - 1, range.Z1) : range.Z1;
        // Leave room to grow into, so that triggers placed one by one do not regrow it each time.
        int marginX = Math.Max(4, (maxX - minX + 1) / 4), marginZ = Math.Max(4, (maxZ - minZ + 1) / 4);
        long newWidth = (long)maxX - minX + 1 + 2 * marginX, newDepth = (long)maxZ - minZ + 1 + 2 * marginZ;
        if (newWidth * newDepth > MaximumColumns)
        {
            newWidth = (long)maxX - minX + 1;
            newDepth = (long)maxZ - minZ + 1;
            marginX = marginZ = 0;
            if (newWidth * newDepth > MaximumColumns) return false;
        }
        var grown = new List<TriggerSlot>?[newWidth * newDepth];
        int newOriginX = minX - marginX, newOriginZ = minZ - marginZ;
        for (int x = 0; x < width; x++)
            for (int z = 0; z < depth; z++)
                grown[(x + originX - newOriginX) * newDepth + (z + originZ - newOriginZ)] = columns[x * depth + z];
        columns = grown;
        originX = newOriginX;
        originZ = newOriginZ;
        width = (int)newWidth;
        depth = (int)newDepth;
        return true;
    }

    private static void RemoveFrom(List<TriggerSlot> list, Collider trigger)
    {
        var slots = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Trigger != trigger) continue;
            slots[i] = slots[^1];
            list.RemoveAt(list.Count - 1);
            return;
        }
    }

    private static void Replace(List<TriggerSlot> list, in TriggerSlot slot)
    {
        var slots = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Trigger == slot.Trigger)
            {
                slots[i] = slot;
                return;
            }
    }

    private GridRange RangeOf(Vector3 min, Vector3 max) => new(Cell(min.X), 0, Cell(min.Z), Cell(max.X), 0, Cell(max.Z));

    private int Cell(float v)
    {
        float c = MathF.Floor(v * inverseCellSize);
        if (!(c > -CoordinateLimit)) return -CoordinateLimit; // also catches NaN
        if (c > CoordinateLimit) return CoordinateLimit;
        return (int)c;
    }
}
