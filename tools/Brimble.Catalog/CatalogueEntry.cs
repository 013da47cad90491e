using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>One platform of the catalogue: its name, size class and variants. A hand-made entry keeps its file as it is.</summary>
internal sealed record CatalogueEntry(string Name, Platform.Type Type, IReadOnlyList<VariantPlan> Variants, bool HandMade = false)
{
    /// <summary>The asset's name: the platform's name without spaces.</summary>
    public string AssetName => Name.Replace(" ", "");
}
