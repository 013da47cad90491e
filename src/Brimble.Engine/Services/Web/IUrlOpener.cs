namespace Brimble.Engine.Services;

/// <summary>
/// Opens a web page in the system's browser (the privacy policy, the store page). Only an
/// absolute http or https address is ever handed on: see <see cref="UrlSafety.TryGetOpenable"/>.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/>; false (with a log line) when it was refused or could not be opened.</summary>
    bool Open(string address);
}
