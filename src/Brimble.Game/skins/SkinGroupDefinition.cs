namespace Brimble.Game;

/// <summary>One page of the skin panel as written in the catalogue file: its kind flags and its skins in order.</summary>
public sealed class SkinGroupDefinition
{
    public string name = "";
    public bool unlockWithGifts;
    public bool legendarySkinsGroup;
    public List<SkinDefinition> skins = new();
}
