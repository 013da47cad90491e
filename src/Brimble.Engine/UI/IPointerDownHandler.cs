namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when the pointer goes down on the element (or a child that does not take it itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
