using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Brimble.Desktop;

/// <summary>"--version": prints "brimble VERSION", the program's own version whatever process hosts it.</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public override bool ClearsParseErrors => true;

    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine($"{CommandLine.ProgramName} {Text}");
        return ExitCodes.Ok;
    }

    /// <summary>The informational version of the build: the version number, then "+" and the commit it was built from when known.</summary>
    public static string Text { get; } =
        typeof(PrintVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
