/*
 * Checks a published build from the outside: its files on disk, its behaviour as a child process,
 * and the menu entry its script installs. The tests share one PublishedBuild through the class
 * fixture and read its exit code, output, folder and program path. Each test asserts the exit code
 * first, so a failed publish shows the script's own output instead of a puzzling missing file
 * later. ProgramRun starts the executable or the script, and the window and install tests point
 * what they write at a TempDirectory.
 */
using System.Reflection.PortableExecutable;

namespace Brimble.Desktop.Tests.Install;

/// <summary>The installable build: the folder tools/publish.sh makes holds a program that starts, draws and goes into the desktop's menu.</summary>
public class PublishedBuildTests(PublishedBuild build) : IClassFixture<PublishedBuild>
{
    [PublishedBuildFact]
    public void The_folder_holds_the_program_its_native_libraries_its_data_and_its_desktop_files()
    {
        Assert.True(build.ExitCode == 0, $"tools/publish.sh exited {build.ExitCode}:\n{build.Output}");
        foreach (string file in new[]
        {
            "Brimble", "Brimble.dll", "libraylib.so", "libe_sqlite3.so", "libcoreclr.so", "assets/scene.json", "assets/services.json",
            "Fonts/Comfortaa-Regular.ttf", AppIcon.FileName, "brimble.desktop", "install-desktop-entry.sh", "brimble-completion.bash",
        })
        {
            Assert.True(File.Exists(Path.Combine(build.Folder, file)), $"the publish folder lacks {file}");
        }
        // GetFiles throws when the folder is missing, so an absent Platforms folder fails here
        // just as an empty one does.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(build.Folder, "assets", "Platforms")));
        // Nothing of the tests or of the other systems' builds comes along.
        Assert.Empty(Directory.GetFiles(build.Folder, "*Tests*"));
        Assert.False(Directory.Exists(Path.Combine(build.Folder, "runtimes")), "native libraries of other systems were published");

        // Self-contained: the runtime is in the folder, not looked for on the machine.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(build.Folder, "Brimble.runtimeconfig.json")), StringComparison.Ordinal);
        // ReadyToRun: the game's assemblies carry code compiled ahead of time.
        foreach (string assembly in new[] { "Brimble.dll", "Brimble.Game.dll", "Brimble.Engine.dll" })
        {
            // Disposing the reader also closes the stream it was given, so no file handle outlives
            // its turn of the loop.
            using var pe = new PEReader(File.OpenRead(Path.Combine(build.Folder, assembly)));
            // A file with no managed header gives a null CorHeader, and null > 0 is false, so it
            // fails with this message rather than a null reference. An assembly holding only IL
            // has the header but a directory of size 0.
            Assert.True(pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} is not compiled ReadyToRun");
        }
    }

    [PublishedBuildFact]
    public void The_published_program_says_its_version_and_its_help_without_a_display()
    {
        Assert.True(build.ExitCode == 0, $"tools/publish.sh exited {build.ExitCode}:\n{build.Output}");

        // ProgramRun.Launch removes both display variables and adds no --geolocation here, because
        // --version must stand alone.
        var version = ProgramRun.Start(["--version"], withDisplay: false, executable: build.Program);
        Assert.Equal(ExitCodes.Ok, version.Code);
        Assert.Equal($"brimble {PrintVersion.Text}", version.Stdout.Trim());

        // Launch does append --geolocation to this run, so the help must win over another option
        // on the same line.
        var help = ProgramRun.Start(["--help"], withDisplay: false, executable: build.Program);
        Assert.Equal(ExitCodes.Ok, help.Code);
        // Compared untrimmed, unlike the version, so the line break at the end counts too.
        Assert.Equal(CommandLine.Usage(), help.Stdout);
    }

    [PublishedBuildWindowFact]
    public void The_published_program_opens_its_window_and_draws_the_start_screen()
    {
        Assert.True(build.ExitCode == 0, $"tools/publish.sh exited {build.ExitCode}:\n{build.Output}");
        using var temp = new TempDirectory();
        string shot = temp.File("published.png");

        var run = ProgramRun.Start(["--data-dir", temp.File("data"), "--frames", "40", "--screenshot", shot, "--seed", "2"], withDisplay: true, executable: build.Program);

        Assert.True(run.Code == ExitCodes.Ok, $"exit {run.Code}: {run.Stderr}");
        var picture = Brimble.Desktop.Rendering.RaylibImage.ReadPng(shot);
        Assert.NotNull(picture);
        // A drawn start screen, not a blank window: many colours, from the light background to the dark labels.
        var colours = new HashSet<int>();
        // Four bytes make a pixel, so the step of 28 reads every seventh one and stays on a
        // pixel's first byte. Three channels are packed into one int, for example 255, 128, 0 into
        // 0xFF8000, and the fourth byte is left out.
        for (int i = 0; i < picture.Pixels.Length; i += 4 * 7) colours.Add(picture.Pixels[i] << 16 | picture.Pixels[i + 1] << 8 | picture.Pixels[i + 2]);
        Assert.True(colours.Count > 200, $"the screenshot has only {colours.Count} colours");
        Assert.True(File.Exists(Path.Combine(temp.File("data"), "settings.db")), "the published game kept no settings");
    }

    [PublishedBuildFact]
    public void The_install_script_puts_the_icon_and_a_launcher_of_this_folder_in_the_menu()
    {
        Assert.True(build.ExitCode == 0, $"tools/publish.sh exited {build.ExitCode}:\n{build.Output}");
        using var temp = new TempDirectory();

        // XDG_DATA_HOME sends the icon and the entry below the temporary folder instead of the
        // user's own menu. Running the script through sh means it needs no execute permission.
        var install = ProgramRun.Exec("sh", [Path.Combine(build.Folder, "install-desktop-entry.sh")], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.Path });

        Assert.True(install.Code == 0, $"install-desktop-entry.sh exited {install.Code}: {install.Stderr}");
        string icon = Path.Combine(temp.Path, "icons", "hicolor", "256x256", "apps", AppIcon.FileName);
        Assert.Equal(File.ReadAllBytes(Path.Combine(build.Folder, AppIcon.FileName)), File.ReadAllBytes(icon));
        var entry = DesktopEntry.Read(Path.Combine(temp.Path, "applications", "brimble.desktop"));
        // The quotes are part of the expected value: they keep a program path with spaces together
        // as one argument.
        Assert.Equal($"\"{build.Program}\"", entry["Exec"]);
        Assert.Equal("brimble", entry["Icon"]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Brimble", entry["Name"]);
        // The validator is optional: on a machine without it this step is skipped and the test can
        // still pass.
        if (ProgramRun.OnPath("desktop-file-validate"))
        {
            var check = ProgramRun.Exec("desktop-file-validate", [Path.Combine(temp.Path, "applications", "brimble.desktop")]);
            // Exit code 0 is not enough: anything printed to standard output, such as a warning,
            // fails the check as well.
            Assert.True(check.Code == 0 && check.Stdout.Trim().Length == 0, $"desktop-file-validate: {check.Stdout}{check.Stderr}");
        }
    }
}
