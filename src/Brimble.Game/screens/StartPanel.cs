using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The start screen shown before each level: the title types itself in behind a caret, the
/// sub-title fades and slides in, the tutorial hint rises into place, and the side buttons
/// (skins and level packs on the right, settings and gallery on the left) slide in 70 units from
/// the screen's edges. One sequence, built once, opens the screen played forward (1 s) and closes
/// it played backwards at double speed (0.5 s); the action handed to <see cref="ClosePanel"/>
/// runs when the screen has closed.
/// </summary>
public sealed class StartPanel : Component
{
    /// <summary>How far the side buttons stand off their resting place while the screen is closed.</summary>
    public const float SideOffset = 70f;

    /// <summary>How far below its resting place the tutorial hint waits.</summary>
    public const float TutorDrop = 80f;

    public const float SlideSeconds = 0.5f;

    /// <summary>The title; its text as composed is the content typed in.</summary>
    public Text? title;

    /// <summary>The caret shown while the title types.</summary>
    public GameObject? titleCursor;

    public Text? subTitle;

    /// <summary>The tutorial hint, which holds the figure-of-eight marker.</summary>
    public CanvasGroup? tutor;

    public RectTransform? skinButton;
    public RectTransform? settingsButton;
    public RectTransform? levelPacksButton;
    public RectTransform? galleryButton;

    /// <summary>The sub-title's resting anchored X.</summary>
    public float subTitleTargetPosX;

    /// <summary>The hint's resting anchored Y.</summary>
    public float tutorTargetPosY;

    /// <summary>The title's content.</summary>
    public string titleText = "";

    /// <summary>The opening has finished and the screen is up.</summary>
    public bool panelOpened;

    /// <summary>The opening, played forward to open and backwards to close; kept paused between uses.</summary>
    public Sequence panelAnim;

    /// <summary>What runs when the screen has closed.</summary>
    public Action? actionOnClosePanel;

    /// <summary>The play button's group: it fades in with the side buttons and takes no press while faded out.</summary>
    public CanvasGroup? playGroup;

    /// <summary>Frames the platform into the screen's free room: it runs in with the opening's first half second and back out with the closing.</summary>
    public PlayFieldFraming? framing;

    private bool enabledOnce;
    private Sequence gallaryAnim;

    /// <summary>The side buttons, right side first.</summary>
    private IEnumerable<RectTransform> SideButtons()
    {
        if (skinButton.Alive()) yield return skinButton!;
        if (levelPacksButton.Alive()) yield return levelPacksButton!;
        if (settingsButton.Alive()) yield return settingsButton!;
        if (galleryButton.Alive()) yield return galleryButton!;
    }

    private static float RestingOffset(RectTransform button, StartPanel panel) =>
        ReferenceEquals(button, panel.skinButton) || ReferenceEquals(button, panel.levelPacksButton) ? SideOffset : -SideOffset;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        if (GameController.Instance?.gallaryMode ?? false) LevelPacksEnabler(false);
    }

    protected override void OnDestroy()
    {
        panelAnim.Kill();
        gallaryAnim.Kill();
    }

    /// <summary>
    /// Sets the screen up closed: the title empty, the sub-title transparent at X 0, the hint
    /// transparent and lowered, the side buttons off their places; builds the opening; and hides
    /// the screen.
    /// </summary>
    public void InitPanel()
    {
        if (title.Alive())
        {
            titleText = title!.Value;
            title.Value = "";
        }
        ShowCursor(false);
        if (subTitle.Alive())
        {
            var r = subTitle!.Rect;
            subTitleTargetPosX = r.AnchoredPosition.X;
            r.AnchoredPosition = r.AnchoredPosition with { X = 0f };
            subTitle.Color = subTitle.Color with { A = 0f };
        }
        RectTransform? tutorRect = tutor.Alive() ? tutor!.GetComponent<RectTransform>() : null;
        if (tutor.Alive())
        {
            tutor!.Alpha = 0f;
            if (tutorRect is not null)
            {
                tutorTargetPosY = tutorRect.AnchoredPosition.Y;
                tutorRect.AnchoredPosition = tutorRect.AnchoredPosition with { Y = tutorTargetPosY - TutorDrop };
            }
        }
        foreach (var b in SideButtons())
        {
            b.AnchoredPosition = b.AnchoredPosition with { X = RestingOffset(b, this) };
            SetInteractable(b, false);
        }
        if (playGroup.Alive()) playGroup!.Alpha = 0f;

        panelAnim.Kill();
        var seq = Scene.Tweens.Sequence().SetAutoKill(false).Pause();
        seq.AppendCallback(() => ShowCursor(true));
        bool first = true;
        foreach (var b in SideButtons())
        {
            var t = b.TweenAnchoredPositionX(0f, SlideSeconds);
            seq = first ? seq.Append(t) : seq.Join(t);
            first = false;
        }
        if (title.Alive())
        {
            var type = title!.TweenText(titleText, SlideSeconds);
            seq = first ? seq.Append(type) : seq.Join(type);
            first = false;
        }
        if (playGroup.Alive())
        {
            var fade = playGroup!.TweenAlpha(1f, SlideSeconds);
            seq = first ? seq.Append(fade) : seq.Join(fade);
            first = false;
        }
        if (framing.Alive())
        {
            var frame = framing!;
            frame.weight = 0f;
            // The framing moves the camera's lens: a swing, cut short under reduced motion.
            var t = Scene.Tweens.To(() => 0f, w => frame.weight = w, 1f, SlideSeconds).SetMotion();
            seq = first ? seq.Append(t) : seq.Join(t);
            first = false;
        }
        if (first) seq.AppendInterval(SlideSeconds);

        bool second = true;
        if (subTitle.Alive())
        {
            seq.Append(subTitle!.TweenAlpha(1f, SlideSeconds));
            seq.Join(subTitle!.Rect.TweenAnchoredPositionX(subTitleTargetPosX, SlideSeconds));
            second = false;
        }
        if (tutor.Alive())
        {
            var fade = tutor!.TweenAlpha(1f, SlideSeconds);
            seq = second ? seq.Append(fade) : seq.Join(fade);
            if (tutorRect is not null) seq.Join(tutorRect.TweenAnchoredPositionY(tutorTargetPosY, SlideSeconds));
            second = false;
        }
        if (second) seq.AppendInterval(SlideSeconds);
        seq.AppendCallback(() => ShowCursor(true));
        seq.OnComplete(Opened).OnRewind(Closed);
        panelAnim = seq;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Opens the screen (1 s), unless it is already up; a screen that is closing is not
    /// interrupted. The skin catalogue reloads and sets the skin button's notification dot.
    /// </summary>
    public void OpenPanel()
    {
        if (panelOpened) return;
        GameObject.SetActive(true);
        if (playGroup.Alive()) playGroup!.BlocksRaycasts = true;
        panelAnim.Restart();
        SkinManager.Instance?.CheckBuyable();
    }

    /// <summary>
    /// The gallery edition's start screen: the title types in, then the sub-title fades and
    /// slides in; the side buttons and the hint stay hidden. When the whole screen is already up
    /// or opening (the gallery's first opening starts its first item at once, which opens it),
    /// it is left as it is: its play button is what the player needs.
    /// </summary>
    public void OpenPanelForGallary()
    {
        if (panelOpened || panelAnim.IsPlaying) return;
        GameObject.SetActive(true);
        if (playGroup.Alive())
        {
            playGroup!.Alpha = 0f;
            playGroup.BlocksRaycasts = false;
        }
        gallaryAnim.Kill();
        var seq = Scene.Tweens.Sequence();
        if (title.Alive()) seq.Append(title!.TweenText(titleText, SlideSeconds));
        else seq.AppendInterval(SlideSeconds);
        if (subTitle.Alive())
        {
            seq.Append(subTitle!.TweenAlpha(1f, SlideSeconds));
            seq.Join(subTitle!.Rect.TweenAnchoredPositionX(subTitleTargetPosX, SlideSeconds));
        }
        gallaryAnim = seq;
    }

    /// <summary>
    /// Closes the screen: the opening plays backwards, at double speed once it had finished, and
    /// <paramref name="action"/> (or, when null, the action given before) runs when it is closed.
    /// A screen whose opening has not moved yet closes at once.
    /// </summary>
    public void ClosePanel(Action? action)
    {
        if (skinButton.Alive()) SetInteractable(skinButton!, false);
        if (action is not null) actionOnClosePanel = action;
        if (!panelAnim.IsActive)
        {
            Closed();
            return;
        }
        if (panelAnim.Elapsed <= 0f && !panelAnim.IsComplete)
        {
            panelAnim.Pause();
            Closed();
            return;
        }
        panelAnim.PlayBackwards();
    }

    /// <summary>
    /// The side buttons make way for the skin or level packs screen (<paramref name="open"/>) or
    /// come back, over <paramref name="duration"/>; the tutorial hint over the platform, the
    /// title and the sub-title fade out and back with them.
    /// </summary>
    public void OnOpenSkinPanel(bool open, float duration)
    {
        foreach (var b in SideButtons())
        {
            b.KillTweens();
            b.TweenAnchoredPositionX(open ? RestingOffset(b, this) : 0f, duration);
        }
        if (tutor.Alive())
        {
            tutor!.KillTweens();
            tutor!.TweenAlpha(open ? 0f : 1f, duration);
        }
        // The title and sub-title give the top of the view to the screen that opens.
        foreach (var text in (ReadOnlySpan<Text?>)[title, subTitle])
        {
            if (!text.Alive()) continue;
            text!.KillTweens(complete: true);
            text!.TweenAlpha(open ? 0f : 1f, duration);
        }
    }

    /// <summary>The level packs button shows only when level packs are on and the game is not the gallery edition.</summary>
    public void LevelPacksEnabler(bool enable)
    {
        if (!levelPacksButton.Alive()) return;
        bool show = enable && !(GameController.Instance?.gallaryMode ?? false);
        levelPacksButton!.GameObject.SetActive(show);
    }

    private void Opened()
    {
        panelOpened = true;
        foreach (var b in SideButtons()) SetInteractable(b, true);
        ShowCursor(false);
        panelAnim.TimeScale = 2f;
    }

    private void Closed()
    {
        panelOpened = false;
        ShowCursor(false);
        if (playGroup.Alive()) playGroup!.BlocksRaycasts = false;
        GameObject.SetActive(false);
        panelAnim.TimeScale = 1f;
        actionOnClosePanel?.Invoke();
    }

    private void ShowCursor(bool show)
    {
        if (titleCursor.Alive()) titleCursor!.SetActive(show);
    }

    private static void SetInteractable(RectTransform button, bool interactable)
    {
        if (button.GetComponent<Button>() is { } b) b.Interactable = interactable;
    }
}
