/*
 * Checks how a pointer drag becomes platform tilt, gravity, camera pose and ball forces. Every
 * test starts its own world, moves the pointer through Press, HoldAt, Drag and Release, and then
 * reads PlatformController, the scene's physics and the main camera. Tilt is kept as two angles,
 * rotationX for sideways and rotationY for up and down, limited to 20 degrees each way. Expected
 * values are worked out from degrees per pixel, which depends on the screen size.
 */
using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>The drag: what it tilts, by how much, which way, and when it is ignored.</summary>
[Collection(GameCollection.Name)]
public sealed class TiltTests
{
    /// <summary>
    /// Where the drags start, except in the window-size test, which works out its own centre.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Computed from the current screen size, so read it again if a test changes ScreenSize.
    /// </summary>
    private static float DegreesPerPixel(PlayfieldWorld w) => w.Platform.DegreesPerPixel(w.Scene.Input.ScreenSize);

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1080f, 1920f)]
    [InlineData(360f, 640f)]
    [InlineData(1620f, 2880f)]
    public void A_sixth_of_the_views_width_tilts_from_level_to_full_and_a_third_reverses_it_at_every_window_size(float width, float height)
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        // Set before the drag, because the tilt per pixel follows from it.
        w.Scene.Input.ScreenSize = new Vector2(width, height);
        var centre = new Vector2(width, height) / 2f;
        // At a width of 540 this is 90 pixels, so one pixel is 20 / 90, about 0.22 degrees.
        float sixth = width / 6f;

        // Half of it is half the tilt, the whole of it the full 20 degrees, both ways and on both axes.
        w.Drag(centre, centre + new Vector2(sixth / 2f, 0f), steps: 6);
        Assert.Equal(10f, p.rotationX, 2);
        w.HoldAt(centre + new Vector2(sixth, 0f));
        Assert.Equal(20f, p.rotationX, 2);
        // 0.999 of a sixth gives 19.98 degrees, just inside the limit, which still equals 20 at
        // one decimal.
        w.HoldAt(centre + new Vector2(sixth, -sixth * 0.999f));
        Assert.Equal(20f, p.rotationY, 1);
        w.Release();

        // A third of the width back reverses a full tilt, a little less stops short of it.
        w.Drag(centre, centre - new Vector2(2f * sixth * 0.95f, 0f), steps: 8);
        // The tilt stays at +20 after the release. This drag takes back 0.95 of 40 degrees, which
        // is 38, and 20 - 38 = -18.
        Assert.Equal(-18f, p.rotationX, 1);
        // The last twentieth is worth 2 degrees more and lands exactly on the opposite limit.
        w.HoldAt(centre - new Vector2(2f * sixth, 0f));
        Assert.Equal(-20f, p.rotationX, 2);
    }

    [Fact]
    public void A_drag_while_control_is_off_changes_nothing_and_the_next_allowed_step_measures_from_the_last_recorded_position()
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        var camera = w.Game.MainCamera.Transform;
        float k = DegreesPerPixel(w);

        // Pressing before the drag is allowed records the pointer but starts nothing.
        p.enableControl = false;
        w.Press(Centre);
        w.HoldAt(Centre + new Vector2(40, 0));
        Assert.False(p.control);
        Assert.False(w.Game.PaintCamera.Enabled);
        Assert.Equal(0f, p.rotationX);
        Assert.Equal(PlatformController.Down, w.Scene.Physics.Gravity);
        w.Release();

        p.enableControl = true;
        // Control is granted on a press, so turning enableControl on has to come first.
        w.Press(Centre);
        Assert.True(p.control);
        Assert.True(w.Game.PaintCamera.Enabled);
        w.HoldAt(Centre + new Vector2(20, 0));
        Assert.Equal(20 * k, p.rotationX, 4);

        // Taken in the middle of a drag, at a tilt that is not zero, so an accidental reset would
        // show up as well as an accidental step.
        var gravity = w.Scene.Physics.Gravity;
        var cameraPosition = camera.Position;
        var cameraRotation = camera.Rotation;
        var recorded = p.prevMousePos;
        p.enableControl = false;
        w.HoldAt(Centre + new Vector2(60, -40));
        Assert.Equal(20 * k, p.rotationX, 4);
        Assert.Equal(0f, p.rotationY);
        Assert.Equal(gravity, w.Scene.Physics.Gravity);
        Assert.Equal(cameraPosition, camera.Position);
        Assert.Equal(cameraRotation, camera.Rotation);
        Assert.Equal(recorded, p.prevMousePos);

        // Allowed again: the step covers the whole way from the last recorded position.
        p.enableControl = true;
        // The recorded position is still 20 pixels right of the centre. The step is therefore 50
        // right and 40 up, which brings 20 to 70 pixels' worth; the ignored position at 60 counts
        // for nothing. The sums hold only while 70 * k stays under the 20 degree limit.
        w.HoldAt(Centre + new Vector2(70, -40));
        Assert.Equal(70 * k, p.rotationX, 4);
        Assert.Equal(40 * k, p.rotationY, 4);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    public void Dragging_far_stops_at_20_degrees_and_dragging_back_reduces_the_tilt_at_once(float dx, float dy)
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        float k = DegreesPerPixel(w);
        var dir = new Vector2(dx, dy);

        // Far more than the limit needs, so the tilt is clamped long before the pointer arrives.
        w.Drag(Centre, Centre + dir * 2000f, steps: 20);
        float tilt = dx != 0 ? p.rotationX : p.rotationY;
        float sign = dx != 0 ? dx : -dy; // screen y grows downwards, the tilt grows upwards
        Assert.Equal(20f * sign, tilt, 4);

        // The 100 pixels back come off the clamped 20 degrees. If the overshoot were saved up, a
        // pointer still 1900 pixels out would leave the tilt at the limit.
        w.HoldAt(Centre + dir * 1900f);
        tilt = dx != 0 ? p.rotationX : p.rotationY;
        Assert.Equal((20f - 100f * k) * sign, tilt, 3);
        // A drag along one axis must leave the other at exactly zero.
        Assert.Equal(0f, dx != 0 ? p.rotationY : p.rotationX);
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(-300f, 0f)]
    [InlineData(0f, -300f)]
    [InlineData(0f, 300f)]
    [InlineData(120f, -200f)]
    [InlineData(-90f, 260f)]
    public void Gravity_and_the_camera_turn_together_about_the_origin(float dx, float dy)
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        var camera = w.Game.MainCamera.Transform;
        // The starting pose has to be read before the drag, since the expected pose is this one
        // turned by the platform's rotation.
        var startPosition = camera.Position;
        var startRotation = camera.Rotation;

        w.Drag(Centre, Centre + new Vector2(dx, dy));

        // Worked example: 20 degrees sideways and 0 up gives about (3.36, -9.22, 0), the same
        // length as gravity at rest.
        float rx = p.rotationX * MathUtil.Deg2Rad, ry = p.rotationY * MathUtil.Deg2Rad;
        // Turned about Z by the horizontal tilt first, then about X by minus the vertical one.
        var expected = 9.81f * new Vector3(MathF.Sin(rx), -MathF.Cos(rx) * MathF.Cos(ry), MathF.Cos(rx) * MathF.Sin(ry));
        var g = w.Scene.Physics.Gravity;
        Assert.True(Vector3.Distance(expected, g) < 1e-3f, $"gravity {g}, expected {expected}");
        // A drag to the right tips gravity to +X, a drag up the screen to +Z.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(MathF.Round(g.X, 3)));
        // Rounding first turns tiny numerical leftovers into 0, whose sign is 0, as a drag along
        // only one axis requires.
        Assert.Equal(MathF.Sign(-dy), MathF.Sign(MathF.Round(g.Z, 3)));

        var turn = p.rotation;
        Assert.True(Vector3.Distance(Vector3.Transform(startPosition, turn), camera.Position) < 1e-3f);
        // A turn about the origin keeps the distance to it, so a change of length would mean the
        // camera was also shifted.
        Assert.Equal(startPosition.Length(), camera.Position.Length(), 3);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(turn * startRotation, camera.Rotation)) > 0.99999f);
        // The platform is where it was: only the view turned.
        Assert.Equal(Vector3.Zero, p.currentPlatform!.Position);
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(-300f, 0f)]
    [InlineData(0f, -300f)]
    [InlineData(0f, 300f)]
    public void The_balls_roll_on_screen_the_way_the_player_drags(float dx, float dy)
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Disc"), variant: 0).Start();
        var drag = new Vector2(dx, dy);
        w.Drag(Centre, Centre + drag);
        // Sampled after the drag has ended, so the camera's own turn does not count as movement of
        // the balls.
        var before = w.Balls.Select(b => Screen(w, b)).ToArray();
        for (int i = 0; i < 20; i++) w.HoldAt(Centre + drag);
        var after = w.Balls.Select(b => Screen(w, b)).ToArray();

        // Movements are summed over the balls, so the 20 pixels below are a total and opposite
        // movements cancel out.
        var moved = Vector2.Zero;
        for (int i = 0; i < before.Length; i++) moved += after[i] - before[i];
        Assert.True(moved.Length() > 20f, $"the balls hardly moved on screen ({moved})");
        // A dot product of 0.8 allows about 37 degrees between the two directions. The length
        // check above also keeps Normalize away from a zero vector.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(drag)) > 0.8f, $"the balls went {moved} on screen for a drag of {drag}");
    }

    [Fact]
    public void The_balls_forces_follow_gravity_only_once_the_player_drags()
    {
        using var w = new PlayfieldWorld().Start();
        // Gravity already points down here, yet the extra force stays zero until a drag.
        Assert.All(w.Balls, b => Assert.Equal(Vector3.Zero, b.ConstantForce!.Force));
        Assert.Equal(PlatformController.Down, w.Scene.Physics.Gravity);

        w.Drag(Centre, Centre + new Vector2(150, -80));
        var g = w.Scene.Physics.Gravity;
        // Sideways pull is multiplied by 15 and the downward part divided by 12: gravity (3.36,
        // -9.22, 0) gives a force of about (50.4, -0.77, 0).
        var expected = new Vector3(15f * g.X, g.Y / 12f, 15f * g.Z);
        Assert.All(w.Balls, b => Assert.True(Vector3.Distance(expected, b.ConstantForce!.Force) < 1e-4f));
    }

    [Fact]
    public void Resetting_wipes_the_paint_to_opaque_black_and_puts_the_camera_and_gravity_back()
    {
        using var w = new PlayfieldWorld().Start();
        var p = w.Platform;
        var camera = w.Game.MainCamera.Transform;
        w.Drag(Centre, Centre + new Vector2(200, 200));
        // Without a moved camera the checks after the reset would prove nothing.
        Assert.NotEqual(p.camInitialPos, camera.Position);
        var paint = w.Game.PaintTexture;
        // Takes out the requests queued so far, so the two counted below come from the reset
        // alone.
        paint.TakeRequests(new Engine.Rendering.RenderTextureRequest[8]);

        p.ResetAllValues();

        var requests = new Engine.Rendering.RenderTextureRequest[8];
        int n = paint.TakeRequests(requests);
        Assert.Equal(2, n);
        // Order matters: the release comes first and the clear to black follows it.
        Assert.Equal(Engine.Rendering.RenderTextureRequestKind.Release, requests[0].Kind);
        Assert.Equal(Engine.Rendering.RenderTextureRequestKind.Clear, requests[1].Kind);
        Assert.Equal(Color.Black, requests[1].Color);
        Assert.True(requests[1].ClearDepth);
        Assert.Equal(p.camInitialPos, camera.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(p.camInitialRot, camera.Rotation)) > 0.99999f);
        Assert.Equal(0f, p.rotationX);
        Assert.Equal(0f, p.rotationY);
        Assert.Equal(PlatformController.Down, w.Scene.Physics.Gravity);
    }

    /// <summary>
    /// Projects a ball through the main camera as it is turned at that moment and drops the depth,
    /// which leaves pixels comparable with a pointer drag.
    /// </summary>
    private static Vector2 Screen(PlayfieldWorld w, SphereController ball)
    {
        var s = w.Game.MainCamera.WorldToScreenPoint(ball.Transform.Position);
        return new Vector2(s.X, s.Y);
    }
}
