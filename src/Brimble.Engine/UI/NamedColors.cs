/*
 * Resolves colour names through one fixed table, filled when the type is initialised and only read
 * by the lookup after that.
 */
namespace Brimble.Engine.UI;

/// <summary>The colour names a rich-text colour tag understands, as in the usual UI rich text.</summary>
public static class NamedColors
{
    /// <summary>
    /// Keys match whatever their case, so "Red" finds "red". Aqua and cyan, fuchsia and magenta,
    /// and grey and gray are pairs with equal values, to be changed together. A key repeated here
    /// would silently replace the earlier entry, not throw.
    /// </summary>
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00ffff"),
        ["black"] = Color.FromHex("#000000"),
        ["blue"] = Color.FromHex("#0000ff"),
        ["brown"] = Color.FromHex("#a52a2a"),
        ["cyan"] = Color.FromHex("#00ffff"),
        ["darkblue"] = Color.FromHex("#0000a0"),
        ["fuchsia"] = Color.FromHex("#ff00ff"),
        ["green"] = Color.FromHex("#008000"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["lightblue"] = Color.FromHex("#add8e6"),
        ["lime"] = Color.FromHex("#00ff00"),
        ["magenta"] = Color.FromHex("#ff00ff"),
        ["maroon"] = Color.FromHex("#800000"),
        ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"),
        ["orange"] = Color.FromHex("#ffa500"),
        ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#ff0000"),
        ["silver"] = Color.FromHex("#c0c0c0"),
        ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#ffffff"),
        ["yellow"] = Color.FromHex("#ffff00"),
    };

    /// <summary>
    /// An unknown name gives false and the default Color, so check the result before using it.
    /// Names are not trimmed: " red" is not found. A null name throws.
    /// </summary>
    public static bool TryGet(string name, out Color color) => names.TryGetValue(name, out color);
}
