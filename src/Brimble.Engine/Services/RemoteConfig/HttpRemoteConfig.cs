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

    private readonly HttpClient client;
    private readonly Uri? address;
    private readonly string? addressProblem;
    private readonly string shownAddress;

    public HttpRemoteConfig(HttpRemoteConfigOptions options)
        : base((options ?? throw new ArgumentNullException(nameof(options))).Clock)
    {
        Options = Sanitise(options);
        addressProblem = HttpFetch.CheckAddress(Options.Url, out address);
        shownAddress = HttpFetch.Shown(address);
        if (addressProblem is not null) Log.Warning($"Remote config: {addressProblem}; every fetch will fail and the defaults apply.");
        client = HttpFetch.CreateClient(Options.Timeout, "application/json");
    }

    /// <summary>The settings in use, after out-of-range values were replaced by the defaults.</summary>
    public HttpRemoteConfigOptions Options { get; }

    private protected override async Task<FetchAnswer> RequestAsync(CancellationToken cancellationToken)
    {
        if (addressProblem is not null || address is null) return FetchAnswer.Failed(addressProblem ?? "no address");

        var outcome = await HttpFetch.GetAsync(client, address, Options.Timeout, Options.MaxBytes, Clock, cancellationToken).ConfigureAwait(false);
        if (outcome.Kind == HttpFetchKind.Answered && outcome.Status == (int)HttpStatusCode.TooManyRequests)
            return FetchAnswer.Throttled(ThrottleEnd(outcome.RetryAfter), $"{shownAddress} answered 429 Too Many Requests");
        if (!outcome.IsSuccessStatus || outcome.Body is null) return FetchAnswer.Failed(outcome.Problem);
        return Parse(outcome.Body);
    }

    private protected override void DisposeResources() => client.Dispose();

    /// <summary>Reads an answer's body: the flat values of one JSON object, or the failure that says why it is not one.</summary>
    internal static FetchAnswer Parse(MemoryStream body)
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

    private DateTimeOffset ThrottleEnd(System.Net.Http.Headers.RetryConditionHeaderValue? retry)
    {
        var now = Clock.GetUtcNow();
        TimeSpan wait = retry?.Delta ?? (retry?.Date is { } date ? date - now : DefaultThrottle);
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        if (wait > LongestThrottle) wait = LongestThrottle;
        return now + wait;
    }

    private static HttpRemoteConfigOptions Sanitise(HttpRemoteConfigOptions options)
    {
        var result = options;
        if (options.Timeout <= TimeSpan.Zero || options.Timeout > HttpFetch.LongestTimeout)
        {
            Log.Warning($"Remote config: timeout {options.Timeout} is out of range; using {HttpRemoteConfigOptions.DefaultTimeout.TotalSeconds} s.");
            result = result with { Timeout = HttpRemoteConfigOptions.DefaultTimeout };
        }
        if (options.MaxBytes <= 0 || options.MaxBytes > HttpFetch.LargestMaxBytes)
        {
            Log.Warning($"Remote config: answer limit of {options.MaxBytes} bytes is out of range; using {HttpRemoteConfigOptions.DefaultMaxBytes}.");
            result = result with { MaxBytes = HttpRemoteConfigOptions.DefaultMaxBytes };
        }
        if (options.Clock is null) result = result with { Clock = TimeProvider.System };
        return result;
    }
}
