/*
 * Carries the end of one request from RequestAsync to RunFetchAsync, which tests Values first,
 * then ThrottledUntil, and takes anything else as an error. The private constructor leaves the
 * three factories as the only makers; a throttle keeps its detail in Error.
 */
namespace Brimble.Engine.Services;

/// <summary>What one request to the service brought: values, an error, or a request to wait.</summary>
internal sealed class FetchAnswer
{
    private FetchAnswer(IReadOnlyDictionary<string, string>? values, string? error, DateTimeOffset? throttledUntil)
    {
        Values = values;
        Error = error;
        ThrottledUntil = throttledUntil;
    }

    public IReadOnlyDictionary<string, string>? Values { get; }

    public string? Error { get; }

    public DateTimeOffset? ThrottledUntil { get; }

    public static FetchAnswer Success(IReadOnlyDictionary<string, string> values) => new(values, null, null);

    public static FetchAnswer Failed(string error) => new(null, error, null);

    public static FetchAnswer Throttled(DateTimeOffset until, string detail) => new(null, detail, until);
}
