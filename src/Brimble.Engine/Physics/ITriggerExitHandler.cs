namespace Brimble.Engine.Physics;

/// <summary>
/// A component that wants to know when an overlap with a trigger ends while both colliders
/// are still in the world (a collider that is switched off or destroyed leaves silently).
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
