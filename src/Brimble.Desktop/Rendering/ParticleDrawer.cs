using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Draws a particle system's live particles as squares facing a camera, in the matrices set now,
/// tinted by their colour and the material's, blended as the material says (soft white dots when
/// it has no texture). Shared by the camera pass (default layer) and the screen pass.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly GpuResources resources;
    private readonly Engine.Rendering.Texture2D particleDot = ProceduralTextures.SoftCircle(64, 0.35f);

    public ParticleDrawer(GpuResources resources) => this.resources = resources;

    /// <summary>Particles drawn since the last <see cref="BeginFrame"/>.</summary>
    public int Drawn { get; private set; }

    public void BeginFrame() => Drawn = 0;

    /// <summary>True when the screen pass, not a camera, draws <paramref name="ps"/>.</summary>
    public static bool OnScreenLayer(ParticleSystem ps) => ps.SortingLayerID == SortingLayers.Screen;

    public void Draw(ParticleSystem ps, Camera camera)
    {
        var material = ps.Material;
        var texture = resources.GetTexture(material?.MainTexture ?? particleDot, resources.White);
        var baseColor = material?.Color ?? Color.White;
        bool additive = material is not null && material.GetFloat(ShaderProperties.Additive) > 0.5f;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool local = ps.SimulationSpace == SimulationSpace.Local;
        var toWorld = ps.Transform.LocalToWorldMatrix;

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.BeginBlendMode(additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
        Rl.Rlgl.SetTexture(texture.Id);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = ps.CurrentSize(p) * 0.5f;
            var c = RaylibMath.ToRaylib(ps.CurrentColor(p) * baseColor);
            var r = right * half;
            var u = up * half;
            Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(centre - r - u, 0f, 0f);
            Vertex(centre + r - u, 1f, 0f);
            Vertex(centre + r + u, 1f, 1f);
            Vertex(centre - r + u, 0f, 1f);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.EndBlendMode();
        Rl.Rlgl.EnableBackfaceCulling();
        Drawn += ps.ParticleCount;

        static void Vertex(Vector3 p, float u, float v)
        {
            Rl.Rlgl.TexCoord2f(u, v);
            Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
