using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One titled group of the gallery: a header and a grid of items under it, sized to its rows.
/// It opens for good once as many gallery levels have been played as its <see cref="unlockLevel"/>
/// (looked at each time it is shown), stored under its object's name followed by "unlocked";
/// while locked its header shows a lock and the levels played against the levels needed.
/// </summary>
public sealed class GallaryGroup : Component
{
    /// <summary>The group's number, sent with the group-unlock event.</summary>
    public int id;

    /// <summary>The group whose header is the gallery's title.</summary>
    public bool titleGroup;

    /// <summary>The group is open.</summary>
    public bool unlocked;

    /// <summary>Gallery levels played that open the group.</summary>
    public int unlockLevel;

    /// <summary>The group's header; its height is the grid's top padding.</summary>
    public RectTransform? title;

    /// <summary>Progress on a locked group's header: levels played, a slash, levels needed.</summary>
    public Text? titlText;

    /// <summary>The header's locked and unlocked looks (on the title group, its locked look is the gallery's title).</summary>
    public GameObject? titleLock, titleUnlock;

    /// <summary>The lock badge with the progress, shown only while the group is locked.</summary>
    public GameObject? lockBadge;

    /// <summary>The grid of items: cell size, spacing, a fixed number of columns, and the header's room on top.</summary>
    public GridLayout? _gridLayoutGroup;

    /// <summary>The group's rectangle, sized to its content.</summary>
    public RectTransform? _rectTransform;

    /// <summary>The group's items, in hierarchy order.</summary>
    public List<Gallary> allGallarys = new();

    /// <summary>The group's object name: the stem of its stored key.</summary>
    public string Key => GameObject.Name;

    /// <summary>
    /// Fetches its parts and its items, opens itself when stored open, lays its grid out under
    /// the header and returns its height: the header, then each row of cells with its spacing.
    /// </summary>
    public float SetGroupSize()
    {
        _rectTransform ??= GetComponent<RectTransform>();
        _gridLayoutGroup ??= GetComponent<GridLayout>();
        GetGallarys();
        Load();
        var grid = _gridLayoutGroup;
        if (grid is null || _rectTransform is null)
        {
            Log.Error($"Gallery group {Key} has no grid or no rectangle; it takes no room.");
            return 0f;
        }
        int top = (int)(title.Alive() ? title!.SizeDelta.Y : 0f);
        grid.Padding = grid.Padding with { Top = top };
        return LayOut(grid.Columns);
    }

    /// <summary>
    /// Lays the grid out in <paramref name="columns"/> columns (at least one) under the header, for
    /// the group's width of the moment, and returns the group's height: the header, then each row
    /// of cells with its spacing.
    /// </summary>
    public float LayOut(int columns)
    {
        var grid = _gridLayoutGroup;
        if (grid is null || _rectTransform is null) return 0f;
        grid.Columns = Math.Max(1, columns);
        float top = grid.Padding.Top;
        // The header is one of the grid's children, kept out of its layout.
        int rows = (int)Math.Ceiling((Transform.ChildCount - 1) / (double)grid.Columns);
        float height = top + (int)(rows * (grid.CellSize.Y + grid.Spacing.Y));
        _rectTransform.SizeDelta = new System.Numerics.Vector2(0f, height);
        grid.Layout();
        // The items never move while the width stays: the grid is laid out and left off, so that a frame of the gallery costs nothing for it.
        grid.Enabled = false;
        return height;
    }

    /// <summary>The group's items, each given its number and its group.</summary>
    public List<Gallary> GetGallarys()
    {
        allGallarys = new List<Gallary>();
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<Gallary>() is { } item)
            {
                item.InitGallary(this);
                allGallarys.Add(item);
            }
        return allGallarys;
    }

    /// <summary>Opens the group when it is already open or stored open.</summary>
    public void Load()
    {
        bool stored = GameContext.IsRunning && GameContext.Current.Settings.Exists(StoredKeys.GallaryGroupUnlocked(Key));
        LockUnlockGroup(unlocked || stored);
    }

    /// <summary>
    /// Each showing: enough gallery levels played open the group (stored; the group-unlock event
    /// goes once for the whole gallery), and the header and items take its state.
    /// </summary>
    protected override void OnEnable()
    {
        Log.Diagnostic("ON ENABLE");
        var gallery = GallaryManager.Instance;
        if (gallery is not null && gallery.playedGallaryCount >= unlockLevel)
        {
            if (GameContext.IsRunning && !GameContext.Current.Settings.Exists(StoredKeys.EventSent))
            {
                Analytics.instance?.OnGalleryGroupUnlock(id);
                GameContext.Current.Settings.SetText(StoredKeys.EventSent, "true");
            }
            unlocked = true;
            GallaryManager.SetMark(StoredKeys.GallaryGroupUnlocked(Key));
        }
        LockUnlockGroup(unlocked);
    }

    /// <summary>
    /// Open: every item opens, and the header shows its open look (the title group keeps the
    /// gallery's title). Locked: every item locks, and the header shows the lock with the gallery
    /// levels played against <see cref="unlockLevel"/> (the same count the group opens by, and the banner counts down).
    /// </summary>
    public void LockUnlockGroup(bool unlock)
    {
        if (unlock)
        {
            foreach (var item in allGallarys) item.Unlock();
            titleLock?.SetActive(titleGroup);
            titleUnlock?.SetActive(!titleGroup);
        }
        else
        {
            foreach (var item in allGallarys) item.Lock();
            titleLock?.SetActive(true);
            titleUnlock?.SetActive(false);
            if (titlText.Alive()) titlText!.Value = $"{GallaryManager.Instance?.playedGallaryCount ?? 0}/{unlockLevel}";
        }
        lockBadge?.SetActive(!unlock);
    }

    /// <summary>Every item's button takes presses (<paramref name="enable"/>) or not.</summary>
    public void EnableDisableButtons(bool enable)
    {
        foreach (var item in allGallarys)
            if (item.button.Alive()) item.button!.Interactable = enable;
    }

    /// <summary>The group's items played so far (each reloaded from the store first).</summary>
    public int PlayedGallaryCounter()
    {
        int n = 0;
        foreach (var item in allGallarys)
        {
            item.Load();
            if (item.played) n++;
        }
        return n;
    }
}
