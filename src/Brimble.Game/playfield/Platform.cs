using Brimble.Engine;

namespace Brimble.Game;

/// <summary>A platform asset: its size class and its template variants (each with a <see cref="Road"/> at its root).</summary>
public sealed class Platform
{
    public enum Type
    {
        small = 0,
        medium = 1,
        large = 2,
    }

    public string name = "";
    public Type type;
    public List<Template> prefabVariant = new();

    public override string ToString() => name;
}
