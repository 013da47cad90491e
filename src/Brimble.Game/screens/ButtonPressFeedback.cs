using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>Binds a button's press and release to the menu's press feedback (it swells while held).</summary>
public sealed class ButtonPressFeedback : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        MenuManager.Instance?.OnButtonDown(Transform);
    }

    public void OnPointerUp(PointerEventData eventData) => MenuManager.Instance?.OnButtonUp(Transform);
}
