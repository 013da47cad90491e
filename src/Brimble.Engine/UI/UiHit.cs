namespace Brimble.Engine.UI;

/// <summary>What is under the pointer: the topmost graphic that takes it and its canvas, or nothing; <see cref="Blocked"/> when a modal layer stopped it first.</summary>
public readonly record struct UiHit(Graphic? Graphic, Canvas? Canvas, bool Blocked)
{
    /// <summary>Something of the UI is under the pointer (a graphic, or a modal layer that swallows it).</summary>
    public bool OverUi => Graphic is not null || Blocked;

    public GameObject? GameObject => Graphic?.GameObject;
}
