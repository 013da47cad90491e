namespace Brimble.Game;

/// <summary>The little pictures the legendary ball effects stamp into the paint.</summary>
public enum EffectMotif
{
    Dot,
    Dollar,
    Coin,
    Heart,
    Leaf,
    Star,
    Confetti,
    Ring,
    Blade,
    Streak,
}
