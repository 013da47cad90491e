namespace Brimble.Engine.Rendering;

/// <summary>
/// The sorting layers a particle system can be drawn in. <see cref="Default"/> is the 3D picture:
/// each camera draws the system among its transparent things, depth-tested against the world.
/// <see cref="Screen"/> is drawn with the screens, by the main camera's view and without the
/// depth test: over the whole 3D picture and the canvases below its sort order, under the rest.
/// An identifier that is neither draws as the default layer.
/// </summary>
public static class SortingLayers
{
    public const int Default = 0;

    /// <summary>The screen layer ("Screen").</summary>
    public const int Screen = 1080416001;
}
