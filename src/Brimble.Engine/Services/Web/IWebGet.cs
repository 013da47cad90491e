namespace Brimble.Engine.Services;

/// <summary>
/// Asks a web address for a document (a GET). The request runs off the frame loop; its end is
/// delivered on the frame loop of the scene it was started for, at the start of a frame, so the
/// game reads <see cref="WebRequest.IsDone"/> and the answer without any locking. A request that
/// cannot be sent at all (an empty address, one that is not absolute http or https, a port with no
/// network) has ended when <see cref="Get"/> returns.
/// </summary>
public interface IWebGet
{
    /// <summary>Starts a GET of <paramref name="address"/> within <paramref name="limits"/>.</summary>
    WebRequest Get(string? address, WebGetLimits limits, Scene scene);
}
