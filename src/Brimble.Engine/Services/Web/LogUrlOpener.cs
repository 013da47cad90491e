namespace Brimble.Engine.Services;

/// <summary>
/// The opener of a game with no browser (headless runs, tests): it checks the address as the real
/// one does, writes what it would open to the log and remembers it.
/// </summary>
public sealed class LogUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    /// <summary>The addresses accepted so far, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string address)
    {
        if (!UrlSafety.TryGetOpenable(address, out var uri))
        {
            Log.Warning($"Not opening '{address}': only an absolute http or https address is opened.");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        Log.Info($"Would open {uri.AbsoluteUri} in the browser (no browser in this run).");
        return true;
    }
}
