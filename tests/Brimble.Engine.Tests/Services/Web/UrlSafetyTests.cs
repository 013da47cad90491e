/*
 * Checks that UrlSafety.TryGetOpenable accepts only absolute http and https addresses, and that
 * LogUrlOpener.Open returns the same verdict and records an address only when it is accepted.
 */
using Brimble.Engine.Services;
using Xunit;

namespace Brimble.Engine.Tests.Services.Web;

public class UrlSafetyTests
{
    /// <summary>
    /// Spaces around an address are tolerated, but a space or line break inside it refuses the
    /// whole address.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("  https://example.com/  ", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=game", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--version", false)]
    public void Only_absolute_web_addresses_are_opened(string address, bool openable)
    {
        Assert.Equal(openable, UrlSafety.TryGetOpenable(address, out _));
        var opener = new LogUrlOpener();
        Assert.Equal(openable, opener.Open(address));
        Assert.Equal(openable ? 1 : 0, opener.Opened.Count);
    }
}
