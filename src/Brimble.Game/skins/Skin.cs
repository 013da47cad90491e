using Brimble.Engine;

namespace Brimble.Game;

/// <summary>One ball skin of the catalogue: its id, whether it is owned and chosen, and its ball effect. The skin's item on the skin panel joins it with the catalogue.</summary>
public sealed class Skin : Component
{
    public int ID;
    public bool unlocked;
    public bool selected;
    public SphereController.LegendarySkinType type;
    public bool legendarySkin;
    public bool openFromChest;
    public bool dailyBonus;
}
