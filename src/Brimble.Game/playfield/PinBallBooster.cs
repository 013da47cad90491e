using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;

namespace Brimble.Game;

/// <summary>
/// A bumper on the play field: a ball that touches it is kicked away from its centre by a force
/// of <see cref="KickStrength"/> times its distance from the centre, once, as an ordinary force
/// over the next physics step. Other colliders are not kicked. The kick runs along the ground
/// (the height between the ball and the bumper's centre does not count), so a ball is never
/// thrown over the rim, and it never takes the ball past the ball speed cap within that step,
/// so a ball cannot be shot through a wall before the cap reins it in.
/// </summary>
public sealed class PinBallBooster : Component, ICollisionEnterHandler
{
    /// <summary>Newtons of kick per world unit between the ball and the bumper's centre.</summary>
    public const float KickStrength = 100000f;

    public void OnCollisionEnter(Collision collision)
    {
        if (BallOf(collision) is { } ball) Kick(ball);
    }

    /// <summary>The kick a ball at <paramref name="ball"/> gets from a bumper at <paramref name="booster"/>: away from it along the ground, stronger further out.</summary>
    public static Vector3 KickForce(Vector3 ball, Vector3 booster)
    {
        var away = ball - booster;
        away.Y = 0f;
        return away * KickStrength;
    }

    /// <summary>Pushes <paramref name="ball"/> away once, within the speed cap.</summary>
    public void Kick(SphereController ball)
    {
        var body = ball.Rigidbody;
        if (!body.Alive()) return;
        var force = KickForce(ball.Transform.Position, Transform.Position);
        float step = Time.FixedDeltaTime;
        if (step > 0f) force = WithinSpeedCap(force, body!.Velocity, body.Mass, step);
        body!.AddForce(force, ForceMode.Force);
    }

    /// <summary>The ball carried by the other side of a contact (its collider's object or the body it rolls with), or null.</summary>
    public static SphereController? BallOf(in Collision collision) =>
        collision.GameObject.GetComponent<SphereController>() ?? collision.Rigidbody?.GetComponent<SphereController>();

    /// <summary>
    /// The force, shortened when over one step of <paramref name="step"/> seconds it would take a
    /// body of <paramref name="mass"/> at <paramref name="velocity"/> past the ball speed cap: the
    /// speed it leaves with is then the cap, in the direction the whole force would have sent it.
    /// </summary>
    public static Vector3 WithinSpeedCap(Vector3 force, Vector3 velocity, float mass, float step)
    {
        var after = velocity + force / mass * step;
        float speed = after.Length();
        if (speed <= PlatformController.MaxBallSpeed || speed <= 0f) return force;
        var capped = after * (PlatformController.MaxBallSpeed / speed);
        return (capped - velocity) * mass / step;
    }
}
