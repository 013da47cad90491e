/*
 * Checks who is subscribed to the static game events at each stage of a playfield's life. Each
 * test builds a PlayfieldWorld and reads the subscriber lists through its static helpers, before
 * and after raising an event or destroying objects. Because the lists are static, they are shared
 * by every world in the process, so each world is disposed at the end of its test.
 */
namespace Brimble.Game.Tests.playfield;

/// <summary>When the balls listen to the game's events, and when they stop.</summary>
[Collection(GameCollection.Name)]
public sealed class BallEventTests
{
    [Fact]
    public void Three_balls_listen_from_their_start_and_one_round_complete_removes_both_handlers_of_each()
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Hexagon")).Start();
        Assert.Equal(3, w.Balls.Count);
        Assert.Equal(3, PlayfieldWorld.BallsListening(nameof(EventManager.OnPlay)));
        Assert.Equal(3, PlayfieldWorld.BallsListening(nameof(EventManager.OnRoundComplete)));
        // The platform controller subscribed at its wake, before any ball started.
        var listening = PlayfieldWorld.Subscribers(nameof(EventManager.OnRoundComplete));
        // The range also proves that both are present: a missing controller gives index -1, below
        // the lower bound, and a missing ball gives an upper bound of -2. With the first ball at
        // index 2, the controller must be at 0 or 1.
        Assert.InRange(listening.IndexOf(w.Platform), 0, listening.FindIndex(s => s is SphereController) - 1);

        EventManager.CallOnRoundComplete();

        Assert.Equal(0, PlayfieldWorld.BallsListening(nameof(EventManager.OnPlay)));
        Assert.Equal(0, PlayfieldWorld.BallsListening(nameof(EventManager.OnRoundComplete)));
        Assert.Equal([w.Game.LevelCompletePanel, w.Platform, w.Game.PaintFill], PlayfieldWorld.Subscribers(nameof(EventManager.OnRoundComplete)));

        // A second raise reaches no ball, and nothing fails.
        EventManager.CallOnRoundComplete();
        EventManager.CallOnPlay();
        Assert.Equal(0, PlayfieldWorld.BallsListening(nameof(EventManager.OnRoundComplete)));
    }

    [Fact]
    public void A_ball_destroyed_without_a_round_complete_leaves_the_event_lists()
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Hexagon")).Start();
        var gone = w.Balls[1];
        w.Scene.Destroy(gone.GameObject);
        // The handlers are checked only after a step, which gives the destruction time to take
        // effect.
        w.Step();
        Assert.Equal(2, PlayfieldWorld.BallsListening(nameof(EventManager.OnPlay)));
        Assert.DoesNotContain(gone, PlayfieldWorld.Subscribers(nameof(EventManager.OnRoundComplete)));

        // The whole platform goes (as when the next level replaces it): every ball leaves.
        w.Scene.Destroy(w.Platform.currentPlatform!.GameObject);
        w.Step();
        Assert.Equal(0, PlayfieldWorld.BallsListening(nameof(EventManager.OnPlay)));
        Assert.Equal(0, PlayfieldWorld.BallsListening(nameof(EventManager.OnRoundComplete)));
        // Raised with no ball left, this would throw and fail the test if a handler of a destroyed
        // ball still ran and touched missing objects.
        EventManager.CallOnRoundComplete();
    }

    [Fact]
    public void The_platform_controller_subscribes_its_four_handlers_once_at_wake()
    {
        using var w = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames.Clear());
        w.Step();
        // Single fails on a second subscription as well as on a missing one, so a handler added
        // twice is caught here.
        foreach (var name in new[] { nameof(EventManager.OnRoundComplete), nameof(EventManager.OnLevelComplete), nameof(EventManager.OnBonusLevelComplete), nameof(EventManager.OnNextLevel) })
            Assert.Single(PlayfieldWorld.Subscribers(name), s => s == w.Platform);
        Assert.Empty(PlayfieldWorld.Subscribers(nameof(EventManager.OnPlay)));
        Assert.Equal(60, w.Scene.Time.TargetFrameRate);
    }
}
