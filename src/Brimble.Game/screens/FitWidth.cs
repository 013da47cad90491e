using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Keeps an element narrow enough for its parent: every frame (after the updates) it takes the
/// scale it was built with, or less, so that its drawn width stays within the parent's width less
/// <see cref="margin"/> on each side (the room between the corner buttons, say). It never grows
/// past the built scale, so on the designed canvas it changes nothing; at a larger UI scale, where
/// the canvas is narrower, the element shrinks only as far as it must.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>The room kept free on each side of the parent, in canvas units.</summary>
    public float margin;

    private RectTransform? rect;
    private Vector3 builtScale;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        builtScale = Transform.LocalScale;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Takes the scale that fits now.</summary>
    public void Fit()
    {
        if (!rect.Alive() || rect!.ParentRect is not { } parent) return;
        float room = parent.CanvasRect().Width - 2f * margin;
        float width = rect.LocalRect(parent.CanvasRect()).Width * MathF.Abs(builtScale.X);
        float k = width > room && width > 0f ? MathF.Max(0f, room) / width : 1f;
        Transform.LocalScale = new Vector3(builtScale.X * k, builtScale.Y * k, builtScale.Z);
    }
}
