using System.Numerics;

namespace Brimble.Desktop.Rendering;

/// <summary>What every shader needs to know about the camera being drawn and the scene's light.</summary>
internal readonly record struct FrameValues(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    Vector3 ViewPosition,
    Matrix4x4 CameraMatrix,
    Vector4 ModelSize,
    float ViewAspect);
