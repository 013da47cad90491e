namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when a dragging pointer is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
