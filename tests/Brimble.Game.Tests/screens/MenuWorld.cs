using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.screens;

/// <summary>
/// The game's scene on its start screen, the remote configuration unreachable (so the rules set
/// here stay), with the menu's screens to hand and a pointer that clicks controls in the middle
/// of their rectangles through the UI's own input path.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public MenuWorld(int level = 1, ISettingsStore? settings = null, Action<GameScene>? configure = null)
    {
        World = new PlayfieldWorld(level: level, settings: settings, configure: g =>
        {
            g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
            configure?.Invoke(g);
        });
    }

    public PlayfieldWorld World { get; }
    public GameScene Game => World.Game;
    public MenuManager Menu => Game.MenuManager;
    public StartPanel Start => Menu.startPanel!;
    public GamePlayPanel Hud => Menu.gamePlayPanel!;
    public Scene Scene => World.Scene;

    public void Step(int frames = 1) => World.Step(frames);

    public void RunFor(float seconds) => World.RunFor(seconds);

    /// <summary>Runs until the start screen has finished opening (the daily bonus of a fresh profile closed first).</summary>
    public MenuWorld UntilStartScreenUp()
    {
        Step();
        World.CloseDailyBonus();
        Assert.True(World.Host.RunUntil(() => Start.panelOpened, 3f, PlayfieldWorld.Frame), "The start screen never opened.");
        return this;
    }

    /// <summary>Presses and releases the pointer over the middle of <paramref name="control"/>, one frame each.</summary>
    public void Click(Component control) => World.Click(control);

    /// <summary>Presses the back key for one frame.</summary>
    public void Back()
    {
        Scene.Input.PressKey(Engine.Key.Escape);
        Step();
    }

    /// <summary>The middle of a control's rectangle in view pixels.</summary>
    public Vector2 Pixel(RectTransform rect) => World.Pixel(rect);

    /// <summary>A named object of the scene (active or not).</summary>
    public GameObject Find(string name) => Scene.Find(name, includeInactive: true) ?? throw new ArgumentException($"No object {name}.");

    public void Dispose() => World.Dispose();
}
