using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.UI;

/// <summary>
/// Routes the pointer to objects of the 3D world, through their colliders: when the pointer goes
/// down (and not on the UI), a ray from the main camera through it meets the nearest collider
/// (of <see cref="LayerMask"/>, triggers only with <see cref="HitTriggers"/>), and the
/// <see cref="IPointerDownHandler"/> components of that object, or of its nearest parent that
/// has one, hear the press. When the pointer comes up, the <see cref="IPointerUpHandler"/>
/// components of the object pressed hear the release, wherever the pointer is then. Add one to
/// a scene that has objects pressed this way; it runs right after the UI's own routing.
/// </summary>
[ExecutionOrder(-999)]
public sealed class PhysicsPointerInput : Component
{
    private readonly PointerEventData data = new();
    private GameObject? pressed;

    /// <summary>The layers the ray meets.</summary>
    public int LayerMask { get; set; } = ~0;

    /// <summary>Whether trigger colliders take presses too.</summary>
    public bool HitTriggers { get; set; }

    /// <summary>How far from the camera the ray reaches.</summary>
    public float MaxDistance { get; set; } = 1000f;

    /// <summary>The object that heard the running press, or null.</summary>
    public GameObject? PressedObject => pressed;

    protected internal override void Update()
    {
        var input = Scene.Input;
        data.ViewSize = input.ScreenSize;
        data.Position = input.PointerPosition;
        if (input.PointerPressed) Press();
        if (pressed is not null && (input.PointerReleased || !input.PointerHeld)) Release();
    }

    protected internal override void OnDisable()
    {
        if (pressed is not null) Release();
    }

    private void Press()
    {
        if (pressed is not null) Release();
        var ui = UiWorld.Of(Scene).Input;
        if (ui.Alive() && ui!.PressStartedOnUi) return;
        var camera = RenderWorld.Of(Scene).MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return;
        var ray = camera.ScreenPointToRay(data.Position);
        if (!Scene.Physics.Raycast(ray, MaxDistance, out var hit, LayerMask, HitTriggers)) return;
        var target = PointerHandlers.Find<IPointerDownHandler>(hit.GameObject) ?? PointerHandlers.Find<IPointerUpHandler>(hit.GameObject);
        if (target is null) return;
        pressed = target;
        data.PressPosition = data.Position;
        data.PointerCurrentRaycast = hit.GameObject;
        data.PointerPress = target;
        PointerHandlers.SendAll<IPointerDownHandler>(target, data, static (h, d) => h.OnPointerDown(d));
    }

    private void Release()
    {
        var target = pressed!;
        pressed = null;
        if (!target.IsDestroyed) PointerHandlers.SendAll<IPointerUpHandler>(target, data, static (h, d) => h.OnPointerUp(d));
        data.PointerPress = null;
    }
}
