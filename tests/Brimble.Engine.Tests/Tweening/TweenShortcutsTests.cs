/*
 * Checks the tween shortcuts on transforms, UI components, cameras and materials by starting them,
 * moving time on by hand and reading the property back. The shortcuts take no manager argument:
 * they use the static TweenManager.Current, which the constructor sets by making a scene and
 * Dispose clears. Tests therefore build objects with Object() in that scene and step its manager
 * through m, or run whole frames through a headless host. Eases are set to linear so that the
 * expected values are plain fractions of the way.
 */
using System.Numerics;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.Tweening;

public sealed class TweenShortcutsTests : IDisposable
{
    private readonly Engine.Scene scene;
    private readonly TweenManager m;

    public TweenShortcutsTests()
    {
        scene = new Engine.Scene(); // a new scene is current: its manager serves the shortcuts
        m = scene.Tweens;
    }

    /// <summary>
    /// xUnit builds and disposes one instance per test. Current is static and would outlive the
    /// instance, so without this a later test could tween on a finished scene's manager.
    /// </summary>
    public void Dispose() => TweenManager.Current = null;

    private GameObject Object(string name = "o") => new(scene, name);

    [Fact]
    public void Transform_shortcuts_move_turn_and_scale_with_the_transform_as_target()
    {
        Transform t = Object().Transform;
        t.LocalPosition = new Vector3(0f, 5f, 0f);
        t.TweenLocalPosition(new Vector3(2f, 1f, 4f), 1f).SetEase(Ease.Linear);
        t.TweenLocalScale(3f, 1f).SetEase(Ease.Linear);
        m.Step(0.5f);
        // Half way on a linear ease: x 0 to 2 gives 1, y 5 to 1 gives 3, z 0 to 4 gives 2. The
        // scale goes from 1 to 3 and gives 2.
        Assert.Equal(new Vector3(1f, 3f, 2f), t.LocalPosition);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.True(t.IsTweening());

        // Counts both tweens, because the position and the scale tween share the transform as
        // target. With complete: true they jump to their end values before they go.
        Assert.Equal(2, t.KillTweens(complete: true));
        Assert.Equal(new Vector3(2f, 1f, 4f), t.LocalPosition);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.False(t.IsTweening());
    }

    [Fact]
    public void One_axis_leaves_the_others_to_other_tweens()
    {
        Transform t = Object().Transform;
        t.TweenLocalPositionX(4f, 1f).SetEase(Ease.Linear);
        t.TweenLocalPositionY(-2f, 1f).SetEase(Ease.Linear);
        // Both tweens write in the same step. If either wrote the whole vector from its own start,
        // it would undo the other's axis.
        m.Step(0.5f);
        Assert.Equal(new Vector3(2f, -1f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Euler_angles_can_spin_a_whole_turn()
    {
        Transform t = Object().Transform;
        // Angles are tweened as numbers from 0 to 360. A rotation tween could not do this, since a
        // whole turn ends on the orientation it started from.
        t.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        m.Step(0.5f);
        Quaternion half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(t.LocalRotation, half)) > 0.9999f);
        m.Step(0.25f);
        Quaternion threeQuarters = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * MathF.PI);
        Assert.True(MathF.Abs(Quaternion.Dot(t.LocalRotation, threeQuarters)) > 0.9999f);
    }

    [Fact]
    public void Ui_shortcuts_fade_slide_colour_and_type()
    {
        GameObject go = Object("panel");
        var rect = go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        var text = go.AddComponent<Text>();
        text.Color = new Color(1f, 0f, 0f, 1f);
        group.Alpha = 0f;
        // Append places the slide, and each Join starts together with it, so all four tweens are
        // half way at 0.5 s.
        m.Sequence()
            .Append(rect.TweenAnchoredPositionX(70f, 1f).SetEase(Ease.Linear))
            .Join(group.TweenAlpha(1f, 1f).SetEase(Ease.Linear))
            .Join(text.TweenAlpha(0f, 1f).SetEase(Ease.Linear))
            .Join(text.TweenText("<b>GO</b>", 1f).SetEase(Ease.Linear));
        m.Step(0.5f);
        Assert.Equal(new Vector2(35f, 0f), rect.AnchoredPosition);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), text.Color);
        // Only the two visible letters are counted: half of them is one, and the closing tag is
        // still written so that the markup stays balanced.
        Assert.Equal("<b>G</b>", text.Value);
        m.Step(0.5f);
        Assert.Equal("<b>GO</b>", text.Value);
    }

    [Fact]
    public void Cameras_and_materials()
    {
        var camera = Object("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var material = new Material(ShaderNames.Background);
        camera.TweenFieldOfView(30f, 1f).SetEase(Ease.Linear);
        // Lasts 2 s, so 0.5 s is a quarter of the way and the offset is 0.25, while the 1 s tweens
        // beside it are at half.
        material.TweenTextureOffset("_MainTex", new Vector2(1f, 0f), 2f).SetEase(Ease.Linear).SetLoops(-1);
        material.TweenFloat("_ShineStrength", 1f, 1f).SetFrom(0f).SetEase(Ease.Linear);
        m.Step(0.5f);
        Assert.Equal(45f, camera.FieldOfView);
        Assert.Equal(new Vector2(0.25f, 0f), material.GetTextureOffset("_MainTex"));
        Assert.Equal(0.5f, material.GetFloat("_ShineStrength"));
        // The offset and the float tween both have the material as target; the camera's tween is
        // not counted here.
        Assert.Equal(2, material.KillTweens());
        Assert.Equal(1, camera.KillTweens());
    }

    [Fact]
    public void Shortcut_tweens_run_with_the_scene_frames_in_scaled_or_real_time()
    {
        Transform scaled = Object("scaled").Transform;
        Transform real = Object("real").Transform;
        Assert.Same(m, TweenManager.Current);
        scaled.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear);
        real.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        scene.Time.TimeScale = 0f;
        var host = new HeadlessHost(scene);
        // Four frames of 0.125 s. At time scale 0 the scaled tween gets no time, while the one on
        // real time covers half its second.
        host.RunFor(0.5f, 0.125f);
        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(0.5f, real.LocalPosition.X, 3);
    }

    [Fact]
    public void Without_a_running_scene_manager_the_shortcuts_say_so()
    {
        // The constructor has already made a manager current, so it must be cleared to leave the
        // shortcut with none to find.
        TweenManager.Current = null;
        Transform t = Object().Transform;
        var e = Assert.Throws<InvalidOperationException>(() => t.TweenLocalScale(2f, 1f));
        Assert.Contains("TweenManager.Current", e.Message);
    }
}
