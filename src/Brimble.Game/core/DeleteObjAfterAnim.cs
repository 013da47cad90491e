using Brimble.Engine;

namespace Brimble.Game;

/// <summary>Removes its object when the object's animation ends; the animation calls <see cref="DeleteObj"/> at its last moment.</summary>
public sealed class DeleteObjAfterAnim : Component
{
    public void DeleteObj() => Scene.Destroy(GameObject);
}
