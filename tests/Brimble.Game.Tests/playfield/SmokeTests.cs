using System.Numerics;

namespace Brimble.Game.Tests.playfield;

[Collection(GameCollection.Name)]
public sealed class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var w = new PlayfieldWorld().Start();
        foreach (var b in w.Balls) Console.WriteLine($"ball {b.Transform.Position}");
        w.Drag(new Vector2(270, 480), new Vector2(600, 200), 20);
        for (int i = 0; i < 10; i++)
        {
            w.RunFor(0.5f);
            Console.WriteLine(string.Join(" | ", w.Balls.Select(b => $"{b.Transform.Position.X:F2},{b.Transform.Position.Y:F2},{b.Transform.Position.Z:F2} v={b.Rigidbody!.Velocity.Length():F1}")));
        }
        Console.WriteLine($"g={w.Scene.Physics.Gravity} rx={w.Platform.rotationX} ry={w.Platform.rotationY} haptics={w.Haptics.Impacts.Count}");
    }
}
