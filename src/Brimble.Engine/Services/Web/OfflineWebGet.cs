namespace Brimble.Engine.Services;

/// <summary>
/// The web of a run without network access (headless runs, tests): every request ends at once
/// as a network error, with a log line, and nothing leaves the machine.
/// </summary>
public sealed class OfflineWebGet : IWebGet
{
    public WebRequest Get(string? address, WebGetLimits limits, Scene scene)
    {
        var request = new WebRequest(address);
        Log.Info($"No network in this run; not asking {(string.IsNullOrWhiteSpace(address) ? "(no address)" : address)}.");
        request.Fail(WebRequestResult.NetworkError, "no network in this run");
        return request;
    }
}
