namespace Brimble.Engine;

/// <summary>
/// Runs a scene without a window: every frame is stepped with a given delta, as fast as the
/// machine allows. Used by the tests and by runs without a display.
/// </summary>
public sealed class HeadlessHost(Scene scene)
{
    public const float DefaultFrame = 1f / 60f;

    public Scene Scene { get; } = scene;

    public void Step(float deltaTime = DefaultFrame) => Scene.Step(deltaTime);

    public void RunFrames(int frames, float deltaTime = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Scene.Step(deltaTime);
    }

    /// <summary>Steps frames of <paramref name="deltaTime"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float deltaTime = DefaultFrame)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        RunFrames(frames, deltaTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float deltaTime = DefaultFrame)
    {
        double end = Scene.Time.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Scene.Time.UnscaledTime >= end) return false;
            Scene.Step(deltaTime);
        }
        return true;
    }
}
