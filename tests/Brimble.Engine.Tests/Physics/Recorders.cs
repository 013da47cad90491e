using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

/// <summary>Keeps every collision its object is told of.</summary>
internal sealed class CollisionRecorder : Component, ICollisionEnterHandler
{
    public readonly List<Collision> Collisions = new();
    public readonly List<(System.Numerics.Vector3 Transform, System.Numerics.Vector3 Body)> PositionsSeen = new();

    public void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        if (GetComponent<Rigidbody>() is { } rb) PositionsSeen.Add((Transform.Position, rb.Position));
    }

    public int CountWith(string otherName) => Collisions.Count(c => c.GameObject.Name == otherName);
}

/// <summary>Keeps every trigger entry and exit its object is told of.</summary>
internal sealed class TriggerRecorder : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public readonly List<Collider> Entered = new();
    public readonly List<Collider> Exited = new();

    public void OnTriggerEnter(Collider other) => Entered.Add(other);

    public void OnTriggerExit(Collider other) => Exited.Add(other);
}

/// <summary>A trigger that takes itself away when a ball enters, the way a checkpoint does.</summary>
internal sealed class SelfRemovingTrigger : Component, ITriggerEnterHandler
{
    public bool Destroy;
    public int Entries;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Ball")) return;
        Entries++;
        if (Destroy) Scene.Destroy(GameObject);
        else GameObject.SetActive(false);
    }
}
