namespace Brimble.Engine.Physics;

/// <summary>
/// A component that wants to know when a collider of its object (or of the rigid body it
/// belongs to) starts touching another collider. Called after the physics step, once per
/// contact that begins.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
