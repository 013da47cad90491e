namespace Brimble.Engine.UI;

/// <summary>
/// The named sorting layers of the UI, from the bottom up. A canvas is drawn (and takes the
/// pointer) above every canvas of a lower layer and below every canvas of a higher one, whatever
/// their <see cref="Canvas.SortOrder"/>; the sort order only orders canvases within one layer.
/// The rule a screen follows to pick its layer: what only shows (texts and bars over the play
/// field) lies lowest, effects lie under controls, indicators that effects fly to lie over the
/// screens, and pop-ups and dialogs lie over everything. The 3D world, its particles included,
/// is always drawn beneath the whole UI.
/// </summary>
public enum UiLayer
{
    /// <summary>Texts and bars over the play field that take no press: the HUD, the word strip, the round dots.</summary>
    PlayField = 0,

    /// <summary>On-screen effects (streaming lines, banners sliding past): over the play field's texts, under every control.</summary>
    Effects = 1,

    /// <summary>Full screens with their controls: the start screen, the level's end, the screens that cover the play field.</summary>
    Screens = 2,

    /// <summary>Indicators that stay in sight over the screens and their effects, such as the coin counter the coins fly to.</summary>
    Indicators = 3,

    /// <summary>Pop-ups over the game that block what is beneath: settings, rating, consent.</summary>
    Popups = 4,

    /// <summary>Dialogs that ask a question over everything, pop-ups included, such as the exit dialog.</summary>
    Dialogs = 5,

    /// <summary>Short notices that never take a press, over even the dialogs.</summary>
    Notices = 6,

    /// <summary>Full-window covers that own the whole game while they show, such as a rewarded video and its debug screen.</summary>
    Cover = 7,
}
