namespace Brimble.Engine.UI;

/// <summary>
/// One entry of a canvas's draw list, in drawing order (first drawn is beneath): a graphic with
/// where it is, how opaque its groups make it, whether it takes the pointer and its clip; or a
/// modal barrier (<see cref="Graphic"/> null) that stops the pointer going further down.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic? Graphic,
    UiFrame Frame,
    float Alpha,
    bool BlocksPointer,
    bool Interactable,
    bool Clipped,
    UiRect Clip)
{
    public bool IsModalBarrier => Graphic is null;

    public UiRect Rect => Frame.CanvasRect;

    /// <summary>The graphic's colour as drawn, with its groups' alpha.</summary>
    public Color Color
    {
        get
        {
            var c = Graphic!.DrawColor;
            return c with { A = c.A * Alpha };
        }
    }
}
