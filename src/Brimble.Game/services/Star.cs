using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>One star of the rate-us screen: a pointer or finger entering it lights it and every star before it.</summary>
public sealed class Star : Component, IPointerEnterHandler
{
    /// <summary>The star's place in the row, counted from 1: entering it lights that many stars.</summary>
    public int id;

    /// <summary>Lit.</summary>
    public bool active;

    public Image? _image;

    /// <summary>The star's image (looked up on first need, as the star may wake hidden).</summary>
    public Image? Image => _image ??= GetComponent<Image>();

    protected override void Awake() => _image ??= GetComponent<Image>();

    public void OnPointerEnter(PointerEventData eventData) => RateusController.Instance?.SelectStar(id);
}
