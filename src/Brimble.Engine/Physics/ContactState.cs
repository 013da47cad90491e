namespace Brimble.Engine.Physics;

/// <summary>How many Jitter2 contacts two colliders share now, and the step at which the last one ended.</summary>
internal struct ContactState
{
    public int Count;
    public int EndedAtStep;
}
