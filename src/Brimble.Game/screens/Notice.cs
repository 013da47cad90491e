using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// A short notice over everything, the dialogs included, that tells the player what could not be
/// done (no browser to open a page in, say): it fades in, stays <see cref="ShowSeconds"/> and fades
/// out, and never takes a press. A new notice replaces the one showing and starts its time again.
/// </summary>
public sealed class Notice : Component
{
    public const float FadeSeconds = 0.2f;
    public const float ShowSeconds = 3.5f;

    public static Notice? Instance;

    /// <summary>The notice's fade, on its root.</summary>
    public CanvasGroup? group;

    /// <summary>Its words.</summary>
    public Text? label;

    private Sequence shown;

    /// <summary>The notice is up (fading included).</summary>
    public bool IsShowing => GameObject.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        if (!shown.IsActive) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        shown.Kill();
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows <paramref name="message"/> for a few seconds; it is also written to the log.</summary>
    public void Show(string message)
    {
        Log.Info($"Notice shown: {message.Replace('\n', ' ')}");
        if (label.Alive()) label!.Value = message;
        shown.Kill();
        GameObject.SetActive(true);
        if (!group.Alive()) return;
        var g = group!;
        g.Alpha = 0f;
        shown = Scene.Tweens.Sequence().SetTarget(this)
            .Append(g.TweenAlpha(1f, FadeSeconds))
            .AppendInterval(ShowSeconds)
            .Append(g.TweenAlpha(0f, FadeSeconds))
            .OnComplete(() => GameObject.SetActive(false));
    }

    /// <summary>What the player is told when no browser could open <paramref name="url"/>, the page being <paramref name="what"/>.</summary>
    public static string NoBrowser(string what, string url) => $"No web browser could be opened.\n{what}: {url}";
}
