using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

internal static class TweenManagerSteps
{
    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds (scaled and real time alike).</summary>
    public static void Step(this TweenManager m, float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) m.Update(dt, dt);
    }
}
