using Brimble.Engine;
using Brimble.Engine.Tests.Services;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The ground of the tests that play the game's services in its own scene: what a test makes
/// (worlds, HTTP servers, web clients, folders) is owned and disposed after it, the last made
/// first, and the log is captured meanwhile.
/// </summary>
public abstract class ServiceSceneTest : IDisposable
{
    private readonly List<IDisposable> owned = new();

    protected readonly CaptureLogSink log = CaptureLogSink.Attach();

    /// <summary>The menu has started: the start screen is up (or opening), or the daily bonus a first start opens on.</summary>
    private protected static bool MenuStarted(PlayfieldWorld w) =>
        (w.Game.MenuManager.startPanel is { } panel && panel.GameObject.ActiveSelf) || w.Game.DailyBonus.PanelShown;

    /// <summary>Keeps <paramref name="thing"/> to dispose after the test, and returns it.</summary>
    protected T Own<T>(T thing) where T : IDisposable
    {
        owned.Add(thing);
        return thing;
    }

    /// <summary>A real HTTP server on 127.0.0.1 answering each request with what <paramref name="answer"/> gives for its number.</summary>
    private protected TestHttpServer Server(Func<int, TestAnswer> answer) => Own(new TestHttpServer(answer));

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        log.Dispose();
        GC.SuppressFinalize(this);
    }
}
