namespace Brimble.Game;

/// <summary>
/// The bot's visit of the skin panel on its tour (<see cref="BotTour"/>): it opens the panel from
/// the start screen, pages back to the first page and on through every page the panel shows
/// (however many the remote configuration has left), and on each page taps a skin it does not
/// own (the get-coin button flashes) and one it owns (the balls put it on), through the skin's
/// place on screen as a player's finger would. Then it puts the skin it wore back on, buys a skin
/// by random unlock when the wallet can pay and a page still sells one (the bought skin is worn,
/// as after a player's purchase), and closes the panel. Each step is chosen from what the panel
/// shows once the last press has landed.
/// </summary>
public sealed class SkinTour : IBotTourPlan
{
    private enum Leg
    {
        Open,
        ToFirstPage,
        ToLastPage,
        WearAgain,
        Buy,
        Ok,
        Close,
        Done,
    }

    private readonly HashSet<SkinGroup> pagesSeen = new();
    private readonly Queue<string> taps = new();
    private Leg leg = Leg.Open;
    private bool opened;
    private Skin? worn;

    public string? NextStep()
    {
        if (leg == Leg.Open)
        {
            leg = Leg.ToFirstPage;
            return BotTour.SkinsOpen;
        }
        if (leg == Leg.Done) return null;
        var skins = SkinManager.Instance;
        // The panel did not open (or closed under the bot): its close button will not come, and
        // the stop is given up once the bot's patience runs out.
        if (skins is null || !skins.skinPanelOpened || skins.openedGroup is not { } page) return Finish(BotTour.SkinsClose);
        if (!opened)
        {
            opened = true;
            worn = skins.selectedSkin;
        }
        if (pagesSeen.Add(page)) QueueTaps(page);
        if (taps.Count > 0) return taps.Dequeue();

        int shown = skins.allSkinGroups.IndexOf(page);
        int last = skins.allSkinGroups.Count - 1;
        switch (leg)
        {
            case Leg.ToFirstPage:
                if (shown > 0) return BotTour.SkinsPrevious;
                leg = Leg.ToLastPage;
                goto case Leg.ToLastPage;
            case Leg.ToLastPage:
                if (shown < last) return BotTour.SkinsNext;
                leg = Leg.WearAgain;
                goto case Leg.WearAgain;
            case Leg.WearAgain:
                if (worn is { selected: false, Group: { } wornPage } && skins.allSkinGroups.IndexOf(wornPage) is int at and >= 0)
                {
                    if (Toward(at, shown) is { } arrow) return arrow;
                    leg = Leg.Buy;
                    return BotTour.SkinsTap(worn.ID);
                }
                leg = Leg.Buy;
                goto case Leg.Buy;
            case Leg.Buy:
                if (PageToBuyOn(skins) is int buyOn)
                {
                    if (Toward(buyOn, shown) is { } arrow) return arrow;
                    leg = Leg.Ok;
                    return BotTour.SkinsUnlockRandom;
                }
                return Finish(BotTour.SkinsClose);
            case Leg.Ok:
                leg = Leg.Close;
                return BotTour.SkinsOk;
            default:
                return Finish(BotTour.SkinsClose);
        }
    }

    private string Finish(string step)
    {
        leg = Leg.Done;
        return step;
    }

    /// <summary>On a page first shown: a skin not owned, then one owned but not worn, the first of each in the page's order.</summary>
    private void QueueTaps(SkinGroup page)
    {
        page.GetSkins();
        Skin? locked = null, owned = null;
        foreach (var s in page.skins)
        {
            if (!s.unlocked) locked ??= s;
            else if (!s.selected) owned ??= s;
        }
        if (locked is not null) taps.Enqueue(BotTour.SkinsTap(locked.ID));
        if (owned is not null) taps.Enqueue(BotTour.SkinsTap(owned.ID));
    }

    /// <summary>The first page that sells a skin, when the wallet can pay the price; null otherwise.</summary>
    private static int? PageToBuyOn(SkinManager skins)
    {
        if (!(GameController.Instance?.CheckPrice(skins.price) ?? false)) return null;
        for (int i = 0; i < skins.allSkinGroups.Count; i++)
        {
            var g = skins.allSkinGroups[i];
            if (g.Kind == SkinManager.SkinGroupType.common && g.CheckLockedSkin()) return i;
        }
        return null;
    }

    /// <summary>The arrow towards page <paramref name="page"/> from page <paramref name="shown"/>, or null once there.</summary>
    private static string? Toward(int page, int shown) =>
        page < shown ? BotTour.SkinsPrevious : page > shown ? BotTour.SkinsNext : null;
}
