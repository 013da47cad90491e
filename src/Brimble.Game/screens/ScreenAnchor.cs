using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Keeps a 3D object on a screen element: every frame (after the updates) the object stands at
/// the world point that shows in the middle of <see cref="area"/>, <see cref="depth"/> in front of
/// the main camera, turned the way the camera looks (its up is the screen's up, its forward into
/// the screen), and scaled so that one of its units spans <see cref="canvasUnitsPerUnit"/> canvas
/// units there (less, with <see cref="builtHeight"/>, when the area came out lower than built). A 3D
/// group under it lines up with the screen it belongs to whatever the window's shape; without a
/// camera or an area it stays where it is.
/// </summary>
public sealed class ScreenAnchor : Component
{
    /// <summary>The screen element the object stands on.</summary>
    public RectTransform? area;

    /// <summary>How far in front of the main camera, in world units.</summary>
    public float depth = 10f;

    /// <summary>How many canvas units one local unit of the object spans on screen.</summary>
    public float canvasUnitsPerUnit = 100f;

    /// <summary>
    /// The area's height as built, in canvas units (0: the object keeps its size whatever the area's):
    /// an area that comes out lower (a narrow view at a large UI scale) shrinks the object with it.
    /// </summary>
    public float builtHeight;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>Puts the object on its area for the camera and the view as they are now.</summary>
    public void Place()
    {
        var camera = RenderWorld.Of(Scene).MainCamera;
        if (!area.Alive() || camera is null || !ScreenSpace.TryWorldPoint(area!, depth, out var point, out float perUnit)) return;
        var t = Transform;
        t.Position = point;
        t.Rotation = camera.Transform.Rotation;
        float scale = perUnit * canvasUnitsPerUnit;
        if (builtHeight > 0f) scale *= Math.Clamp(area!.CanvasRect().Height / builtHeight, 0f, 1f);
        t.LocalScale = new Vector3(scale, scale, scale);
    }
}
