namespace Brimble.Game.Tests.playfield;

/// <summary>One running game shared by every case of the catalogue's playability test: each case builds its platform through the game's own platform choice, replacing the last one.</summary>
public sealed class CatalogueFixture : IDisposable
{
    internal PlayfieldWorld World { get; } = new PlayfieldWorld(level: 5).Start().HoldRoundFlow();

    public void Dispose() => World.Dispose();
}
