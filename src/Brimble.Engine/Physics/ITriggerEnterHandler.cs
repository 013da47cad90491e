namespace Brimble.Engine.Physics;

/// <summary>
/// A component that wants to know when a trigger and a collider moving with a rigid body
/// begin to overlap. Both sides are told, each with the other's collider.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
