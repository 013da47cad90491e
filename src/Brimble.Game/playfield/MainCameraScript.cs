using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The main camera's zoom. The screens that show something close to the player (the skin panel,
/// the skin offer, the chest, the gift, the daily bonus, the level packs) bring the camera near
/// when they open and take it back far when they close; the finish effect on the UI is scaled
/// with the zoom so it keeps its size against the platform. Calls must alternate near and far.
/// </summary>
public sealed class MainCameraScript : Component
{
    public static MainCameraScript? Instance;

    /// <summary>X: the near field of view, Y: the far one, in degrees.</summary>
    public Vector2 fieldOfViewRange = new(50f, 60f);

    /// <summary>The finish effect on the UI; its scale as set is the one for the near view.</summary>
    public RectTransform? finishDoneParticle;

    /// <summary>The camera on this object.</summary>
    public Camera? mainCamera;

    protected override void Awake()
    {
        Instance = this;
        mainCamera = GetComponent<Camera>();
        ChangeFieldOfView(false, 0.2f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Completes the camera's running tweens, then tweens the field of view to the near
    /// (<paramref name="near"/>) or the far end of <see cref="fieldOfViewRange"/> over
    /// <paramref name="duration"/>, dividing (near) or multiplying (far) the finish effect's
    /// scale by far / near. A range that is not two positive angles is refused with a log line.
    /// </summary>
    public void ChangeFieldOfView(bool near, float duration)
    {
        var camera = mainCamera;
        if (!camera.Alive())
        {
            Log.Error("The main camera's zoom has no camera to change.");
            return;
        }
        var range = fieldOfViewRange;
        if (!(range.X > 0f && range.X < 180f && range.Y > 0f && range.Y < 180f))
        {
            Log.Error($"The main camera's field of view range {range} is not two angles between 0 and 180 degrees; the zoom stays as it is.");
            return;
        }
        Scene.Tweens.Kill(camera!, complete: true);
        float ratio = range.Y / range.X;
        camera!.TweenFieldOfView(near ? range.X : range.Y, MathF.Max(0f, duration));
        if (finishDoneParticle.Alive())
        {
            var t = finishDoneParticle!.Transform;
            t.LocalScale = near ? t.LocalScale / ratio : t.LocalScale * ratio;
        }
    }
}
