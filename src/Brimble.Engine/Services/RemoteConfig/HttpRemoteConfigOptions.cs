namespace Brimble.Engine.Services;

/// <summary>Settings of <see cref="HttpRemoteConfig"/>.</summary>
public sealed record HttpRemoteConfigOptions
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    public const int DefaultMaxBytes = 64 * 1024;

    /// <summary>The absolute http or https address answering a flat JSON object of keys and values.</summary>
    public string? Url { get; init; }

    /// <summary>How long one fetch may take from the request to the last byte of the answer.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>The largest answer accepted; reading stops there and the fetch fails.</summary>
    public int MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>The clock of fetch times, cache expiration, throttles and the timeout.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
