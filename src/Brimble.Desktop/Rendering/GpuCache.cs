using System.Runtime.CompilerServices;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// GPU copies of engine objects, keyed by the object itself without keeping it alive. Entries
/// whose object has been collected, or that have not been drawn for a while, are unloaded by
/// <see cref="Sweep"/>.
/// </summary>
internal sealed class GpuCache<TModel, TGpu> where TModel : class
{
    private readonly ConditionalWeakTable<TModel, Entry> table = new();
    private readonly List<Entry> entries = new();

    public int Count => entries.Count;

    public Entry GetOrAdd(TModel model)
    {
        if (table.TryGetValue(model, out var e)) return e;
        e = new Entry(new WeakReference<TModel>(model));
        table.Add(model, e);
        entries.Add(e);
        return e;
    }

    /// <summary>Unloads entries whose object is gone, or idle for more than <paramref name="maxIdleFrames"/> (never when 0).</summary>
    public void Sweep(long frame, long maxIdleFrames, Action<TGpu> unload)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            bool alive = e.Owner.TryGetTarget(out var owner);
            bool idle = maxIdleFrames > 0 && frame - e.LastUsedFrame > maxIdleFrames;
            if (alive && !idle) continue;
            if (e.Loaded) unload(e.Gpu);
            e.Loaded = false;
            if (alive) table.Remove(owner!);
            entries.RemoveAt(i);
        }
    }

    /// <summary>Calls <paramref name="action"/> for every entry whose object is still alive, in the order they were added.</summary>
    public void ForEachLive(Action<TModel, Entry> action)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Owner.TryGetTarget(out var owner)) action(owner, entries[i]);
    }

    public void Clear(Action<TGpu> unload)
    {
        foreach (var e in entries)
        {
            if (e.Loaded) unload(e.Gpu);
            e.Loaded = false;
        }
        entries.Clear();
        table.Clear();
    }

    internal sealed class Entry(WeakReference<TModel> owner)
    {
        public WeakReference<TModel> Owner { get; } = owner;
        public TGpu Gpu = default!;
        public bool Loaded;
        public int Version;
        public long LastUsedFrame;
        public int Wrap = -1;
        public int Filter = -1;
        public bool Failed;

        /// <summary>Texels of spreading asked while drawing was under way, carried out at the next frame's start.</summary>
        public int DeferredSpread;
    }
}
