namespace Brimble.Game;

/// <summary>
/// How one visit of a screen on the bot's tour goes (<see cref="BotTour"/>): the steps to press,
/// one at a time. The bot asks for the first step before the visit begins and for each next one
/// once the last has been pressed and the press has landed, so a step may follow what the screen
/// shows by then (how many pages, what the wallet holds).
/// </summary>
public interface IBotTourPlan
{
    /// <summary>The step to press next (the <see cref="BotTarget.tourStep"/> of its control), or null when the visit is over.</summary>
    string? NextStep();

    /// <summary>Whether the visit goes on without <paramref name="step"/> when its control does not come soon (<see cref="BotTour.OptionalStepPatienceSeconds"/>).</summary>
    bool IsOptional(string step) => false;
}
