using Brimble.Engine.Storage;

namespace Brimble.Engine.Tests.Storage;

/// <summary>
/// One settings store under test, memory or SQLite. <see cref="Reload"/> takes the SQLite
/// store through the disk (flush, close, open again), so the same assertions check both what
/// the store answers in memory and what it keeps on disk.
/// </summary>
internal sealed class StoreHarness : IDisposable
{
    private readonly TempDirectory? _temp;

    public StoreHarness(string kind)
    {
        switch (kind)
        {
            case "memory":
                Store = new MemorySettingsStore();
                break;
            case "sqlite":
                _temp = new TempDirectory();
                Store = new SqliteSettingsStore(_temp.File("settings.db"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown store kind");
        }
    }

    public ISettingsStore Store { get; private set; }

    public void Reload()
    {
        if (Store is SqliteSettingsStore sqlite)
        {
            sqlite.Flush();
            Assert.False(sqlite.HasUnflushedChanges);
            sqlite.Dispose();
            Store = new SqliteSettingsStore(sqlite.Path);
        }
        else
        {
            Store.Flush();
        }
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        _temp?.Dispose();
    }
}
