namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when the pointer moves onto the element or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
