namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when a dragging pointer moves, once a frame.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
