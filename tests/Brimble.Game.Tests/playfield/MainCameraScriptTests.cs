using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.playfield;

/// <summary>The main camera's zoom, near for the screens that show something close and far again, with the finish effect scaled along.</summary>
[Collection(GameCollection.Name)]
public sealed class MainCameraScriptTests
{
    private static LevelRig Rig(Vector2 range, out RectTransform effect)
    {
        RectTransform? made = null;
        // A player back on the day of their last card: no daily bonus zooms the camera first.
        var rig = new LevelRig(settings: PlayfieldWorld.DailyBonusGivenToday(), configure: g =>
        {
            g.MainCameraScript.fieldOfViewRange = range;
            made = new GameObject(g.Scene, "Finish Done Particle").AddComponent<RectTransform>();
            g.MainCameraScript.finishDoneParticle = made;
        });
        effect = made!;
        return rig;
    }

    [Fact]
    public void The_camera_starts_far_and_zooms_near_and_back_with_the_finish_effect_scaled_by_far_over_near()
    {
        using var rig = Rig(new Vector2(40f, 60f), out var effect);
        var camera = rig.Game.MainCamera;
        var zoom = rig.Game.MainCameraScript;
        rig.Step();
        // At wake: far in 0.2 s, and the effect (set for the near view) made 1.5 times larger.
        Assert.Equal(1.5f, effect.Transform.LocalScale.X, 4);
        rig.RunFor(0.25f);
        Assert.Equal(60f, camera.FieldOfView, 3);

        zoom.ChangeFieldOfView(true, 0.5f);
        Assert.Equal(1f, effect.Transform.LocalScale.X, 4);
        rig.RunFor(0.25f);
        Assert.InRange(camera.FieldOfView, 40.5f, 59.5f);
        rig.RunFor(0.3f);
        Assert.Equal(40f, camera.FieldOfView, 3);

        // A change while one runs first completes the running one.
        zoom.ChangeFieldOfView(false, 1f);
        rig.Step();
        zoom.ChangeFieldOfView(true, 1f);
        Assert.Equal(60f, camera.FieldOfView, 3);
        Assert.Equal(1f, effect.Transform.LocalScale.X, 4);
        rig.RunFor(1.1f);
        Assert.Equal(40f, camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(50f, float.NaN)]
    [InlineData(-10f, 60f)]
    public void A_range_that_is_not_two_angles_is_refused_and_the_zoom_stays(float near, float far)
    {
        using var log = CaptureLogSink.Attach();
        using var rig = Rig(new Vector2(near, far), out var effect);
        var camera = rig.Game.MainCamera;
        float before = camera.FieldOfView;
        rig.Step();
        rig.Game.MainCameraScript.ChangeFieldOfView(true, 0.2f);
        rig.RunFor(0.3f);

        Assert.Equal(before, camera.FieldOfView);
        Assert.Equal(Vector3.One, effect.Transform.LocalScale);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("field of view range"));
    }
}
