namespace Brimble.Engine.Services;

/// <summary>The bounds of one web GET: how long it may take and how large its answer may be.</summary>
public sealed record WebGetLimits
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    public const int DefaultMaxBytes = 64 * 1024;

    /// <summary>From the request to the last byte of the answer; reaching it is a network error.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>The largest answer accepted; reading stops past it and the request fails.</summary>
    public int MaxBytes { get; init; } = DefaultMaxBytes;

    public static WebGetLimits Default { get; } = new();
}
