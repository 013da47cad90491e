using System.Runtime.CompilerServices;

namespace Brimble.Engine.Rendering;

/// <summary>
/// What a scene has to draw: its cameras, lights, renderers and particle systems that are
/// active and enabled, in the order they were enabled. The components keep it up to date;
/// the renderer reads it each frame.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<Scene, RenderWorld> perScene = new();

    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private IRenderReadback readback = HeadlessRenderReadback.Instance;

    public static RenderWorld Of(Scene scene) => perScene.GetValue(scene, static _ => new RenderWorld());

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>
    /// How a camera's picture comes back to the CPU: set by the host that draws the scene; until
    /// then (and in a headless run) the headless readback, which reports that there is none.
    /// </summary>
    public IRenderReadback Readback
    {
        get => readback;
        set => readback = value ?? HeadlessRenderReadback.Instance;
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
}
