namespace Brimble.Game.Tests;

/// <summary>
/// The game keeps one shared instance per manager and static events, so every test that builds
/// game objects runs in this one collection, one at a time, and starts from a clean slate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
