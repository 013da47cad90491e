using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The coin counter's animation: when it starts, the object swells and fades out over
/// <see cref="duration"/>, and its last moment calls <see cref="DeleteObjAfterAnim.DeleteObj"/>,
/// so the counter may start another one.
/// </summary>
public sealed class CoinUiAnimation : Component
{
    public float duration = 0.6f;

    /// <summary>The scale the object swells to.</summary>
    public float endScale = 1.6f;

    protected override void Start()
    {
        var group = GetComponent<CanvasGroup>();
        var remover = GetComponent<DeleteObjAfterAnim>();
        group?.TweenAlpha(0f, duration);
        Transform.TweenLocalScale(endScale, duration).OnComplete(() =>
        {
            if (remover is not null) remover.DeleteObj();
            else Scene.Destroy(GameObject);
        });
    }

    protected override void OnDestroy()
    {
        Transform.KillTweens();
        GetComponent<CanvasGroup>()?.KillTweens();
    }
}
