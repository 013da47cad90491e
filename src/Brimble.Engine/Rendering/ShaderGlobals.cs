using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimble.Engine.Rendering;

/// <summary>
/// Shader values shared by every material of one scene ("_CameraMatrix", "_ModelSize", …),
/// and the scene's ambient light. Game code writes them; the renderer reads them each frame.
/// </summary>
public sealed class ShaderGlobals
{
    private static readonly ConditionalWeakTable<Scene, ShaderGlobals> perScene = new();

    private readonly Dictionary<string, Matrix4x4> matrices = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, float> floats = new();

    /// <summary>The globals of a scene, made on first use.</summary>
    public static ShaderGlobals Of(Scene scene) => perScene.GetValue(scene, static _ => new ShaderGlobals());

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.42f, 0.48f);

    /// <summary>A world-space matrix in the System.Numerics (row-vector) convention.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    public bool TryGetMatrix(string name, out Matrix4x4 value) => matrices.TryGetValue(name, out value);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public void SetColor(string name, Color value) => vectors[name] = value.ToVector4();
}
