using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The HUD while playing: the percent caption and the painted percent type themselves in
/// behind their carets, the level's number shows as a message that types in, stays a second and
/// un-types, and the milestone points are revealed. The percent value is the text the level
/// manager writes as the balls paint.
/// </summary>
public sealed class GamePlayPanel : Component
{
    public const float TypeSeconds = 0.3f;
    public const float MessageTypeSeconds = 0.5f;
    public const float MessageStaySeconds = 1f;
    public const float CloseSeconds = 0.3f;
    public const string MessagePrefix = "LEVEL ";

    /// <summary>The percent caption; its text as composed is the content typed in.</summary>
    public Text? percentTitle;

    public GameObject? percentTitleCursor;

    /// <summary>The painted percent.</summary>
    public Text? percentText;

    public GameObject? percentTextCursor;

    /// <summary>The level-number message.</summary>
    public Text? message;

    /// <summary>The caption's content.</summary>
    public string percentTitleText = "";

    /// <summary>Resting anchored positions (with the transforms' depth).</summary>
    public Vector3 percentTitleNormalPos, percentTextNormalPos;

    /// <summary>Resting colours.</summary>
    public Color percentTitleColor, percentTextColor;

    /// <summary>The message's animation, kept after it completes.</summary>
    public Sequence messageSeq;

    private Sequence percentSeq;
    private Sequence closeSeq;

    protected override void OnDestroy()
    {
        messageSeq.Kill();
        percentSeq.Kill();
        closeSeq.Kill();
    }

    /// <summary>Stores the caption's content and the texts' resting places and colours, empties the texts, and hides the HUD.</summary>
    public void InitPanel()
    {
        if (percentTitle.Alive())
        {
            percentTitleText = percentTitle!.Value;
            percentTitle.Value = "";
        }
        SetActive(percentTitleCursor, false);
        SetActive(percentTextCursor, false);
        if (percentText.Alive()) percentText!.Value = "";
        if (message.Alive()) message!.Value = "";
        if (percentTitle.Alive())
        {
            percentTitleNormalPos = Position(percentTitle!);
            percentTitleColor = percentTitle!.Color;
        }
        if (percentText.Alive())
        {
            percentTextNormalPos = Position(percentText!);
            percentTextColor = percentText!.Color;
        }
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Opens the HUD: the milestone points are revealed; the caption types in (0.3 s), then the
    /// percent (0.3 s); the message "LEVEL n" types in (0.5 s), stays 1 s and un-types (0.5 s).
    /// </summary>
    public void OpenPanel()
    {
        GameObject.SetActive(true);
        var levels = LevelManager.Instance;
        levels?.ShowPoints();

        // A close still fading finishes first, so the texts are back in place and colour.
        closeSeq.Kill(complete: true);
        percentSeq.Kill();
        var seq = Scene.Tweens.Sequence();
        seq.AppendCallback(() =>
        {
            SetActive(percentTitleCursor, true);
            if (percentTitle.Alive()) percentTitle!.GameObject.SetActive(true);
        });
        if (percentTitle.Alive())
            seq.Append(percentTitle!.TweenText(percentTitleText, TypeSeconds).OnComplete(() => SetActive(percentTitleCursor, false)));
        seq.AppendCallback(() =>
        {
            SetActive(percentTextCursor, true);
            if (!percentText.Alive()) return;
            percentText!.Value = "";
            percentText.GameObject.SetActive(true);
        });
        if (percentText.Alive())
        {
            string value = ((int)(levels?.percent ?? 0f)).ToString(CultureInfo.InvariantCulture);
            seq.Append(percentText!.TweenText(value, TypeSeconds).OnComplete(() => SetActive(percentTextCursor, false)));
        }
        percentSeq = seq;

        messageSeq.Kill();
        if (!message.Alive()) return;
        string level = MessagePrefix + (levels?.currentLevel ?? 1).ToString(CultureInfo.InvariantCulture);
        var m = Scene.Tweens.Sequence().SetAutoKill(false);
        m.Append(message!.TweenText(level, MessageTypeSeconds).SetEase(Ease.Linear));
        m.AppendInterval(MessageStaySeconds);
        // Back from the end of the typing: the message has stayed its second and un-types.
        m.OnComplete(() => messageSeq.Goto(MessageTypeSeconds).PlayBackwards());
        messageSeq = m;
    }

    /// <summary>
    /// Closes the HUD: the percent hides at once, the caption and the percent fade out (0.3 s), and
    /// then both are hidden, emptied and put back in place and colour. The HUD itself stays active.
    /// </summary>
    public void ClosePanel()
    {
        percentSeq.Kill();
        if (percentText.Alive()) percentText!.GameObject.SetActive(false);
        closeSeq.Kill();
        var seq = Scene.Tweens.Sequence();
        bool first = true;
        foreach (var t in Texts())
        {
            var move = t.Rect.TweenAnchoredPositionX(0f, CloseSeconds);
            seq = first ? seq.Append(move) : seq.Join(move);
            seq.Join(t.TweenAlpha(0f, CloseSeconds));
            first = false;
        }
        if (first) seq.AppendInterval(CloseSeconds);
        seq.OnComplete(Restore);
        closeSeq = seq;
    }

    private IEnumerable<Text> Texts()
    {
        if (percentTitle.Alive()) yield return percentTitle!;
        if (percentText.Alive()) yield return percentText!;
    }

    private void Restore()
    {
        SetActive(percentTitleCursor, false);
        SetActive(percentTextCursor, false);
        if (percentTitle.Alive()) Reset(percentTitle!, percentTitleNormalPos, percentTitleColor);
        if (percentText.Alive()) Reset(percentText!, percentTextNormalPos, percentTextColor);
    }

    private static void Reset(Text text, Vector3 position, Color color)
    {
        text.GameObject.SetActive(false);
        text.Rect.AnchoredPosition = new Vector2(position.X, position.Y);
        text.Transform.LocalPosition = text.Transform.LocalPosition with { Z = position.Z };
        text.Value = "";
        text.Color = color;
    }

    private static Vector3 Position(Text text)
    {
        var p = text.Rect.AnchoredPosition;
        return new Vector3(p.X, p.Y, text.Transform.LocalPosition.Z);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Alive()) go!.SetActive(active);
    }
}
