namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when a held pointer starts moving (past the drag threshold) after going down on the element.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
