namespace Brimble.Game;

/// <summary>The paint camera: straight above the platform, looking down, seeing an orthographic square.</summary>
public sealed class PaintCameraDefinition
{
    public float height = 20f;

    /// <summary>Half the side of the square it sees; it covers the largest platform with its rim.</summary>
    public float orthographicSize = 9f;

    /// <summary>Side of the square paint texture in pixels.</summary>
    public int textureSize = 512;
}
