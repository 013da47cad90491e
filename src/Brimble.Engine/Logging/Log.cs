namespace Brimble.Engine;

public static class Log
{
    public static void Info(string message) => Console.WriteLine(message);
    public static void Warning(string message) => Console.WriteLine($"warning: {message}");
    public static void Error(string message) => Console.Error.WriteLine(message);
    public static void Error(string message, Exception e) => Console.Error.WriteLine($"{message}: {e}");
}
