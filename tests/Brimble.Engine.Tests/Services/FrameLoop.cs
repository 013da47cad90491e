using System.Diagnostics;

namespace Brimble.Engine.Tests.Services;

internal static class FrameLoop
{
    /// <summary>Steps frames, letting real time pass between them, until <paramref name="done"/> holds or 20 s have gone.</summary>
    public static bool StepUntil(Engine.Scene scene, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) return false;
            scene.Step(1f / 60f);
            if (!done()) Thread.Sleep(5);
        }
        return true;
    }
}
