namespace Brimble.Engine;

/// <summary>
/// A named recipe for a tree of objects (a platform, a ball, a checkpoint, a coin). Each
/// instantiation runs the recipe and gets a fresh, independent copy.
/// </summary>
public sealed class Template(string name, Func<Scene, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a new copy at the root of the scene. Prefer <see cref="Scene.Instantiate"/>.</summary>
    internal GameObject Build(Scene scene)
    {
        var go = build(scene);
        if (go.Scene != scene) throw new InvalidOperationException($"Template '{Name}' built its object in another scene.");
        return go;
    }

    public override string ToString() => Name;
}
