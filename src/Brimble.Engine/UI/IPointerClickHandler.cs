namespace Brimble.Engine.UI;

/// <summary>A component that wants to know when the pointer went down and came up on the element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
