namespace Brimble.Game.Tests.playfield;

/// <summary>One game without a platform of its own, shared by the cases that build each shipped platform beside it.</summary>
public sealed class PlatformAssetFixture : IDisposable
{
    public PlatformAssetFixture()
    {
        World = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames.Clear());
        World.Step();
        World.CloseDailyBonus();
        // The camera back from the daily bonus's zoom.
        World.RunFor(DailyBonusController.PanelSeconds + 0.1f);
    }

    internal PlayfieldWorld World { get; }

    public void Dispose() => World.Dispose();
}
