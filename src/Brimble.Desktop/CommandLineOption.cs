namespace Brimble.Desktop;

/// <summary>
/// One row of the command-line table: its names, whether it takes a value, its help line,
/// and what it does to the options. <see cref="Apply"/> returns null when the value is
/// accepted, or a sentence saying what is wrong with it.
/// </summary>
public sealed record CommandLineOption(
    string Name,
    string? ShortName,
    string? ValueName,
    string Help,
    Func<CommandLineOptions, string, string?> Apply)
{
    public bool TakesValue => ValueName is not null;

    /// <summary>An option without a value, such as --help.</summary>
    public static CommandLineOption Flag(string name, string? shortName, string help, Action<CommandLineOptions> apply) =>
        new(name, shortName, null, help, (options, _) =>
        {
            apply(options);
            return null;
        });

    /// <summary>An option followed by a value, as "--name VALUE" or "--name=VALUE".</summary>
    public static CommandLineOption WithValue(string name, string valueName, string help, Func<CommandLineOptions, string, string?> apply) =>
        new(name, null, valueName, help, apply);

    public bool Matches(string token) =>
        string.Equals(token, Name, StringComparison.Ordinal)
        || (ShortName is not null && string.Equals(token, ShortName, StringComparison.Ordinal));

    /// <summary>The left column of the usage text: "-h, --help" or "--data-dir DIR".</summary>
    public string Synopsis =>
        (ShortName is null ? string.Empty : ShortName + ", ") + Name + (ValueName is null ? string.Empty : " " + ValueName);
}
