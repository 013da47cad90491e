namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when the pointer leaves the element and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
