namespace Brimble.Game;

/// <summary>
/// A level pack as written under assets/LevelPacks: its name (shown on its button and the stem
/// of its stored keys: letters only, never changed once shipped), the rewarded videos that open
/// it, and its platforms in play order, each with the colour pack it is played in.
/// </summary>
public sealed class LevelPackDefinition
{
    public string name = "";
    public int rwCount;
    public List<LevelPackEntryDefinition> platforms = new();
}

/// <summary>One platform of a level pack: the platform asset ("Platforms/Packs/Comet"; its first variant is played) and its colour pack ("ColorPacks/Packs/MeadowMint").</summary>
public sealed class LevelPackEntryDefinition
{
    public string Platform = "";
    public string ColorPack = "";
}
