namespace Brimble.Engine.UI;

/// <summary>
/// Makes a panel modal: while it is active (and not inside a group that lets the pointer
/// through), the pointer reaches only the panel itself and whatever is drawn above it.
/// Everything beneath, on its canvas and on lower canvases, gets nothing.
/// </summary>
public sealed class ModalLayer : Component
{
}
