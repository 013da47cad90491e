using Brimble.Desktop;

namespace Brimble.Desktop.Tests.Services;

public class SystemUrlOpenerTests
{
    /// <summary>A stand-in for xdg-open that reads its input, then writes much more than a pipe holds to its output and its errors, and only then records the address it was given.</summary>
    private const string ChattyLauncher = """
        cat > /dev/null || exit 2
        sleep 0.2
        head -c 300000 /dev/zero | tr '\0' x || exit 3
        head -c 300000 /dev/zero | tr '\0' y >&2 || exit 4
        echo "opening $1" || exit 5
        printf %s "$1" > "$0"
        """;

    [Fact]
    public void The_launched_program_can_read_and_write_as_much_as_it_likes_and_gets_the_address_as_one_argument()
    {
        if (OperatingSystem.IsWindows()) return; // rundll32 writes nothing; the stand-in needs a POSIX shell
        using var temp = new TempDirectory();
        string marker = temp.File("opened");
        const string address = "https://example.org/privacy?a=1&b=$(touch%20x);c";

        bool opened = new SystemUrlOpener("/bin/sh", ["-c", ChattyLauncher, marker]).Open(address);

        Assert.True(opened);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!File.Exists(marker) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(marker), "the launched program never got to the end: a read or write of it failed or blocked");
        Thread.Sleep(50);
        Assert.Equal(new Uri(address).AbsoluteUri, File.ReadAllText(marker));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("relative/page")]
    [InlineData("")]
    public void Only_an_absolute_web_address_is_opened(string address)
    {
        using var temp = new TempDirectory();
        string marker = temp.File("opened");

        Assert.False(new SystemUrlOpener("/bin/sh", ["-c", "touch \"$0\"", marker]).Open(address));
        Thread.Sleep(100);
        Assert.False(File.Exists(marker));
    }
}
