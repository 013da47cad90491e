namespace Brimble.Engine.UI.Sprites;

/// <summary>The generated icons of the game's screens.</summary>
public enum UiIcon
{
    Settings,
    VibrationOn,
    VibrationOff,
    Skins,
    LevelPacks,
    Gallery,
    Close,
    Done,
    Play,
    Back,
    Lock,
    Video,
    Key,
    Chest,
    Coin,
    Star,
}
