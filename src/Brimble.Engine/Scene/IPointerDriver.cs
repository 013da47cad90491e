using System.Numerics;

namespace Brimble.Engine;

/// <summary>
/// Something other than the mouse that moves the pointer: a scripted drag in a test, a demo, or
/// the bot. The host asks it each frame, before the step, and feeds what it says through the
/// same input path as the mouse, so the game cannot tell the difference.
/// </summary>
public interface IPointerDriver
{
    /// <summary>
    /// The pointer for the coming frame, in game-view pixels (origin top left, y down) of a view
    /// of <paramref name="viewSize"/> pixels; false to leave the real mouse in charge this frame.
    /// </summary>
    bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool held);
}
