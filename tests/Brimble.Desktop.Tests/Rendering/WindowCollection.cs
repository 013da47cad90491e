namespace Brimble.Desktop.Tests.Rendering;

/// <summary>
/// A process has one raylib window and one GL context, bound to the thread that opened it: every
/// window test runs in this collection, one at a time, on the window's own thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
