namespace Brimble.Desktop;

/// <summary>What the command line asked for. A new option adds a property here and a row in <see cref="CommandLine.Options"/>.</summary>
public sealed class CommandLineOptions
{
    /// <summary>--help / -h: print the usage and exit.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>--data-dir DIR: the data folder to use instead of the user's default one.</summary>
    public string? DataDir { get; set; }

    /// <summary>--screenshot PATH: write a PNG of the game view after the run's frames and exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>--frames N: run this many frames and exit.</summary>
    public int? Frames { get; set; }

    /// <summary>--seed N: the seed of every random draw of the run.</summary>
    public int? Seed { get; set; }

    /// <summary>--uncapped: ignore the frame-rate target.</summary>
    public bool Uncapped { get; set; }

    /// <summary>--report: print frame-time figures at exit.</summary>
    public bool Report { get; set; }

    /// <summary>--geolocation URL: the consent screen's country lookup asks this http or https address instead of the one in services.json.</summary>
    public string? GeolocationUrl { get; set; }

    /// <summary>--show-video: the rewarded-video clip is shown as soon as it has loaded.</summary>
    public bool ShowVideo { get; set; }

    /// <summary>--bot: the game plays itself.</summary>
    public bool Bot { get; set; }

    /// <summary>--headless: the bot plays without a window.</summary>
    public bool Headless { get; set; }

    /// <summary>--bot-tour: the bot also visits every screen reachable from the start screen, every few levels.</summary>
    public bool BotTour { get; set; }

    /// <summary>--now TIME: the local time the game's clock reads at launch (it runs on from there).</summary>
    public DateTimeOffset? Now { get; set; }
    /// <summary>--gallery-mode: the game runs as its gallery edition, with its own stored progress.</summary>
    public bool GalleryMode { get; set; }

    /// <summary>--write-icon PATH: write the game's icon as a PNG and exit.</summary>
    public string? WriteIconPath { get; set; }

    /// <summary>--levels N: how many levels the bot plays before the program exits.</summary>
    public int? Levels { get; set; }
}
