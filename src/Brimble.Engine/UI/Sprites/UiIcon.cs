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
    /// <summary>The back arrow turned round: onwards.</summary>
    Forward,
    Lock,
    Video,
    Key,
    Chest,
    Coin,
    Star,
    /// <summary>An eye: the colour-blind-safe paint.</summary>
    Eye,
    /// <summary>A ball with speed lines behind it: motion.</summary>
    Motion,
    /// <summary>A magnifying glass: the UI's size.</summary>
    Magnifier,
}
