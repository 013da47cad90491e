/*
 * Records pointer callbacks as text, so that tests can compare both which object got an event and
 * the order.
 */
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Each component starts with its own list; giving several the same one merges their events
    /// into a single sequence.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}:exit");
}
