using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>Presses the game's controls as a player does: through the pointer, at the middle of their rectangles.</summary>
internal static class ScreenPointer
{
    /// <summary>The middle of <paramref name="control"/> in view pixels.</summary>
    public static Vector2 Middle(PlayfieldWorld w, Component control)
    {
        var rect = control.GetComponent<RectTransform>() ?? throw new ArgumentException($"{control} has no rectangle.");
        var canvas = control.GameObject.GetComponentInParent<Canvas>() ?? throw new ArgumentException($"{control} is on no canvas.");
        return canvas.CanvasToScreen(rect.CanvasRect().Center, w.Scene.Input.ScreenSize);
    }

    /// <summary>A press and a release at the middle of <paramref name="control"/>, a frame each.</summary>
    public static void Click(PlayfieldWorld w, Component control)
    {
        w.Press(Middle(w, control));
        w.Release();
    }

    /// <summary>Moves the pointer over <paramref name="control"/> without pressing, for one frame.</summary>
    public static void Hover(PlayfieldWorld w, Component control)
    {
        w.Scene.Input.SetPointer(Middle(w, control), held: false, pressedThisFrame: false, releasedThisFrame: false);
        w.Step();
    }

    /// <summary>Steps frames, letting real time pass for the network, until <paramref name="done"/> holds (20 s at most).</summary>
    public static void StepUntil(PlayfieldWorld w, Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{what} never happened");
            w.Step();
            Thread.Sleep(2);
        }
    }
}
