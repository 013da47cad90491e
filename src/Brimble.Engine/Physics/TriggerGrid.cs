using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>
/// A uniform grid of cubic cells over the trigger volumes, hashed so that it needs no bounds.
/// Each trigger sits in every cell its bounds touch and is moved only when those cells change;
/// a trigger spanning very many cells sits in a short list tested by every query instead.
/// </summary>
internal sealed class TriggerGrid
{
    private const long MaximumCellsPerTrigger = 64;
    private const int CoordinateLimit = (1 << 20) - 1;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> large = new();
    private float inverseCellSize;

    public TriggerGrid(float cellSize) => CellSize = cellSize;

    public float CellSize
    {
        get => 1f / inverseCellSize;
        private set => inverseCellSize = 1f / value;
    }

    /// <summary>Moves every trigger to a grid of another cell size.</summary>
    public void Rebuild(float cellSize, List<Collider> triggers)
    {
        cells.Clear();
        large.Clear();
        CellSize = cellSize;
        foreach (var t in triggers) Insert(t);
    }

    public void Insert(Collider trigger)
    {
        var range = RangeOf(trigger.BoundsMin, trigger.BoundsMax);
        trigger.Cells = range;
        if (range.Count > MaximumCellsPerTrigger)
        {
            trigger.InLargeList = true;
            large.Add(trigger);
            return;
        }
        trigger.InLargeList = false;
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                    {
                        list = new List<Collider>(4);
                        cells.Add(key, list);
                    }
                    list.Add(trigger);
                }
    }

    public void Remove(Collider trigger)
    {
        if (trigger.InLargeList)
        {
            large.Remove(trigger);
            trigger.InLargeList = false;
            return;
        }
        var range = trigger.Cells;
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var list)) list.Remove(trigger);
    }

    /// <summary>Re-files a trigger whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider trigger)
    {
        var range = RangeOf(trigger.BoundsMin, trigger.BoundsMax);
        if (range == trigger.Cells && trigger.InLargeList == range.Count > MaximumCellsPerTrigger) return;
        Remove(trigger);
        Insert(trigger);
    }

    /// <summary>Adds to <paramref name="results"/> every trigger filed in a cell that the box touches, each once per <paramref name="stamp"/>.</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        var range = RangeOf(min, max);
        if (range.Count <= 4096)
        {
            for (int x = range.X0; x <= range.X1; x++)
                for (int y = range.Y0; y <= range.Y1; y++)
                    for (int z = range.Z0; z <= range.Z1; z++)
                    {
                        if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
                        for (int i = 0; i < list.Count; i++)
                        {
                            var t = list[i];
                            if (t.QueryStamp == stamp) continue;
                            t.QueryStamp = stamp;
                            results.Add(t);
                        }
                    }
        }
        else
        {
            // A huge query box: walking the filed cells is cheaper than walking the box.
            foreach (var list in cells.Values)
                for (int i = 0; i < list.Count; i++)
                {
                    var t = list[i];
                    if (t.QueryStamp == stamp || !Geometry.AabbOverlap(min, max, t.BoundsMin, t.BoundsMax)) continue;
                    t.QueryStamp = stamp;
                    results.Add(t);
                }
        }
        for (int i = 0; i < large.Count; i++)
        {
            var t = large[i];
            if (t.QueryStamp == stamp || !Geometry.AabbOverlap(min, max, t.BoundsMin, t.BoundsMax)) continue;
            t.QueryStamp = stamp;
            results.Add(t);
        }
    }

    private GridRange RangeOf(Vector3 min, Vector3 max) => new(
        Cell(min.X), Cell(min.Y), Cell(min.Z),
        Cell(max.X), Cell(max.Y), Cell(max.Z));

    private int Cell(float v)
    {
        float c = MathF.Floor(v * inverseCellSize);
        if (!(c > -CoordinateLimit)) return -CoordinateLimit; // also catches NaN
        if (c > CoordinateLimit) return CoordinateLimit;
        return (int)c;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
