using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// One gallery item, so far with what the platform choice reads: its picture's word pack, played
/// as the last of its levels, and the count of levels taken. Its face, lock and rewards join it
/// with the gallery.
/// </summary>
public sealed class Gallary : Component
{
    /// <summary>The item's number.</summary>
    public int id;

    /// <summary>Levels in one play of the item; the last one shows its picture.</summary>
    public int milestoneCount = 3;

    /// <summary>The word pack whose platform is the item's picture.</summary>
    public LetterPack? specialPlatform;

    /// <summary>Levels of this play taken so far.</summary>
    public int platformId;

    /// <summary>
    /// Takes the platform of the next level of this play: the picture's word pack on the last
    /// level, and none on the others (an ordinary platform is drawn instead).
    /// </summary>
    public LetterPack? GetPlatform()
    {
        platformId++;
        return platformId == milestoneCount ? specialPlatform : null;
    }
}
