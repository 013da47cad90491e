using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// The 3D gift of one showing of the mysterious gift, made anew for each: a closed ball that
/// tumbles slowly in its ring and glow. Opened (<see cref="ActionAnim"/>) it bursts onto a yellow
/// backdrop with growing rays, and decides and pays its contents at once
/// (<see cref="GetGiftType"/>): the first locked chest-only skin (always on the install's first
/// gift that can give one, afterwards by a chance that grows with the candidates), or 50 to 99
/// coins, 15 of them flying to the counter.
/// </summary>
public sealed class MysteriousGift : Component
{
    public const int FlyingCoins = 15, MinCoins = 50, MaxCoins = 99;

    /// <summary>Where the thrown coins go (inside a ball of this radius), how long each throw takes, and their size there.</summary>
    public const float CoinSpread = 15f, CoinThrowMinSeconds = 0.2f, CoinThrowMaxSeconds = 0.5f, CoinGrowSeconds = 0.3f, CoinScale = 3f;

    public const float OpenSeconds = 0.1f, RayMinHeight = 5f, RayMaxHeight = 18f, RayMinSeconds = 2f, RayMaxSeconds = 5f;

    /// <summary>The won skin's swell and rest, its steps, and one step of its slow tumble.</summary>
    public const float SkinSwell = 15f, SkinRest = 6f, SkinStepSeconds = 0.3f, SkinTumbleSeconds = 5f;

    public Vector2 rotateAngelRange = new(0f, 360f);
    public float animDuration = 3f;
    public Transform? ball;
    public Transform? circle;
    public SpriteRenderer? blur;
    public SpriteRenderer? shine;
    public ParticleSystem? startParticle;
    public GameObject? yellowBack;
    public ParticleSystem? boomParticle;
    public Transform? linesParent;
    public List<SpriteRenderer> lines = new();
    public Template? coinPrefab;
    public Transform? coinParent;
    public TextMesh? price;
    public List<Coin> coins = new();
    public List<Skin> skins = new();
    public GameObject? skinObj;

    /// <summary>What the gift gave: its coins (0 before or for a skin) and its skin (or none).</summary>
    public int WonCoins { get; private set; }
    public Skin? WonSkin { get; private set; }

    // The tumble goes on for as long as the screen shows: its delegates made once, so a step allocates nothing.
    private readonly Action tumbleNext;
    private readonly Func<Quaternion> ballGetter;
    private readonly Action<Quaternion> ballSetter;
    private readonly Action skinNext;
    private readonly Func<Quaternion> skinGetter;
    private readonly Action<Quaternion> skinSetter;

    public MysteriousGift()
    {
        tumbleNext = () =>
        {
            if (MysteriousGiftManager.Instance?.PanelShowing ?? false) Anim();
        };
        ballGetter = () => ball!.LocalRotation;
        ballSetter = r => ball!.LocalRotation = r;
        skinNext = RotateObj;
        skinGetter = () => skinObj!.Transform.LocalRotation;
        skinSetter = r => skinObj!.Transform.LocalRotation = r;
    }

    protected override void Awake()
    {
        if (linesParent.Alive() && lines.Count == 0)
            lines.AddRange(linesParent!.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        price?.GameObject.SetActive(false);
        yellowBack?.SetActive(false);
        foreach (var ray in lines)
            if (ray.Alive()) ray.Size = ray.Size with { Y = 0f };
    }

    protected override void Start() => skins = SkinManager.Instance?.GetSkinForChest() ?? new List<Skin>();

    protected override void OnDestroy()
    {
        if (ball.Alive()) ball!.KillTweens();
        if (skinObj.Alive()) skinObj!.Transform.KillTweens();
        foreach (var ray in lines)
            if (ray.Alive()) ray.KillTweens();
    }

    /// <summary>One step of the idle tumble: the ball turns to a random orientation over <see cref="animDuration"/>, linear; the next step follows while the gift's screen shows.</summary>
    public void Anim()
    {
        if (!ball.Alive()) return;
        var b = ball!;
        b.KillTweens();
        var target = MathUtil.Euler(Draw(), Draw(), Draw());
        Scene.Tweens.To(ballGetter, ballSetter, target, animDuration).SetTarget(b).SetEase(Ease.Linear).OnComplete(tumbleNext);
    }

    /// <summary>
    /// Opens the gift: the sparkles stop, the ring and the glow go over 0.1 s as the gift moves to
    /// <paramref name="targetZ"/>; then the ball hides, the yellow backdrop shows, the rays grow
    /// and it bursts. The contents are decided and paid at once.
    /// </summary>
    public void ActionAnim(float targetZ)
    {
        if (startParticle.Alive()) startParticle!.Stop();
        circle?.TweenLocalScale(0f, OpenSeconds);
        blur?.TweenAlpha(0f, OpenSeconds);
        shine?.TweenAlpha(0f, OpenSeconds);
        Transform.TweenLocalPositionZ(targetZ, OpenSeconds).OnComplete(() =>
        {
            ball?.GameObject.SetActive(false);
            yellowBack?.SetActive(true);
            LinesAction();
            if (boomParticle.Alive()) boomParticle!.Play();
        });
        GetGiftType();
    }

    /// <summary>Each ray grows to a height drawn from 5 to 18 over 2 to 5 s (ease-out quartic), keeping its width.</summary>
    public void LinesAction()
    {
        foreach (var ray in lines)
        {
            if (!ray.Alive()) continue;
            var r = ray;
            Scene.Tweens.To(() => r.Size.Y, h => r.Size = r.Size with { Y = h }, Rng.Range(RayMinHeight, RayMaxHeight), Rng.Range(RayMinSeconds, RayMaxSeconds))
                .SetEase(Ease.OutQuart).SetTarget(r);
        }
    }

    /// <summary>
    /// Decides and pays the contents: the first candidate skin on the install's first gift; coins
    /// when there is no candidate; otherwise the skin when a draw from 0 to 99 falls under
    /// <see cref="PercentForSkin"/> and it is still locked, else coins.
    /// </summary>
    public void GetGiftType()
    {
        bool first = MysteriousGiftManager.Instance?.firstGift ?? false;
        if (first && skins.Count > 0)
        {
            SkinAction(skins[0]);
            return;
        }
        if (skins.Count == 0 || Rng.Range(0, 100) >= PercentForSkin() || skins[0].unlocked)
        {
            CoinAction();
            return;
        }
        SkinAction(skins[0]);
    }

    /// <summary>The chance in percent of a skin, by the number of candidates.</summary>
    public int PercentForSkin() => PercentForSkin(skins.Count);

    public static int PercentForSkin(int candidates) => candidates switch
    {
        > 15 => 20,
        >= 13 => 17,
        >= 10 => 15,
        >= 7 => 13,
        >= 4 => 10,
        _ => 3,
    };

    /// <summary>The skin: a heavy impulse; unlocked and worn; a copy of its ball swells out of the gift, settles and tumbles on.</summary>
    public void SkinAction(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        WonSkin = skin;
        MenuManager.Instance?.PlayHaptic(ImpactFeedback.Heavy);
        skin.Unlock();
        skin.SelectFromRV();
        skinObj = CopyOfBall(skin, Transform);
        if (skinObj is null) return;
        var t = skinObj.Transform;
        Scene.Tweens.Sequence()
            .Append(t.TweenLocalScale(SkinSwell, SkinStepSeconds))
            .Append(t.TweenLocalScale(SkinRest, SkinStepSeconds))
            .AppendCallback(RotateObj)
            .SetTarget(t);
    }

    /// <summary>One step of the won skin's tumble: to a random orientation (each angle 0 to 180) over 5 s, linear, and again.</summary>
    public void RotateObj()
    {
        if (!skinObj.Alive()) return;
        var target = MathUtil.Euler(Rng.Range(0f, 180f), Rng.Range(0f, 180f), Rng.Range(0f, 180f));
        Scene.Tweens.To(skinGetter, skinSetter, target, SkinTumbleSeconds).SetTarget(skinObj!.Transform).SetEase(Ease.Linear).OnComplete(skinNext);
    }

    /// <summary>Coins: 15 thrown out and flying to the counter (1 each), and a drawn 50 to 99 in all, shown; the rest added at once.</summary>
    public void CoinAction()
    {
        CreateCoins();
        foreach (var coin in coins)
        {
            var t = coin.Transform;
            var to = t.LocalPosition + InsideUnitSphere() * CoinSpread;
            var c = coin;
            Scene.Tweens.Sequence()
                .Append(t.TweenLocalPosition(to, Rng.Range(CoinThrowMinSeconds, CoinThrowMaxSeconds)))
                .Join(t.TweenLocalScale(CoinScale, CoinGrowSeconds))
                .AppendCallback(() =>
                {
                    if (c.Alive()) c.CoinAnim(1f, true);
                })
                .SetTarget(t);
        }
        int amount = Rng.RangeInclusive(MinCoins, MaxCoins);
        WonCoins = amount;
        if (price.Alive())
        {
            price!.Text = amount.ToString(CultureInfo.InvariantCulture);
            price.GameObject.SetActive(true);
        }
        GameController.Instance?.GetCoin(amount - coins.Count, coins.Count == 0);
    }

    /// <summary>The coins of a payout: any earlier ones go, and 15 new ones wait at the gift's middle, unscaled, their idle off.</summary>
    public void CreateCoins()
    {
        DeleteOldCoins();
        if (coinPrefab is null || !coinParent.Alive()) return;
        for (int i = 0; i < FlyingCoins; i++)
        {
            var go = Scene.Instantiate(coinPrefab, coinParent);
            if (go.GetComponent<Coin>() is not { } coin)
            {
                Scene.Destroy(go);
                continue;
            }
            coin.forChest = true;
            coin.StopIdle();
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.Zero;
            coin.shadow?.SetActive(false);
            coins.Add(coin);
        }
    }

    /// <summary>The coins of an earlier payout go; those still on their way are paid first, so none is lost.</summary>
    public void DeleteOldCoins()
    {
        foreach (var coin in coins)
        {
            if (!coin.Alive()) continue;
            if (!coin.Collected) coin.CoinAnim(0f, true);
            Scene.Destroy(coin.GameObject);
        }
        coins.Clear();
    }

    private float Draw() => Rng.Range(rotateAngelRange.X, rotateAngelRange.Y);

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A copy of the skin's ball under <paramref name="parent"/> at its middle, on its layer; null when the skin has no ball.</summary>
    public static GameObject? CopyOfBall(Skin skin, Transform parent)
    {
        var model = skin.skinObject;
        var filter = model.Alive() ? model!.GetComponent<MeshFilter>() : null;
        var look = model.Alive() ? model!.GetComponent<MeshRenderer>() : null;
        if (filter?.Mesh is null || look is null)
        {
            Log.Warning($"Skin {skin.ID.ToString(CultureInfo.InvariantCulture)} has no ball to show; its reward shows without it.");
            return null;
        }
        var copy = new GameObject(parent.Scene, "Won Skin " + skin.ID.ToString(CultureInfo.InvariantCulture), parent) { Layer = parent.GameObject.Layer };
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        copy.AddComponent<MeshFilter>().Mesh = filter.Mesh;
        copy.AddComponent<MeshRenderer>().SharedMaterial = look.SharedMaterial;
        return copy;
    }
}
