using System.Net;
using System.Text.Json;

namespace Brimble.Engine.Services;

/// <summary>
/// The remote configuration served over HTTP(S): a GET of <see cref="HttpRemoteConfigOptions.Url"/>
/// answered by one flat JSON object whose members are the keys. String, number and boolean
/// members are kept in their text form (a number exactly as written, so a 64-bit integer loses
/// nothing); null members count as absent, and nested objects or arrays are left out with a log
/// line. Every other problem (no usable address, no connection, no answer in time, a status
/// other than 2xx, an answer that is not a JSON object or is larger than
/// <see cref="HttpRemoteConfigOptions.MaxBytes"/>) fails the fetch with reason
/// <see cref="FetchFailureReason.Error"/>. A 429 answer is a throttle: no request is sent until
/// its Retry-After (seconds or a date; 60 s when missing, at most a day) has passed.
/// </summary>
public sealed class HttpRemoteConfig : RemoteConfigService
{
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan LongestThrottle = TimeSpan.FromDays(1);
    private const int LargestMaxBytes = 16 * 1024 * 1024;

    private readonly HttpClient client;
    private readonly Uri? address;
    private readonly string? addressProblem;
    private readonly string shownAddress;

    public HttpRemoteConfig(HttpRemoteConfigOptions options)
        : base((options ?? throw new ArgumentNullException(nameof(options))).Clock)
    {
        Options = Sanitise(options);
        addressProblem = CheckAddress(Options.Url, out address);
        // Logged without user name, password or query, which may carry keys.
        shownAddress = address is null ? "" : $"{address.Scheme}://{address.Authority}{address.AbsolutePath}";
        if (addressProblem is not null) Log.Warning($"Remote config: {addressProblem}; every fetch will fail and the defaults apply.");

        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Options.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.Accept.ParseAdd("application/json");
    }

    /// <summary>The settings in use, after out-of-range values were replaced by the defaults.</summary>
    public HttpRemoteConfigOptions Options { get; }

    private protected override async Task<FetchAnswer> RequestAsync(CancellationToken cancellationToken)
    {
        if (addressProblem is not null || address is null) return FetchAnswer.Failed(addressProblem ?? "no address");

        using var timeout = new CancellationTokenSource(Options.Timeout, Clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);

            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                return FetchAnswer.Throttled(ThrottleEnd(response), $"{shownAddress} answered 429 Too Many Requests");
            if (!response.IsSuccessStatusCode)
                return FetchAnswer.Failed($"{shownAddress} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long announced && announced > Options.MaxBytes)
                return FetchAnswer.Failed($"the answer of {shownAddress} announces {announced} bytes, more than the {Options.MaxBytes} accepted");

            var body = await ReadCappedAsync(response.Content, linked.Token).ConfigureAwait(false);
            if (body is null)
                return FetchAnswer.Failed($"the answer of {shownAddress} is larger than the {Options.MaxBytes} bytes accepted");
            return Parse(body);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return FetchAnswer.Failed($"no answer from {shownAddress} within {Options.Timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return FetchAnswer.Failed($"could not reach {shownAddress} ({e.HttpRequestError}: {e.Message})");
        }
        catch (IOException e)
        {
            return FetchAnswer.Failed($"the connection to {shownAddress} broke ({e.Message})");
        }
    }

    private protected override void DisposeResources() => client.Dispose();

    private async Task<MemoryStream?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var into = new MemoryStream();
        var buffer = new byte[8192];
        while (true)
        {
            int room = Options.MaxBytes + 1 - (int)into.Length;
            int n = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, room)), token).ConfigureAwait(false);
            if (n == 0) break;
            into.Write(buffer, 0, n);
            if (into.Length > Options.MaxBytes) return null;
        }
        into.Position = 0;
        return into;
    }

    private static FetchAnswer Parse(MemoryStream body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body.GetBuffer().AsMemory(0, (int)body.Length));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return FetchAnswer.Failed($"the answer is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of keys and values");

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var leftOut = new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String: values[member.Name] = member.Value.GetString()!; break;
                    case JsonValueKind.Number: values[member.Name] = member.Value.GetRawText(); break;
                    case JsonValueKind.True: values[member.Name] = "true"; break;
                    case JsonValueKind.False: values[member.Name] = "false"; break;
                    case JsonValueKind.Null: values.Remove(member.Name); break;
                    default: values.Remove(member.Name); leftOut.Add(member.Name); break;
                }
            }
            if (leftOut.Count > 0)
                Log.Warning($"Remote config: left out {string.Join(", ", leftOut)}: a value must be text, a number or true/false.");
            return FetchAnswer.Success(values);
        }
        catch (JsonException e)
        {
            return FetchAnswer.Failed($"the answer is not JSON ({e.Message})");
        }
        catch (InvalidOperationException e)
        {
            return FetchAnswer.Failed($"the answer holds unreadable text ({e.Message})");
        }
    }

    private DateTimeOffset ThrottleEnd(HttpResponseMessage response)
    {
        var now = Clock.GetUtcNow();
        var retry = response.Headers.RetryAfter;
        TimeSpan wait = retry?.Delta ?? (retry?.Date is { } date ? date - now : DefaultThrottle);
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        if (wait > LongestThrottle) wait = LongestThrottle;
        return now + wait;
    }

    private static string? CheckAddress(string? url, out Uri? address)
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

    private static HttpRemoteConfigOptions Sanitise(HttpRemoteConfigOptions options)
    {
        var result = options;
        if (options.Timeout <= TimeSpan.Zero || options.Timeout > TimeSpan.FromMinutes(10))
        {
            Log.Warning($"Remote config: timeout {options.Timeout} is out of range; using {HttpRemoteConfigOptions.DefaultTimeout.TotalSeconds} s.");
            result = result with { Timeout = HttpRemoteConfigOptions.DefaultTimeout };
        }
        if (options.MaxBytes <= 0 || options.MaxBytes > LargestMaxBytes)
        {
            Log.Warning($"Remote config: answer limit of {options.MaxBytes} bytes is out of range; using {HttpRemoteConfigOptions.DefaultMaxBytes}.");
            result = result with { MaxBytes = HttpRemoteConfigOptions.DefaultMaxBytes };
        }
        if (options.Clock is null) result = result with { Clock = TimeProvider.System };
        return result;
    }
}
