using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// A flat coin of the screen, one of a burst the menu scatters (<see cref="MenuManager.CreateCoinIcon"/>).
/// It wears the current theme's coin colour; <see cref="Action"/> sends it to the coin counter,
/// where it refreshes the wallet's text and disappears. The coins themselves were banked when
/// the burst was made.
/// </summary>
public sealed class CoinIcon : Component
{
    public const float FlySeconds = 0.5f;

    /// <summary>The coloured part of the icon.</summary>
    public Graphic? coloredPart;

    protected override void Awake()
    {
        if (coloredPart is null) return;
        var colors = ColorManager.Instance;
        if (colors?.currentColorPack is { } pack) coloredPart.Color = ColorManager.CoinColorOf(pack);
        else if (colors?.coinUiColoredPart is { } counter) coloredPart.Color = counter.Color;
    }

    protected override void OnDestroy()
    {
        if (GetComponent<RectTransform>() is { } rect) rect.KillTweens();
    }

    /// <summary>
    /// Flies to the wallet's coin target: re-parented under it where it stands on screen, turned
    /// and scaled back to rest, it moves to the target's middle in 0.5 s; then the counter is
    /// refreshed (<c>GetCoin(0, true)</c>) and the icon destroyed.
    /// </summary>
    public void Action()
    {
        var rect = GetComponent<RectTransform>();
        var target = GameController.Instance?.coinAnimParent;
        if (rect is null || !target.Alive())
        {
            GameController.Instance?.GetCoin(0, true);
            Scene.Destroy(GameObject);
            return;
        }
        var frame = rect.CanvasFrame();
        var local = frame.Local;
        var onCanvas = frame.ToCanvas(new Vector2(local.X + local.Width * rect.Pivot.X, local.Y + local.Height * rect.Pivot.Y));

        Transform.SetParent(target!.Transform, worldPositionStays: false);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        rect.SetAnchors(new Vector2(0.5f, 0.5f));
        var parentFrame = target.CanvasFrame();
        var p = parentFrame.Local;
        var middle = new Vector2(p.X + p.Width * 0.5f, p.Y + p.Height * 0.5f);
        rect.AnchoredPosition = parentFrame.ToLocal(onCanvas) - middle;
        rect.TweenAnchoredPosition(Vector2.Zero, FlySeconds).OnComplete(() =>
        {
            GameController.Instance?.GetCoin(0, true);
            Scene.Destroy(GameObject);
        });
    }
}
