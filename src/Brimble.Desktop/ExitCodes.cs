namespace Brimble.Desktop;

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Start-up failed: the data folder cannot be made or written, or the game stopped on an error.</summary>
    public const int StartupFailed = 1;

    /// <summary>The command line was not understood.</summary>
    public const int Usage = 2;

    /// <summary>There is no display to open the window on (no desktop session, no OpenGL 3.3).</summary>
    public const int NoDisplay = 3;

    /// <summary>The game ran but the screenshot it was asked for could not be written (or the icon of --write-icon).</summary>
    public const int ScreenshotFailed = 4;

    /// <summary>The bot did not play every level it was asked to: one took too long, or the game quit first.</summary>
    public const int LevelsNotCompleted = 5;
}
