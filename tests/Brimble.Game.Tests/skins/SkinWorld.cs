using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Storage;
using Brimble.Game.Tests.screens;

namespace Brimble.Game.Tests.skins;

/// <summary>
/// The game's scene on its start screen with the shipped skin catalogue, the remote
/// configuration unreachable, stored settings the test may fill before the launch, and helpers
/// to reach skins by ID and pages by kind.
/// </summary>
internal sealed class SkinWorld : IDisposable
{
    /// <summary>IDs in the shipped catalogue: the first common page, the default skin, the rare page's chest-only and daily skins, the legendary page.</summary>
    public static readonly int[] FirstPage = [1, 2, 3, 4, 5, 6, 7, 8, 9];
    public const int DefaultSkin = 1;
    public static readonly int[] ChestOnly = [28, 29, 30, 31, 32, 33];
    public static readonly int[] DailyBonus = [34, 35, 36];
    public static readonly int[] Legendary = [37, 38, 39, 40, 41, 42, 43, 44, 45];

    public SkinWorld(ISettingsStore? settings = null, int level = 1, Action<GameScene>? configure = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Menu = new MenuWorld(level: level, settings: Settings, configure: configure);
    }

    public ISettingsStore Settings { get; }
    public MenuWorld Menu { get; }
    public GameScene Game => Menu.Game;
    public SkinManager Skins => Game.SkinManager;
    public Scene Scene => Menu.Scene;

    public Skin Skin(int id) => Skins.allSkins.Single(s => s.ID == id);

    public SkinGroup Page(int index) => Skins.allSkinGroups[index];

    public int PageOf(int id) => Skins.allSkinGroups.IndexOf(Skin(id).Group!);

    public void Step(int frames = 1) => Menu.Step(frames);

    public void RunFor(float seconds) => Menu.RunFor(seconds);

    /// <summary>Runs until the start screen is up; the platform's coins are taken away, so only the skins move the wallet.</summary>
    public SkinWorld Launch()
    {
        Menu.UntilStartScreenUp();
        foreach (var coin in Scene.FindObjectsOfType<Coin>()) Scene.Destroy(coin.GameObject);
        Step();
        return this;
    }

    public void GiveCoins(int coins) => Game.GameController.GetCoin(coins, true);

    public int Coins => Game.GameController.coinCount;

    /// <summary>Opens the panel with the skin button and lets the page slide in.</summary>
    public void OpenPanel()
    {
        Skins.OnSkinButton();
        RunFor(0.6f);
    }

    /// <summary>Shows page <paramref name="index"/> through the arrows.</summary>
    public void ShowPage(int index)
    {
        while (Skins.allSkinGroups.IndexOf(Skins.openedGroup!) < index) { Skins.Next(); RunFor(0.3f); }
        while (Skins.allSkinGroups.IndexOf(Skins.openedGroup!) > index) { Skins.Previews(); RunFor(0.3f); }
    }

    /// <summary>The view pixel where a skin's middle shows through the panel's camera.</summary>
    public Vector2 PixelOf(Skin skin)
    {
        var p = Skins.camera!.WorldToScreenPoint(skin.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap (press one frame, release the next) at a view pixel.</summary>
    public void Tap(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: true, releasedThisFrame: false);
        Step();
        Scene.Input.SetPointer(pixel, held: false, pressedThisFrame: false, releasedThisFrame: true);
        Step();
    }

    /// <summary>Every key of <paramref name="ids"/> stored as unlocked.</summary>
    public static MemorySettingsStore StoredUnlocked(IEnumerable<int> ids, MemorySettingsStore? store = null)
    {
        store ??= new MemorySettingsStore();
        foreach (int id in ids) store.SetInt("unlocked" + id, 1);
        return store;
    }

    public void Dispose() => Menu.Dispose();
}
