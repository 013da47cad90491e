namespace Brimble.Engine.Physics;

/// <summary>Where a collider stands with its physics world.</summary>
internal enum ColliderState
{
    /// <summary>Not in the world.</summary>
    None,
    /// <summary>Waiting to join at the next transform sync.</summary>
    Pending,
    /// <summary>Has a static body of its own.</summary>
    Static,
    /// <summary>Is part of the body of a rigid body on its object or a parent.</summary>
    Attached,
    /// <summary>Is a trigger volume in the trigger grid.</summary>
    Trigger,
    /// <summary>Joined but carries no shape (a mesh on a simulated body); retried when things change.</summary>
    Inert,
}
