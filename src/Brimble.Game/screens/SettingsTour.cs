namespace Brimble.Game;

/// <summary>
/// The bot's visit of the settings on its tour (<see cref="BotTour"/>): it opens them, flips the
/// vibration switch and flips it back, and takes the accessibility settings one turn of a cycle
/// further, so that a long headless run plays a good while with each of them on: from the plain
/// settings (UI size 100 %) it turns the colour-safe paint and reduced motion on and the UI size to
/// 125 %; on the next visit the UI size goes to 150 %; on the one after it turns both switches off
/// and the UI size back to 100 %, where the run began. Then it closes the settings. Each step is
/// chosen from the settings as they stand when the visit reaches it.
/// </summary>
public sealed class SettingsTour : IBotTourPlan
{
    private readonly Queue<string> steps = new();
    private bool planned, accessibilityPlanned;

    public string? NextStep()
    {
        if (!planned)
        {
            planned = true;
            steps.Enqueue(BotTour.SettingsOpen);
            steps.Enqueue(BotTour.SettingsVibration);
            steps.Enqueue(BotTour.SettingsVibration);
        }
        if (steps.Count == 0 && !accessibilityPlanned)
        {
            // Planned once the panel is up, from the settings as they stand then.
            accessibilityPlanned = true;
            PlanAccessibility(Accessibility.Instance);
            steps.Enqueue(BotTour.SettingsClose);
        }
        return steps.Count > 0 ? steps.Dequeue() : null;
    }

    private void PlanAccessibility(Accessibility? settings)
    {
        if (settings is null) return;
        int size = settings.uiScale;
        int last = Accessibility.UiScales[^1];
        // On the way up the switches are on; at the largest size they go off again.
        bool wantOn = size != last;
        if (settings.colorBlindPaint != wantOn) steps.Enqueue(BotTour.SettingsColorBlind);
        if (settings.reducedMotion != wantOn) steps.Enqueue(BotTour.SettingsReducedMotion);
        steps.Enqueue(BotTour.SettingsUiSize);
    }
}
