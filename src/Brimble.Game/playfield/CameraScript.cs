using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// On the paint camera: after each frame's updates it publishes where that camera looks from,
/// so the ground's shader can lay the paint texture on the platform: "_CameraMatrix" (the
/// camera object's world-to-local matrix) and "_ModelSize" (its orthographic size, twice, then 0, 0).
/// </summary>
public sealed class CameraScript : Component
{
    public Camera? projectionCamera;
    public RenderTexture? renderTexture;
    public float speed;
    public int kernelIndex;
    public string textureNameID = "DepthTexture";
    public Vector3[] result = [];

    protected override void Awake() => projectionCamera ??= GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (!projectionCamera.Alive()) return;
        var globals = ShaderGlobals.Of(Scene);
        globals.SetMatrix(ShaderProperties.CameraMatrix, Transform.WorldToLocalMatrix);
        float size = projectionCamera!.OrthographicSize;
        globals.SetVector(ShaderProperties.ModelSize, new Vector4(size, size, 0f, 0f));
    }
}
