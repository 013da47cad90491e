/*
 * Feeds held keys, stick leans and drags into a started playfield, steps frames, and reads the
 * platform's two tilt angles back. Each test builds its own world and steps 40 frames before its
 * input, so that the start screen has closed. A fed state stays held until the next feed replaces
 * it, which is how a key is held over many frames and let go with an empty list. A shared check
 * recomputes gravity, camera place and ball force from the angles, so it holds for any source of
 * tilt.
 */
using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The keys and the gamepad's stick tilt the world through the drag's own path: the same clamp
/// at 20 degrees, the same gravity, camera and ball forces, the same first touch of a round; and
/// only while a round is being played with nothing open over it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyTiltTests
{
    /// <summary>Gravity, the camera and the balls' forces are what the drag makes of the two angles now.</summary>
    private static void AssertWorldFollowsTilt(PlayfieldWorld w, string what)
    {
        var p = w.Platform;
        // The vertical angle turns about X with its sign flipped, the horizontal one about Z. One
        // rotation serves both gravity and camera, so the two cannot drift apart unnoticed.
        var turn = MathUtil.Euler(-p.rotationY, 0f, p.rotationX);
        var g = w.Scene.Physics.Gravity;
        Assert.True(Vector3.Distance(Vector3.Transform(PlatformController.Down, turn), g) < 1e-3f, $"{what}: gravity {g} does not follow the tilt");
        var camera = w.Game.MainCamera.Transform;
        Assert.True(Vector3.Distance(Vector3.Transform(p.camInitialPos, turn), camera.Position) < 1e-3f, $"{what}: the camera does not follow the tilt");
        // The balls' force exaggerates gravity sideways and weakens it downwards: a gravity of (2,
        // -9, 0) gives a force of (30, -0.75, 0).
        var force = new Vector3(15f * g.X, g.Y / 12f, 15f * g.Z);
        Assert.All(w.Balls, b => Assert.True(Vector3.Distance(force, b.ConstantForce!.Force) < 1e-3f, $"{what}: a ball's force does not follow gravity"));
    }

    /// <summary>
    /// Each row is a key with the sign it gives rotationX and rotationY. One of the two is zero in
    /// each row, and the test below relies on that.
    /// </summary>
    public static TheoryData<Engine.Key, float, float> Keys => new()
    {
        { Engine.Key.Right, 1f, 0f }, { Engine.Key.D, 1f, 0f },
        { Engine.Key.Left, -1f, 0f }, { Engine.Key.A, -1f, 0f },
        { Engine.Key.Up, 0f, 1f }, { Engine.Key.W, 0f, 1f },
        { Engine.Key.Down, 0f, -1f }, { Engine.Key.S, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_held_key_eases_to_full_tilt_never_past_it_and_let_go_eases_back_to_level(Engine.Key key, float x, float y)
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        w.Step(40); // the start screen closes
        Assert.False(p.control);
        int level = w.Game.LevelManager.currentLevel;

        w.Scene.Input.FeedKeys([key]);
        w.Step();
        Assert.True(p.control, "the first key of a round takes control as the first touch does");
        Assert.True(w.Game.PaintCamera.Enabled, "the paint starts with the first key");

        float last = 0f, reachedAt = -1f;
        for (int frame = 1; frame <= 90; frame++)
        {
            w.Step();
            // Projects the tilt on the key's own direction, so one set of checks serves all rows:
            // for Left, x is -1 and a rotationX of -12 reads as 12.
            float along = p.rotationX * x + p.rotationY * y;
            Assert.True(along <= PlatformController.MaxTilt, $"the tilt passed the limit: {along}");
            Assert.True(along >= last - 1e-4f, $"the tilt went back while the key was held: {last} then {along}");
            // The axis the key does not drive must stay at exactly zero, without tolerance.
            Assert.Equal(0f, x != 0f ? p.rotationY : p.rotationX);
            // Exact equality asks that the easing lands on the limit and does not just come near
            // it.
            if (reachedAt < 0f && along == PlatformController.MaxTilt) reachedAt = frame / 60f;
            last = along;
        }
        // With 60 frames a second this accepts frames 7 to 47. If the limit is not reached,
        // reachedAt is still -1 and fails the lower bound.
        Assert.True(reachedAt > 0.1f && reachedAt < 0.8f, $"full tilt came after {reachedAt} s: neither a jump nor a crawl");
        AssertWorldFollowsTilt(w, $"{key} held");
        // S is also the skip key, so holding it as a tilt key must not move the level on.
        Assert.Equal(level, w.Game.LevelManager.currentLevel);
        Assert.False(w.Game.RateusController.PanelShown, "D tilts in play; it opens no rate-us screen");

        w.Scene.Input.FeedKeys([]);
        w.RunFor(1f);
        Assert.Equal(0f, p.rotationX);
        Assert.Equal(0f, p.rotationY);
        AssertWorldFollowsTilt(w, $"{key} let go");
    }

    [Fact]
    public void Two_keys_tilt_both_ways_at_once_and_opposite_keys_cancel()
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        w.Step(40);
        w.Scene.Input.FeedKeys([Engine.Key.Right, Engine.Key.W]);
        w.RunFor(1f);
        // Each angle has its own limit: both reach 20 together, so the pair is not shortened as a
        // vector would be.
        Assert.Equal(20f, p.rotationX);
        Assert.Equal(20f, p.rotationY);
        AssertWorldFollowsTilt(w, "right and up");

        // The list is the whole set of held keys, so W is named again to stay down while Left
        // joins Right.
        w.Scene.Input.FeedKeys([Engine.Key.Right, Engine.Key.Left, Engine.Key.W]);
        w.RunFor(1f);
        Assert.Equal(0f, p.rotationX);
        Assert.Equal(20f, p.rotationY);
    }

    [Fact]
    public void The_stick_turns_its_lean_into_a_rate_of_tilt_and_let_go_leaves_the_tilt_where_it_is()
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        w.Step(40);
        var input = w.Scene.Input;

        // Inside the dead zone: nothing.
        input.FeedGamepad(true, new Vector2(0.1f, 0.05f), []);
        w.RunFor(0.5f);
        Assert.Equal(0f, p.rotationX);
        Assert.False(p.control);

        // Half a lean to the right for a quarter second: the rate the lean asks for.
        var lean = new Vector2(0.6f, 0f);
        input.FeedGamepad(true, lean, []);
        w.Step(15);
        // Fifteen frames are a quarter second, so the tilt is a quarter of the rate for this lean.
        // The sum only holds while it stays below the 20 degree limit.
        float expected = KeyTilt.Lean(lean).X * KeyTilt.StickDegreesPerSecond * 15f / 60f;
        Assert.Equal(expected, p.rotationX, 3);
        Assert.True(p.control);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        input.FeedGamepad(true, Vector2.Zero, []);
        w.RunFor(0.5f);
        Assert.Equal(expected, p.rotationX, 3);

        // All the way down and left: both angles stop at the limit.
        input.FeedGamepad(true, new Vector2(-1f, -1f), []);
        w.RunFor(2f);
        Assert.Equal(-20f, p.rotationX);
        Assert.Equal(-20f, p.rotationY);
        AssertWorldFollowsTilt(w, "the stick leaning");
    }

    [Fact]
    public void A_drag_takes_over_from_the_keys_and_nothing_eases_back_after_it()
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        w.Step(40);
        w.Scene.Input.FeedKeys([Engine.Key.Left]);
        w.RunFor(0.5f);
        // No frame is stepped between letting go and the drag, so the tilt is still off level when
        // the drag begins. An easing left running would show in the half second after the release.
        w.Scene.Input.FeedKeys([]);
        var centre = new Vector2(270, 480);
        w.Drag(centre, centre + new Vector2(30, 0), steps: 3);
        float afterDrag = p.rotationX;
        w.Release();
        w.RunFor(0.5f);
        Assert.Equal(afterDrag, p.rotationX, 4);
    }

    [Theory]
    [InlineData("before play")]
    [InlineData("control off")]
    [InlineData("exit dialog over play")]
    public void The_keys_tilt_nothing_when_no_round_is_being_played(string situation)
    {
        using var w = situation == "before play" ? new PlayfieldWorld().StartOnMenu() : new PlayfieldWorld().Start();
        var p = w.Platform;
        w.Step(40);
        // "before play" has no case here, because opening on the menu already makes that
        // situation.
        switch (situation)
        {
            case "control off":
                p.enableControl = false;
                break;
            case "exit dialog over play":
                w.Game.MenuManager.OnBackButton();
                w.Step(20);
                Assert.True(w.Game.MenuManager.exitDialog!.IsShowing);
                break;
        }
        // KeysTilt is the gate itself; the checks after the input show that keys and stick both
        // respect it, down to gravity being exactly at rest.
        Assert.False(p.KeysTilt);
        w.Scene.Input.FeedKeys([Engine.Key.Right, Engine.Key.Up]);
        w.Scene.Input.FeedGamepad(true, new Vector2(1f, 1f), []);
        w.RunFor(0.5f);
        Assert.Equal(0f, p.rotationX);
        Assert.Equal(0f, p.rotationY);
        Assert.Equal(PlatformController.Down, w.Scene.Physics.Gravity);
        Assert.False(p.control);
    }
}
