namespace Brimble.Engine.UI;

/// <summary>A component that wants the mouse wheel while the pointer is over it (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
