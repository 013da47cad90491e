using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The tilt asked for by the keys and the stick, as a change of the two tilt angles for this
/// frame, which the platform controller applies through the drag's own clamp
/// (<see cref="PlatformController.TiltBy"/>):
/// <list type="bullet">
/// <item>the arrows and W A S D ease each angle towards full tilt in their direction while they
/// are held (right and up raise it, as a drag to the right and up does), quickly at first and
/// settling on the limit, never past it; let go, they ease the world back to level, unless the
/// drag or the stick has taken over since;</item>
/// <item>the left stick turns its lean into a rate of tilt (faster the further it leans, fine near
/// the middle); let go, the tilt stays where it is, as after a drag.</item>
/// </list>
/// Pressing both keys of one direction cancels them out.
/// </summary>
public sealed class KeyTilt
{
    /// <summary>Seconds in which a held key closes most of the way (about 63 %) to its tilt.</summary>
    public const float KeyEaseSeconds = 0.14f;

    /// <summary>The slowest a held key moves the tilt, degrees per second, so the last degrees do not crawl.</summary>
    public const float KeyMinDegreesPerSecond = 30f;

    /// <summary>How far the stick leans before it tilts anything.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>The tilt rate of the stick leaning all the way, degrees per second.</summary>
    public const float StickDegreesPerSecond = 70f;

    /// <summary>The keys moved the tilt last and are let go: the world eases back to level.</summary>
    private bool keysReturning;

    /// <summary>Forgets the keys' hold, so that nothing eases back (a drag or a new platform took over).</summary>
    public void Reset() => keysReturning = false;

    /// <summary>How far the tilt (degrees, x and y) moves this frame of <paramref name="deltaTime"/> seconds; zero when nothing asks.</summary>
    public Vector2 Step(InputState input, Vector2 tilt, float deltaTime)
    {
        if (!(deltaTime > 0f)) return Vector2.Zero;
        var keys = KeyAxes(input);
        if (keys != Vector2.Zero)
        {
            keysReturning = true;
            return new Vector2(Ease(tilt.X, keys.X * PlatformController.MaxTilt, deltaTime), Ease(tilt.Y, keys.Y * PlatformController.MaxTilt, deltaTime));
        }

        var lean = Lean(input.LeftStick);
        if (lean != Vector2.Zero)
        {
            keysReturning = false;
            return lean * StickDegreesPerSecond * deltaTime;
        }

        if (!keysReturning) return Vector2.Zero;
        var back = new Vector2(Ease(tilt.X, 0f, deltaTime), Ease(tilt.Y, 0f, deltaTime));
        if (back == Vector2.Zero) keysReturning = false;
        return back;
    }

    /// <summary>The keys held as two axes, each -1, 0 or 1: x right, y up.</summary>
    public static Vector2 KeyAxes(InputState input)
    {
        float x = (input.GetKey(Engine.Key.Right) || input.GetKey(Engine.Key.D) ? 1f : 0f) - (input.GetKey(Engine.Key.Left) || input.GetKey(Engine.Key.A) ? 1f : 0f);
        float y = (input.GetKey(Engine.Key.Up) || input.GetKey(Engine.Key.W) ? 1f : 0f) - (input.GetKey(Engine.Key.Down) || input.GetKey(Engine.Key.S) ? 1f : 0f);
        return new Vector2(x, y);
    }

    /// <summary>The stick past its dead zone, rescaled to [0, 1] in length and squared for a fine touch near the middle.</summary>
    public static Vector2 Lean(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > StickDeadZone)) return Vector2.Zero;
        float past = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * (past * past);
    }

    /// <summary>One frame's move of an angle towards <paramref name="target"/>: a share of the way, at least the slowest rate, never past it.</summary>
    private static float Ease(float current, float target, float deltaTime)
    {
        float gap = target - current;
        if (gap == 0f) return 0f;
        float share = 1f - MathF.Exp(-deltaTime / KeyEaseSeconds);
        float move = MathF.Max(MathF.Abs(gap) * share, KeyMinDegreesPerSecond * deltaTime);
        return MathF.Sign(gap) * MathF.Min(MathF.Abs(gap), move);
    }
}
