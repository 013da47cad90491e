/*
 * Compares the files shipped beside the program, found in the test's base directory, with the code
 * they must agree with. The icon is held against AppIcon.Draw, the desktop entry is read through
 * DesktopEntry.Read, and the completion script is run in a real bash.
 */
using Brimble.Desktop.Rendering;

namespace Brimble.Desktop.Tests.Install;

/// <summary>The files that ship beside the program: the icon, the desktop entry and the shell completion.</summary>
public class InstallFilesTests
{
    [Fact]
    public void The_shipped_icon_is_the_picture_the_game_draws_a_rounded_tile_with_see_through_corners()
    {
        var drawn = AppIcon.Draw();
        var shipped = RaylibImage.ReadPng(Path.Combine(AppContext.BaseDirectory, AppIcon.FileName));

        Assert.NotNull(shipped);
        // The sizes must match before the loop below, which uses one index for both pixel arrays.
        Assert.Equal((AppIcon.SizePixels, AppIcon.SizePixels), (shipped.Width, shipped.Height));
        const string refresh = "run: dotnet run --project src/Brimble.Desktop -- --write-icon src/Brimble.Desktop/Install/brimble.png";
        for (int i = 0; i < drawn.Pixels.Length; i++)
        {
            // A difference of one step per byte is tolerated; anything larger means the shipped
            // picture must be written again with the command in the message.
            Assert.True(Math.Abs(drawn.Pixels[i] - shipped.Pixels[i]) <= 1, $"Install/brimble.png differs from the drawn icon at byte {i}; {refresh}");
        }

        Assert.Equal(0, drawn.GetPixel(0, 0).A);
        Assert.Equal(0, drawn.GetPixel(AppIcon.SizePixels - 1, AppIcon.SizePixels - 1).A);
        // Halfway across and an eighth of the way down lies inside the tile, so it must be fully
        // opaque, unlike the two corners.
        Assert.Equal(1f, drawn.GetPixel(AppIcon.SizePixels / 2, AppIcon.SizePixels / 8).A);
    }

    [Fact]
    public void The_desktop_entry_names_the_program_and_the_icon_file_beside_it()
    {
        var entry = DesktopEntry.Read(Path.Combine(AppContext.BaseDirectory, "brimble.desktop"));

        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Brimble", entry["Exec"]);
        Assert.Equal(Path.GetFileNameWithoutExtension(AppIcon.FileName), entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        Assert.Contains("Game;", entry["Categories"], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--hea", "--headless")]
    [InlineData("--bot --le", "--levels")]
    [InlineData("--data-dir /tmp --scr", "--screenshot")]
    [InlineData("--ver", "--version")]
    [InlineData("--s", "--screenshot", "--seed", "--show-video")]
    public void The_bash_completion_offers_the_options_that_fit(string typed, params string[] offered)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "brimble-completion.bash");
        string line = "./Brimble " + typed;
        string[] words = line.Split(' ');
        // Sets the variables bash fills in when Tab is pressed, calls the completion function and
        // prints its replies one per line. For '--bot --le' the words are './Brimble', '--bot' and
        // '--le', so COMP_CWORD is 2. The odd brace holes put literal braces into the script,
        // giving bash the line's length as the cursor position.
        string bash = $"""
            source '{script}'
            COMP_LINE='{line}'; COMP_POINT=${"{"}#COMP_LINE{"}"}
            COMP_WORDS=({string.Join(' ', words.Select(w => $"'{w}'"))}); COMP_CWORD={words.Length - 1}
            _brimble_complete
            printf '%s\n' "${"{"}COMPREPLY[@]{"}"}"
            """;

        // The working directory makes './Brimble' in the typed line point into the base directory.
        var run = ProgramRun.Exec("bash", ["-c", bash], workingDirectory: AppContext.BaseDirectory);

        Assert.True(run.Code == 0, $"bash exited {run.Code}: {run.Stderr}");
        // Replies are sorted before comparing, so a row must list its options in ordinal order.
        Assert.Equal(offered, run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));
    }
}
