namespace Brimble.Engine.Services;

/// <summary>
/// Web GETs over HTTP(S) with one shared client. Only absolute http and https addresses are
/// asked; an empty or other address fails at once. Each request has its own time limit (reaching
/// it is a network error) and answer cap; the end is posted to the scene's frame loop. A bad
/// limit is logged and the default one applies. Disposing cancels the requests under way: they
/// end as network errors on the frame loop. With <see cref="AnswerAtOnce"/> a request ends before
/// <see cref="Get"/> returns instead.
/// </summary>
public sealed class HttpWebGet : IWebGet, IDisposable
{
    private readonly HttpClient client;
    private readonly TimeProvider clock;
    private readonly CancellationTokenSource shutdown = new();

    public HttpWebGet(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        client = HttpFetch.CreateClient(HttpFetch.LongestTimeout, accept: null);
    }

    /// <summary>
    /// When set, <see cref="Get"/> waits for the answer (at most the request's time limit) and the
    /// request has ended when it returns: for runs that must repeat frame for frame (the headless
    /// bot), where an answer arriving at whatever frame the network allows would change the run.
    /// </summary>
    public bool AnswerAtOnce { get; init; }

    public WebRequest Get(string? address, WebGetLimits limits, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var request = new WebRequest(address);
        var checkedLimits = Checked(limits);
        string? problem = HttpFetch.CheckAddress(address, out var uri);
        if (problem is not null || uri is null)
        {
            Log.Warning($"Web: not asking: {problem}.");
            request.Fail(WebRequestResult.NetworkError, problem ?? "no address");
            return request;
        }
        if (shutdown.IsCancellationRequested)
        {
            request.Fail(WebRequestResult.NetworkError, "the web service has shut down");
            return request;
        }

        Task<HttpFetchOutcome> fetch;
        try
        {
            fetch = HttpFetch.GetAsync(client, uri, checkedLimits.Timeout, checkedLimits.MaxBytes, clock, shutdown.Token);
        }
        catch (Exception e)
        {
            fetch = Task.FromException<HttpFetchOutcome>(e);
        }
        if (AnswerAtOnce)
        {
            ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne();
            Finish(request, fetch);
            return request;
        }
        fetch.ContinueOnFrameLoop(scene, ended => Finish(request, ended));
        return request;
    }

    public void Dispose()
    {
        if (shutdown.IsCancellationRequested) return;
        shutdown.Cancel();
        client.Dispose();
    }

    private static void Finish(WebRequest request, Task<HttpFetchOutcome> ended)
    {
        if (!ended.IsCompletedSuccessfully)
        {
            string why = ended.IsCanceled ? "the request was cancelled" : $"the request failed ({ended.Exception?.GetBaseException().Message})";
            request.Fail(WebRequestResult.NetworkError, why);
            return;
        }
        var outcome = ended.Result;
        switch (outcome.Kind)
        {
            case HttpFetchKind.Answered when outcome.IsSuccessStatus && outcome.Body is not null:
                request.Succeed(outcome.Status, WebRequest.Decode(outcome.Body));
                break;
            case HttpFetchKind.Answered:
                request.Fail(WebRequestResult.ProtocolError, outcome.Problem, outcome.Status);
                break;
            case HttpFetchKind.TooLarge:
                request.Fail(WebRequestResult.TooLarge, outcome.Problem, outcome.Status);
                break;
            default:
                request.Fail(WebRequestResult.NetworkError, outcome.Problem);
                break;
        }
    }

    private static WebGetLimits Checked(WebGetLimits? limits)
    {
        if (limits is null) return WebGetLimits.Default;
        var result = limits;
        if (limits.Timeout <= TimeSpan.Zero || limits.Timeout > HttpFetch.LongestTimeout)
        {
            Log.Warning($"Web: time limit {limits.Timeout} is out of range; using {WebGetLimits.DefaultTimeout.TotalSeconds} s.");
            result = result with { Timeout = WebGetLimits.DefaultTimeout };
        }
        if (limits.MaxBytes <= 0 || limits.MaxBytes > HttpFetch.LargestMaxBytes)
        {
            Log.Warning($"Web: answer limit of {limits.MaxBytes} bytes is out of range; using {WebGetLimits.DefaultMaxBytes}.");
            result = result with { MaxBytes = WebGetLimits.DefaultMaxBytes };
        }
        return result;
    }
}
