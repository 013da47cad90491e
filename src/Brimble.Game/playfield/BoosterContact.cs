using Brimble.Engine;
using Brimble.Engine.Physics;

namespace Brimble.Game;

/// <summary>Hands the contacts of one part of a propeller (its body or a blade, each with a collider of its own) to the propeller.</summary>
public sealed class BoosterContact : Component, ICollisionEnterHandler
{
    public PropellerBooster? booster;

    public void OnCollisionEnter(Collision collision) => booster?.OnCollisionEnter(collision);
}
