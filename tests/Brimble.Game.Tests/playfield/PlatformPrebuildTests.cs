using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The platforms built ahead on a thread of their own: every catalogue entry gets built, and a
/// seeded game plays the same levels with the prebuild as without it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlatformPrebuildTests
{
    private const int Seed = 31;

    [Fact]
    public void The_prebuild_builds_every_catalogue_platform_and_the_game_plays_what_it_built()
    {
        Rng.Seed(Seed);
        using var world = new PlayfieldWorld(platformId: null, prebuildPlatforms: true);
        world.Step(1);
        var prebuild = world.Platform.GetComponent<PlatformPrebuild>();
        Assert.NotNull(prebuild);
        Assert.True(prebuild.WaitUntilFinished(TimeSpan.FromMinutes(2)), "the prebuild did not finish");
        var d = world.Game.Definition;
        int listed = d.allPlatformsNames.Concat(d.allBonusPlatformsNames).Distinct().Count();
        Assert.Equal(listed, prebuild.paths.Count);
        Assert.Equal(listed, prebuild.Built);
        // What the game loads from now on is what the prebuild made: asking again builds nothing new.
        foreach (string path in prebuild.paths)
            Assert.Same(world.Context.Assets.Load<Platform>(path), world.Context.Assets.Load<Platform>(path));
    }

    [Fact]
    public void A_seeded_game_plays_the_same_levels_with_the_prebuild_as_without_it()
    {
        var without = PlayTwoLevels(prebuild: false);
        var with = PlayTwoLevels(prebuild: true);
        Assert.Equal(without, with);
    }

    private static List<(int Level, int Rounds, double GameSeconds, int Taken, int Laid, int Coins)> PlayTwoLevels(bool prebuild)
    {
        Rng.Seed(Seed);
        using var world = new PlayfieldWorld(platformId: null, prebuildPlatforms: prebuild);
        using var run = new BotRun(world.Game);
        Assert.True(run.PlayLevels(2), run.Failure);
        return run.Levels.Select(l => (l.Level, l.Rounds, l.GameSeconds, l.CheckPointsTaken, l.CheckPointsLaid, l.Coins)).ToList();
    }
}
