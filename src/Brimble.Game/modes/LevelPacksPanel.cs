using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The level packs screen: the scrolling list of the packs (the children of <see cref="content"/>,
/// in display order), opened from the start screen's level packs button. Opening fades it in over
/// <see cref="panelOpenDuration"/> on the level packs' own colours, sends the platform far back
/// with the drag off, brings the camera near, makes the start screen's side buttons give way and
/// shows the "LEVEL PACKS" sticker; every pack's face is refreshed. Closing (its close button, the
/// back key, or a pack starting) undoes each of these. It also knows which pack is being played:
/// <see cref="levelPackSelected"/> from a pack's start until its last platform is taken, and
/// <see cref="currentLevelPack"/>, whose completed level it marks finished.
/// </summary>
public sealed class LevelPacksPanel : Component
{
    /// <summary>How far back the platform goes while the screen is up (a depth move of its own, which a platform built meanwhile does not cut short).</summary>
    public const float PlatformDepth = 60f;

    /// <summary>The size the start screen takes while the screen is up: taller than the view, so its title and buttons move off it.</summary>
    public static readonly System.Numerics.Vector2 StartPanelOpenSize = new(0f, 350f);

    public static LevelPacksPanel? Instance;

    /// <summary>The screen, faded in and out.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Parent of the pack buttons; its children are the packs, in display order.</summary>
    public Transform? content;

    /// <summary>Duration of every open and close movement, seconds.</summary>
    public float panelOpenDuration = 0.3f;

    /// <summary>A pack is being played: the next platform comes from <see cref="currentLevelPack"/>.</summary>
    public bool levelPackSelected;

    /// <summary>The pack being played (or last played).</summary>
    public LevelPack? currentLevelPack;

    private bool subscribed;

    protected override void Awake()
    {
        Instance = this;
        EventManager.OnLevelComplete += OnLevelComplete;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) EventManager.OnLevelComplete -= OnLevelComplete;
        subscribed = false;
        if (canvasGroup.Alive()) canvasGroup!.KillTweens();
        if (Instance == this) Instance = null;
    }

    /// <summary>The screen is up (or opening).</summary>
    public bool Showing => canvasGroup.Alive() && canvasGroup!.GameObject.ActiveSelf && canvasGroup.Alpha > 0f && canvasGroup.BlocksRaycasts;

    /// <summary>Set-up at the menu's creation: transparent and hidden.</summary>
    public void InitPanel()
    {
        if (!canvasGroup.Alive()) return;
        canvasGroup!.Alpha = 0f;
        canvasGroup.GameObject.SetActive(false);
    }

    /// <summary>Opens the screen from the start screen's button; without one it says so in the log.</summary>
    public void OpenPanel()
    {
        if (!canvasGroup.Alive())
        {
            Log.Info("The level packs have no screen in this scene.");
            return;
        }
        foreach (var pack in Packs()) pack.Init();
        var group = canvasGroup!;
        group.KillTweens();
        group.GameObject.SetActive(true);
        group.BlocksRaycasts = true;
        group.Interactable = true;
        group.TweenAlpha(1f, panelOpenDuration);

        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.Levels);
        var platform = PlatformController.Instance;
        if (platform is not null)
        {
            platform.enableControl = false;
            if (platform.platformParent.Alive()) platform.platformParent!.TweenLocalPositionZ(PlatformDepth, panelOpenDuration).SetTarget(Game.PlatformDepth.Moves);
        }
        MainCameraScript.Instance?.ChangeFieldOfView(true, panelOpenDuration);
        MoveStartPanel(true);
        MenuManager.Instance?.ShowSticker(Sticker.StickerType.levels);
    }

    /// <summary>Closes the screen: when a pack starts, from its close button and from the back key.</summary>
    public void ClosePanel()
    {
        if (!canvasGroup.Alive()) return;
        var group = canvasGroup!;
        group.KillTweens();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.TweenAlpha(0f, panelOpenDuration).OnComplete(() => group.GameObject.SetActive(false));

        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.LastOne);
        var platform = PlatformController.Instance;
        if (platform is not null && platform.platformParent.Alive())
            platform.platformParent!.TweenLocalPositionZ(0f, panelOpenDuration).SetTarget(Game.PlatformDepth.Moves).OnComplete(() => platform.enableControl = true);
        else if (platform is not null) platform.enableControl = true;
        MainCameraScript.Instance?.ChangeFieldOfView(false, panelOpenDuration);
        MoveStartPanel(false);
        MenuManager.Instance?.HideSticker();
    }

    /// <summary>The number of packs: the children of <see cref="content"/>.</summary>
    public int GetPacksCount() => content?.ChildCount ?? 0;

    /// <summary>
    /// Gives every pack under <see cref="content"/>, in child order, the videos-needed count of
    /// the same index, shown at the pack's next showing. The caller has checked that the list has
    /// one entry per child.
    /// </summary>
    public void SetPacksRWCounts(List<int> rwCountList)
    {
        ArgumentNullException.ThrowIfNull(rwCountList);
        if (content is null) return;
        int n = Math.Min(content.ChildCount, rwCountList.Count);
        for (int i = 0; i < n; i++)
            if (content.GetChild(i).GameObject.GetComponent<LevelPack>() is { } pack) pack.rwCount = rwCountList[i];
    }

    /// <summary>The packs under <see cref="content"/>, in display order.</summary>
    public IEnumerable<LevelPack> Packs()
    {
        if (content is null) yield break;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.GetComponent<LevelPack>() is { } pack) yield return pack;
    }

    /// <summary>A pack's level completed on its last platform: the pack is finished, and starts again from its first next time.</summary>
    private void OnLevelComplete()
    {
        if (LevelManager.Instance is not { levelPacksEnabled: true }) return;
        if (currentLevelPack is { } pack && !levelPackSelected && pack.platformId >= pack.platformCount) pack.MarkFinished();
    }

    private void MoveStartPanel(bool open)
    {
        var start = MenuManager.Instance?.startPanel;
        if (start is null) return;
        if (start.GetComponent<RectTransform>() is { } rect)
        {
            rect.KillTweens();
            rect.TweenSizeDelta(open ? StartPanelOpenSize : System.Numerics.Vector2.Zero, panelOpenDuration);
        }
        start.OnOpenSkinPanel(open, panelOpenDuration);
    }
}
