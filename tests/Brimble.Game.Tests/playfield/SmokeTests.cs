/*
 * Drags each of five platforms through eight far-off pointer targets and prints how high, how far
 * out and how fast the balls got. Nothing is asserted, so a case fails only when something throws.
 */
using System.Numerics;

namespace Brimble.Game.Tests.playfield;

[Collection(GameCollection.Name)]
public sealed class SmokeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Smoke(int id)
    {
        for (int rep = 0; rep < 3; rep++)
        {
            // A new world per repetition, so the three printed lines of a platform can be compared
            // with one another.
            using var w = new PlayfieldWorld(id).Start();
            var c = new Vector2(270, 480);
            Vector2[] targets = [new(700, 480), new(-200, 480), new(270, -200), new(270, 1200), new(700, -100), new(-200, 1200), new(700, 1200), new(-200, -200)];
            w.Press(c);
            var at = c;
            // Starting at 0 means balls that stay below y = 0 are reported as 0.
            float maxY = 0, maxR = 0, maxV = 0;
            foreach (var t in targets)
            {
                // From x = 270 to 700, i = 1 holds at 313 and i = 10 at 700.
                for (int i = 1; i <= 10; i++) w.HoldAt(Vector2.Lerp(at, t, i / 10f));
                at = t;
                for (int f = 0; f < 90; f++)
                {
                    w.HoldAt(at);
                    foreach (var b in w.Balls)
                    {
                        var p = b.Transform.Position;
                        maxY = MathF.Max(maxY, p.Y);
                        maxR = MathF.Max(maxR, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
                        maxV = MathF.Max(maxV, b.Rigidbody!.Velocity.Length());
                    }
                }
            }
            Console.WriteLine($"platform {id} {w.Platform.currentPlatform!.GameObject.Name}: maxY={maxY:F2} maxXZ={maxR:F2} maxV={maxV:F1}");
        }
    }
}
