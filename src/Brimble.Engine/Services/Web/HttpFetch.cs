using System.Net;
using System.Net.Http.Headers;

namespace Brimble.Engine.Services;

/// <summary>How one request through <see cref="HttpFetch.GetAsync"/> or <see cref="HttpFetch.PostAsync"/> ended.</summary>
internal enum HttpFetchKind
{
    /// <summary>A status came back; for a 2xx answer to a GET the whole body is in <see cref="HttpFetchOutcome.Body"/>.</summary>
    Answered,
    /// <summary>The body is (or announces to be) larger than the limit.</summary>
    TooLarge,
    /// <summary>No whole answer within the time limit.</summary>
    TimedOut,
    /// <summary>No connection could be made (no such host, refused, TLS failure...).</summary>
    Unreachable,
    /// <summary>The connection broke while the answer was read.</summary>
    Broken,
}

/// <summary>The end of one GET: its kind, the status line and Retry-After when answered, the body of a 2xx answer, and a sentence for the log.</summary>
internal sealed record HttpFetchOutcome(
    HttpFetchKind Kind,
    string Problem,
    int Status = 0,
    string? ReasonPhrase = null,
    RetryConditionHeaderValue? RetryAfter = null,
    MemoryStream? Body = null)
{
    public bool IsSuccessStatus => Kind == HttpFetchKind.Answered && Status is >= 200 and <= 299;
}

/// <summary>
/// The one way the engine's services talk HTTP(S): the address check (absolute http or https
/// only), a client without its own timeout, one time limit from the request to the last byte of
/// the answer, and a cap on the answer's size that stops reading there. A GET keeps the body of
/// a 2xx answer; a POST reads it (within the cap) and drops it.
/// </summary>
internal static class HttpFetch
{
    /// <summary>The largest answer cap a caller may set.</summary>
    public const int LargestMaxBytes = 16 * 1024 * 1024;

    /// <summary>The longest time limit a caller may set.</summary>
    public static readonly TimeSpan LongestTimeout = TimeSpan.FromMinutes(10);

    public static HttpClient CreateClient(TimeSpan connectTimeout, string? accept)
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = connectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        if (accept is not null) client.DefaultRequestHeaders.Accept.ParseAdd(accept);
        return client;
    }

    /// <summary>Null when <paramref name="url"/> is an absolute http or https address (given in <paramref name="address"/>), else why not.</summary>
    public static string? CheckAddress(string? url, out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url)) return "no address configured";
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
            return $"\"{url}\" is not an absolute http or https address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"\"{url}\" is a {uri.Scheme} address, not http or https";
        address = uri;
        return null;
    }

    /// <summary>The address as the log shows it: without user name, password or query, which may carry keys.</summary>
    public static string Shown(Uri? address) => address is null ? "" : $"{address.Scheme}://{address.Authority}{address.AbsolutePath}";

    /// <summary>
    /// GETs <paramref name="address"/>. Cancelling <paramref name="cancellationToken"/> throws;
    /// every other end, the time limit included, is an outcome.
    /// </summary>
    public static Task<HttpFetchOutcome> GetAsync(HttpClient client, Uri address, TimeSpan timeout, int maxBytes, TimeProvider clock, CancellationToken cancellationToken) =>
        SendAsync(client, () => new HttpRequestMessage(HttpMethod.Get, address), address, timeout, maxBytes, clock, cancellationToken);

    /// <summary>
    /// POSTs <paramref name="body"/> as <paramref name="contentType"/> to <paramref name="address"/>
    /// with <paramref name="headers"/> added to the request. Ends as <see cref="GetAsync"/> does;
    /// the body of the answer is read and dropped.
    /// </summary>
    public static Task<HttpFetchOutcome> PostAsync(HttpClient client, Uri address, byte[] body, string contentType,
        IEnumerable<KeyValuePair<string, string>> headers, TimeSpan timeout, int maxBytes, TimeProvider clock, CancellationToken cancellationToken) =>
        SendAsync(client, () =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
            return request;
        }, address, timeout, maxBytes, clock, cancellationToken);

    private static async Task<HttpFetchOutcome> SendAsync(HttpClient client, Func<HttpRequestMessage> makeRequest, Uri address, TimeSpan timeout, int maxBytes,
        TimeProvider clock, CancellationToken cancellationToken)
    {
        string shown = Shown(address);
        using var limit = new CancellationTokenSource(timeout, clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, limit.Token);
        try
        {
            using var request = makeRequest();
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new HttpFetchOutcome(HttpFetchKind.Answered, $"{shown} answered {status} {response.ReasonPhrase}", status, response.ReasonPhrase, response.Headers.RetryAfter);
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
                return new HttpFetchOutcome(HttpFetchKind.TooLarge, $"the answer of {shown} announces {announced} bytes, more than the {maxBytes} accepted", status, response.ReasonPhrase);

            var body = await ReadCappedAsync(response.Content, maxBytes, linked.Token).ConfigureAwait(false);
            if (body is null)
                return new HttpFetchOutcome(HttpFetchKind.TooLarge, $"the answer of {shown} is larger than the {maxBytes} bytes accepted", status, response.ReasonPhrase);
            return new HttpFetchOutcome(HttpFetchKind.Answered, "", status, response.ReasonPhrase, response.Headers.RetryAfter, request.Method == HttpMethod.Get ? body : null);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return new HttpFetchOutcome(HttpFetchKind.TimedOut, $"no answer from {shown} within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new HttpFetchOutcome(HttpFetchKind.Unreachable, $"could not reach {shown} ({e.HttpRequestError}: {e.Message})");
        }
        catch (IOException e)
        {
            return new HttpFetchOutcome(HttpFetchKind.Broken, $"the connection to {shown} broke ({e.Message})");
        }
    }

    private static async Task<MemoryStream?> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var into = new MemoryStream();
        var buffer = new byte[8192];
        while (true)
        {
            int room = maxBytes + 1 - (int)into.Length;
            int n = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, room)), token).ConfigureAwait(false);
            if (n == 0) break;
            into.Write(buffer, 0, n);
            if (into.Length > maxBytes) return null;
        }
        into.Position = 0;
        return into;
    }
}
