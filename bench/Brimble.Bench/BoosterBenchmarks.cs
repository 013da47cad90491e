using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// What boosters add to play: one whole frame of a round in play on the plain Stadium (one physics
/// step, the speed cap, the balls, a held drag circling so the balls keep rolling), without
/// boosters, with an open, turning propeller and a pinball bumper standing where no ball reaches
/// them (their own work: the turn, the colliders following it, the wake check), and with them on
/// the ground in the balls' way (their contacts too, and balls thrown about, which changes the
/// round itself). The game steps its physics once a frame at 60 frames a second, so the
/// difference to the plain frame is what the boosters add to a physics step. None should allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoosterBenchmarks
{
    private BenchGame _game = null!;
    private int _tick;

    public enum Placement { None, OutOfReach, InPlay }

    [Params(Placement.None, Placement.OutOfReach, Placement.InPlay)]
    public Placement Boosters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame("Stadium", g =>
        {
            // The plain variant: the booster one is a shape of its own.
            var stadium = g.Context.Assets.Load<Platform>("Platforms/Stadium");
            stadium.prefabVariant = [stadium.prefabVariant[0]];
        }).Start();
        // The platform stays whatever gets painted: the same round (and its boosters) is measured throughout.
        var p = _game.Platform;
        EventManager.OnRoundComplete -= p.OnRoundComplete;
        EventManager.OnLevelComplete -= p.OnLevelComplete;
        EventManager.OnBonusLevelComplete -= p.OnBonusLevelComplete;
        EventManager.OnNextLevel -= p.OnNextLevel;
        if (Boosters != Placement.None)
        {
            var platform = _game.Platform.currentPlatform!;
            float radius = _game.Game.Balls!.Definition.radius;
            var propeller = BoosterBuilder.Create(_game.Scene, platform, BoosterKind.Propeller, new Vector2(0f, 3.2f), radius);
            var pinball = BoosterBuilder.Create(_game.Scene, platform, BoosterKind.PinBall, new Vector2(0f, -3.6f), radius);
            if (Boosters == Placement.OutOfReach)
            {
                propeller.Transform.LocalPosition += new Vector3(0f, -40f, 0f);
                pinball.Transform.LocalPosition += new Vector3(0f, -40f, 0f);
            }
        }
        _game.Press(new Vector2(270, 480));
        // Long enough for the propeller to unfold.
        for (int i = 0; i < 240; i++) _game.Hold(Pointer(i));
        if (Boosters != Placement.None && !_game.Platform.currentPlatform!.GameObject.GetComponentsInChildren<PropellerBooster>().All(p => p.opened))
            throw new InvalidOperationException("The propeller did not open.");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "frame of play (one physics step)")]
    public void FrameOfPlay() => _game.Hold(Pointer(_tick++));

    private static Vector2 Pointer(int i) => BenchGame.Circling(i, 0.05f, 200f);
}
