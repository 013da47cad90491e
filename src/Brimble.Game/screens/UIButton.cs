using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The pressed tint of a 3D button, one pressed through its collider: while the pointer is down
/// on it, its images and texts take the menu's pressed colour, and on release they go back to
/// black, each in 0.2 s.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds of the tint's change either way.</summary>
    public const float TintSeconds = 0.2f;

    /// <summary>The images tinted on press.</summary>
    public List<Image> images = new();

    /// <summary>The texts tinted on press.</summary>
    public List<Text> texts = new();

    public void OnPointerDown(PointerEventData eventData) => TintTo(MenuManager.Instance?.selectedButtonColor ?? Color.Black);

    public void OnPointerUp(PointerEventData eventData) => TintTo(Color.Black);

    private void TintTo(Color color)
    {
        foreach (var image in images) Tint(image, color);
        foreach (var text in texts) Tint(text, color);
    }

    private void Tint(Graphic graphic, Color color)
    {
        if (!graphic.Alive()) return;
        Scene.Tweens.Kill(graphic, complete: true);
        graphic.TweenColor(color, TintSeconds);
    }
}
