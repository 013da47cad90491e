/*
 * Hands the arguments to GameLauncher.Run, whose result becomes the process's exit code.
 */
namespace Brimble.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameLauncher.Run(args);
}
