using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>Where the main camera stands before any tilt, what it looks at, and how it sees.</summary>
public sealed class MainCameraDefinition
{
    public Vector3 position = new(0f, 23f, -13f);
    public Vector3 lookAt = Vector3.Zero;
    public float fieldOfView = 60f;

    /// <summary>The main camera's zoom: x the near field of view, y the far one (the camera's own at play).</summary>
    public Vector2 fieldOfViewRange = new(50f, 60f);
    public float nearClipPlane = 0.3f;

    /// <summary>
    /// Past the play field and the platforms sliding in, short of a platform pushed 60 units back
    /// behind a screen (the chests, the gift, the daily bonus, the skins): that one lies past the
    /// background and is out of sight, not showing small between the screen's cards.
    /// </summary>
    public float farClipPlane = 64f;
    public Color backgroundColor = new(0.96f, 0.96f, 0.98f);

    /// <summary>
    /// The part of the picture's height the platforms can take before any tilt, as viewport
    /// heights from the bottom (x the lowest, y the highest), with their rims: the start screen
    /// frames this span into the room between its title and its play button.
    /// </summary>
    public Vector2 playFieldSpan = new(0.205f, 0.745f);
}
