namespace Brimble.Game;

/// <summary>What a booster on a platform does to the balls.</summary>
public enum BoosterKind
{
    /// <summary>A bumper that kicks a ball away from its centre (<see cref="PinBallBooster"/>).</summary>
    PinBall = 0,

    /// <summary>A spinning cross of blades that turns faster each time a ball hits it (<see cref="PropellerBooster"/>).</summary>
    Propeller = 1,
}
