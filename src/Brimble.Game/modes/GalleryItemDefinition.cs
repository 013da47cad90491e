namespace Brimble.Game;

/// <summary>One gallery item: its number (shown on it and the stem of its stored keys), its picture's name, platform and colour pack, its rounds and whether it costs a video.</summary>
public sealed class GalleryItemDefinition
{
    /// <summary>Unique, from 1, and never changed once shipped.</summary>
    public int id;

    /// <summary>What the picture shows ("CAT"): the word of its word pack.</summary>
    public string ward = "";

    /// <summary>The picture's platform ("Platforms/Gallery/Cat"); its first variant is played.</summary>
    public string Platform = "";

    /// <summary>The colour pack the picture is played and drawn in ("ColorPacks/SpecialSun").</summary>
    public string ColorPack = "";

    /// <summary>Rounds in one play of the item; the last one is the picture.</summary>
    public int milestoneCount = 2;

    /// <summary>The item costs one video before its first play.</summary>
    public bool withReward;
}
