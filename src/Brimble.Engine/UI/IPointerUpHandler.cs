namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when the pointer that went down on the element is released, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
