namespace Brimble.Game.Tests.playfield;

/// <summary>One game without a platform of its own, shared by the cases that build each shipped platform beside it.</summary>
public sealed class PlatformAssetFixture : IDisposable
{
    public PlatformAssetFixture()
    {
        World = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames.Clear());
        World.Step();
        World.CloseDailyBonus();
    }

    internal PlayfieldWorld World { get; }

    public void Dispose() => World.Dispose();
}
