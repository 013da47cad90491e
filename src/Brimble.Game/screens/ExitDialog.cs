using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The yes/no dialog the back key brings up over the game: yes quits
/// (<see cref="MenuManager.ExitDialogYes"/>), no only closes it. Its title, message and button
/// labels are set where the scene is composed. It pops in over 0.2 s and blocks the pointer to
/// everything beneath while it shows.
/// </summary>
public sealed class ExitDialog : Component
{
    public const float PopSeconds = 0.2f;

    /// <summary>The dialog's fade, on its root.</summary>
    public CanvasGroup? group;

    /// <summary>The card that pops in.</summary>
    public RectTransform? card;

    public Text? titleText;
    public Text? messageText;
    public Button? yesButton;
    public Button? noButton;

    /// <summary>The dialog is up.</summary>
    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Shows the dialog.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        if (group.Alive())
        {
            group!.KillTweens();
            group!.Alpha = 0f;
            group!.TweenAlpha(1f, PopSeconds);
        }
        if (card.Alive())
        {
            card!.Transform.KillTweens();
            card.Transform.LocalScale = new(0.85f);
            card.Transform.TweenLocalScale(1f, PopSeconds).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Closes the dialog at once.</summary>
    public void Close()
    {
        if (group.Alive()) group!.KillTweens();
        if (card.Alive()) card!.Transform.KillTweens(complete: true);
        GameObject.SetActive(false);
    }
}
