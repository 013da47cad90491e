namespace Brimble.Desktop;

/// <summary>What the command line asked for. A new option adds a property here and a row in <see cref="CommandLine.Options"/>.</summary>
public sealed class CommandLineOptions
{
    /// <summary>--help / -h: print the usage and exit.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>--data-dir DIR: the data folder to use instead of the user's default one.</summary>
    public string? DataDir { get; set; }
}
