using System.Numerics;

namespace Brimble.Game;

/// <summary>
/// One skin of the catalogue file: its stable <see cref="ID"/> (it forms the stored keys, so it
/// never changes once shipped), its kind flags, its own price, its wobble and its look.
/// </summary>
public sealed class SkinDefinition
{
    public int ID = -1;

    /// <summary>A short name for the log and the tests.</summary>
    public string name = "";

    public bool openFromChest;
    public bool dailyBonus;

    /// <summary>The daily-bonus day from which a daily-bonus skin counts as unlocked.</summary>
    public int unlockDay;

    public bool legendarySkin;
    public SphereController.LegendarySkinType type = SphereController.LegendarySkinType.None;

    /// <summary>The skin's own price (only the buy flag reads it).</summary>
    public int price;

    /// <summary>Owned from the very first start.</summary>
    public bool unlocked;

    /// <summary>The skin worn at the very first start; exactly one ordinary skin has it.</summary>
    public bool selected;

    /// <summary>Overrides the catalogue's wobble range (degrees) when set.</summary>
    public Vector2? rotateAngelRange;

    /// <summary>Overrides the catalogue's wobble step duration range (seconds) when set.</summary>
    public Vector2? animDurationRange;

    public SkinLookDefinition look = new();
}
