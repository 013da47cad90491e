using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// A round's start in two frames: the checkpoint grid is cast as the platform arrives, and the
/// checkpoints are laid from that cast after the next physics step. The round has no checkpoint
/// to play for until the laying; the checkpoints are those a cast at the laying would give, and a
/// platform moved or gone between the two is laid where it then stands, or not at all.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CheckPointCastAheadTests
{
    private static List<Vector3> Positions(CheckPointRig rig) => rig.CheckPoints.Select(c => c.Transform.Position).ToList();

    /// <summary>The same round laid again at once, from a cast made then (nothing waits from an arrival).</summary>
    private static List<Vector3> LaidAfresh(CheckPointRig rig)
    {
        rig.Levels.LayCheckPoints(false);
        return Positions(rig);
    }

    [Fact]
    public void The_round_has_nothing_to_play_for_until_the_laying_and_then_exactly_what_a_fresh_cast_lays()
    {
        using var rig = new CheckPointRig(0.025f);
        var levels = rig.Levels;
        var platform = rig.World.Platform;
        int layings = levels.Layings;

        levels.RaycastToPlatform(false);

        // The cast is done, the laying is not: no checkpoint to take, no percent to make, not laid on this platform.
        Assert.True(levels.Layings > layings, "the arrival did not cast the grid");
        Assert.True(levels.checkPointsList is null or { Count: 0 });
        Assert.Equal(0, levels.maxCheckPointCount);
        Assert.NotSame(platform.currentPlatform, levels.LaidPlatform);

        rig.World.Step();

        Assert.Same(platform.currentPlatform, levels.LaidPlatform);
        var fromArrival = Positions(rig);
        Assert.InRange(fromArrival.Count, 780, 850);
        Assert.Equal(fromArrival.Count, levels.maxCheckPointCount);
        Assert.Equal(fromArrival, LaidAfresh(rig));
    }

    public enum Between { PlatformAwayInDepth, PlatformGone }

    [Theory]
    [InlineData(Between.PlatformAwayInDepth)]
    [InlineData(Between.PlatformGone)]
    public void A_platform_moved_or_gone_between_its_arrival_and_its_laying_is_laid_where_it_stands_or_not_at_all(Between what)
    {
        using var rig = new CheckPointRig(0.025f);
        var levels = rig.Levels;
        var platform = rig.World.Platform;
        rig.Lay();
        int before = levels.maxCheckPointCount;

        levels.RaycastToPlatform(false);
        switch (what)
        {
            case Between.PlatformAwayInDepth:
                // As a reward screen does: the play field goes back in depth, and the grid follows it there.
                platform.Transform.Position += new Vector3(0f, 0f, 30f);
                break;
            case Between.PlatformGone:
                rig.Scene.Destroy(platform.currentPlatform!.GameObject);
                platform.currentPlatform = null;
                platform.ground = null;
                break;
        }
        rig.World.Step();

        if (what == Between.PlatformGone)
        {
            Assert.True(levels.checkPointsList is null or { Count: 0 });
            Assert.Equal(0, levels.maxCheckPointCount);
            Assert.DoesNotContain(levels.checkPointsParent!.GameObject.GetComponentsInChildren<CheckPointController>(), c => c.GameObject.ActiveInHierarchy);
            return;
        }
        var laid = Positions(rig);
        Assert.Equal(before, laid.Count);
        Assert.All(laid, p => Assert.InRange(p.Z, 30f - 6.5f, 30f + 6.5f));
        Assert.Equal(laid, LaidAfresh(rig));
    }
}
