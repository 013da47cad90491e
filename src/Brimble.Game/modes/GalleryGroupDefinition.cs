namespace Brimble.Game;

/// <summary>One group of the gallery: its object's name (the stem of its stored key), its title, its number for the analytics, the gallery levels that open it, and its items.</summary>
public sealed class GalleryGroupDefinition
{
    /// <summary>The group object's name: letters only, unique, and never changed once shipped (its stored key is made from it).</summary>
    public string name = "";

    /// <summary>The header's title.</summary>
    public string title = "";

    public int id;

    /// <summary>Gallery levels to play before the group opens.</summary>
    public int unlockLevel;

    /// <summary>The group whose header is the gallery's title.</summary>
    public bool titleGroup;

    public List<GalleryItemDefinition> items = new();
}
