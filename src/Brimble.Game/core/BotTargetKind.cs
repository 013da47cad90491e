namespace Brimble.Game;

/// <summary>What a <see cref="BotTarget"/> is to the bot.</summary>
public enum BotTargetKind
{
    /// <summary>Pressed whenever it is the best control to press.</summary>
    Control,

    /// <summary>Pays through a rewarded video: pressed with a video loaded, else once to ask for one.</summary>
    VideoOffer,

    /// <summary>The plain choice beside a video offer, taken once the offer has been tried without a video.</summary>
    PlainChoice,

    /// <summary>Pressed only by the bot's tour of the screens.</summary>
    Tour,
}
