using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>A press handler of its own on a control: a click runs <see cref="action"/> while this component is enabled, whatever the control's button does.</summary>
public sealed class PressAction : Component, IPointerClickHandler
{
    public Action? action;

    public void OnPointerClick(PointerEventData eventData) => action?.Invoke();
}
