using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// One compiled GLSL program and the raylib material that carries its textures to
/// <c>DrawMesh</c>. It knows which material properties it reads and sets them per draw.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly (string name, int loc)[] colors;
    private readonly (string name, int loc)[] floats;
    private readonly (string name, int loc)[] textures;
    private readonly int lightDirection, lightColor, ambientColor, viewPosition, cameraMatrix, modelSize, viewAspect;
    private Rl.Material material;
    private bool disposed;

    private readonly Rl.Texture2D[] fallbacks;

    /// <param name="textureProps">The texture properties in sampler order (texture0, texture1, …).</param>
    /// <param name="fallbacks">What each sampler shows when the material has no texture there.</param>
    public ShaderProgram(string name, string vertex, string fragment, string[] colorProps, string[] floatProps, string[] textureProps, Rl.Texture2D[] fallbacks)
    {
        if (fallbacks.Length != textureProps.Length) throw new ArgumentException("One fallback texture per texture property.", nameof(fallbacks));
        this.fallbacks = fallbacks;
        Name = name;
        var shader = Rl.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.Raylib.IsShaderValid(shader) || shader.Id == Rl.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The '{name}' shader did not compile; see the raylib warnings above.");
        material = Rl.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        colors = colorProps.Select(p => (p, Loc(p))).ToArray();
        floats = floatProps.Select(p => (p, Loc(p))).ToArray();
        textures = textureProps.Select(p => (p, Loc(p + "_ST"))).ToArray();
        lightDirection = Loc("lightDirection");
        lightColor = Loc("lightColor");
        ambientColor = Loc("ambientColor");
        viewPosition = Loc("viewPosition");
        cameraMatrix = Loc(ShaderProperties.CameraMatrix);
        modelSize = Loc(ShaderProperties.ModelSize);
        viewAspect = Loc("viewAspect");
    }

    public string Name { get; }
    public Rl.Shader Shader => material.Shader;
    public Rl.Material Material => material;

    /// <summary>Values shared by every draw of one camera: light, view position and the scene's globals.</summary>
    public void SetFrameValues(in FrameValues f)
    {
        SetVec3(lightDirection, f.LightDirection);
        SetVec3(lightColor, f.LightColor);
        SetVec3(ambientColor, f.Ambient);
        SetVec3(viewPosition, f.ViewPosition);
        if (cameraMatrix >= 0) Rl.Raylib.SetShaderValueMatrix(material.Shader, cameraMatrix, RaylibMath.ToRaylib(f.CameraMatrix));
        if (modelSize >= 0) Rl.Raylib.SetShaderValue(material.Shader, modelSize, f.ModelSize, Rl.ShaderUniformDataType.Vec4);
        if (viewAspect >= 0) Rl.Raylib.SetShaderValue(material.Shader, viewAspect, f.ViewAspect, Rl.ShaderUniformDataType.Float);
    }

    /// <summary>Sets a material's values and binds its textures (texture0, texture1, …) for the next draw.</summary>
    public void SetMaterial(Engine.Rendering.Material m, GpuResources resources, Color tint)
    {
        foreach (var (name, loc) in colors)
        {
            if (loc < 0) continue;
            var c = m.GetColor(name);
            if (name == ShaderProperties.Color) c *= tint;
            Rl.Raylib.SetShaderValue(material.Shader, loc, c.ToVector4(), Rl.ShaderUniformDataType.Vec4);
        }
        foreach (var (name, loc) in floats)
            if (loc >= 0) Rl.Raylib.SetShaderValue(material.Shader, loc, m.GetFloat(name), Rl.ShaderUniformDataType.Float);
        for (int i = 0; i < textures.Length; i++)
        {
            var (name, stLoc) = textures[i];
            var slot = m.GetTextureSlot(name);
            material.Maps[i].Texture = resources.GetTexture(slot.Texture, fallbacks[i]);
            if (stLoc >= 0)
                Rl.Raylib.SetShaderValue(material.Shader, stLoc, new Vector4(slot.Scale, slot.Offset.X, slot.Offset.Y), Rl.ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The maps hold textures owned by the resource cache: point them at raylib's default
        // texture, which unloading a material leaves alone; the shader goes with the material.
        var fallback = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        for (int i = 0; i < 12; i++) material.Maps[i].Texture = fallback;
        Rl.Raylib.UnloadMaterial(material);
    }

    private int Loc(string uniform) => Rl.Raylib.GetShaderLocation(material.Shader, uniform);

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(material.Shader, loc, v, Rl.ShaderUniformDataType.Vec3);
    }
}
