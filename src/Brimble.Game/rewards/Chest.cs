using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// One chest of the chest screen's 3D scene. Closed, it wobbles idly with a "?" on its front;
/// opened (<see cref="Action"/>) it bursts, its body gives way to a backdrop with growing light
/// rays, and it shows its prize: the coin value with four coins thrown out and flying to the
/// counter (<see cref="CoinsAction"/>), or the won skin spinning in it (<see cref="SkinAction"/>).
/// It resets to closed each time it becomes active (each opening of the screen).
/// </summary>
public sealed class Chest : Component, ICoinChest
{
    public const string ClosedText = "?";
    public const float ClosedFontSize = 130f, CoinFontSize = 75f;

    /// <summary>Local units one font size unit of the 3D text stands for.</summary>
    public const float FontUnit = 0.01f;

    /// <summary>Where the text stands: the "?" on the closed chest's front, the amount in the middle of the opened chest's backdrop.</summary>
    public static readonly Vector3 ClosedTextAt = new(0f, -0.4f, -0.86f), PrizeTextAt = new(0f, 0f, -0.86f);

    /// <summary>The coins thrown out of a chest opened for coins; each adds 1 when it lands.</summary>
    public const int ThrownCoins = 4;

    /// <summary>How far the chest moves back as it opens: for coins and for a skin.</summary>
    public const float CoinsDepth = 1.25f, SkinDepth = 1.2f;

    public const float OpenMoveSeconds = 0.01f, CoinGrowSeconds = 0.2f, CoinScale = 0.5f;

    /// <summary>A ray's height is drawn from this range, its growth time from <see cref="RayMinSeconds"/> to <see cref="RayMaxSeconds"/>.</summary>
    public const float RayMinHeight = 0.5f, RayMaxHeight = 2f, RayMinSeconds = 1f, RayMaxSeconds = 3f;

    /// <summary>The won skin's show: out towards the viewer and back, a full turn, swelling and settling.</summary>
    public const float SkinHopDepth = -3f, SkinStepSeconds = 0.3f, SkinSwell = 2f, SkinRest = 0.8f, ParticleSwell = 2f;

    public TextMesh? text;
    public GameObject? blueBack;
    public Transform? linesParent;
    public ParticleSystem? particle;
    public Transform? coinParent;
    public Template? coinPrefab;
    public List<SpriteRenderer> lines = new();
    public List<Coin> coins = new();
    public Vector2 rotateAngelRange = new(-7f, 7f);
    public Vector2 animDurationRange = new(0.9f, 1.6f);
    public Material? blueMaterial;
    public Material? blackMaterial;
    public GameObject? skinObj;

    /// <summary>The chest's own closed look, hidden once it opens.</summary>
    public GameObject? mesh;

    /// <summary>The chest has been opened since the screen last opened.</summary>
    public bool Opened { get; private set; }

    /// <summary>The coins it was last opened for, or 0.</summary>
    public int LastCoins { get; private set; }

    /// <summary>The skin it was last opened for, or null.</summary>
    public Skin? LastSkin { get; private set; }

    public Transform? CoinParent => coinParent;

    // The wobble's steps go on for as long as the screen shows: made once, so a step allocates nothing.
    private readonly Action wobbleNext;
    private readonly Func<Quaternion> rotationGetter;
    private readonly Action<Quaternion> rotationSetter;

    public Chest()
    {
        wobbleNext = () =>
        {
            if (ChestManager.Instance?.PanelShowing ?? false) Anim();
        };
        rotationGetter = () => Transform.LocalRotation;
        rotationSetter = r => Transform.LocalRotation = r;
    }

    protected override void Awake()
    {
        if (linesParent.Alive() && lines.Count == 0)
            lines.AddRange(linesParent!.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
    }

    /// <summary>Each time it becomes active the chest is closed again and starts to wobble.</summary>
    protected override void OnEnable() => ResetChest();

    protected override void OnDestroy() => Transform.KillTweens();

    /// <summary>Closed again: no rays, back in place, the "?" on its front, no backdrop, no skin, its own look, no burst; the wobble starts.</summary>
    public void ResetChest()
    {
        foreach (var ray in lines)
        {
            if (!ray.Alive()) continue;
            ray.KillTweens();
            ray.Size = ray.Size with { Y = 0f };
        }
        Transform.KillTweens(complete: true);
        Transform.LocalPosition = Transform.LocalPosition with { Z = 0f };
        ShowText(ClosedText, ClosedFontSize, ClosedTextAt);
        blueBack?.SetActive(false);
        if (skinObj.Alive()) Scene.Destroy(skinObj!);
        skinObj = null;
        mesh?.SetActive(true);
        if (particle.Alive()) foreach (var p in particle!.GameObject.GetComponentsInChildren<ParticleSystem>()) p.Stop(clear: true);
        LetOldCoinsGo();
        Opened = false;
        LastCoins = 0;
        LastSkin = null;
        Anim();
    }

    /// <summary>One step of the idle wobble; the next follows while the chest screen shows.</summary>
    public void Anim()
    {
        var target = MathUtil.Euler(Draw(rotateAngelRange), Draw(rotateAngelRange), Draw(rotateAngelRange));
        Scene.Tweens.To(rotationGetter, rotationSetter, target, Rng.Range(animDurationRange.X, animDurationRange.Y))
            .SetTarget(Transform).SetEase(Ease.Linear).OnComplete(wobbleNext);
    }

    /// <summary>Opens the chest: the reward sparkles at it, it stops and stands square, its "?" goes, and its prize is drawn and given.</summary>
    public void Action()
    {
        ButtonParticle.Instance?.Play(Transform, ButtonParticle.Type.Chest3d, false);
        Transform.KillTweens();
        Transform.LocalRotation = Quaternion.Identity;
        text?.GameObject.SetActive(false);
        Opened = true;
        ChestManager.Instance?.GetPrize(this);
    }

    /// <summary>
    /// Opened for <paramref name="cost"/> coins: it opens with a medium impulse in its coin colours,
    /// shows the value, throws four coins that each add 1 as they land, and adds the rest at once
    /// (without the counter, which the coins refresh): exactly <paramref name="cost"/> in all. The
    /// coins of an earlier opening still in the air are let fly on, so none of them is lost.
    /// </summary>
    public void CoinsAction(int cost)
    {
        ActionAnim(CoinsDepth);
        MenuManager.Instance?.PlayHaptic(ImpactFeedback.Medium);
        SetMaterial(blueMaterial);
        LetOldCoinsGo();
        LastCoins = cost;
        LastSkin = null;
        ShowText(cost.ToString(CultureInfo.InvariantCulture), CoinFontSize, PrizeTextAt);
        int thrown = 0;
        if (coinPrefab is not null && coinParent.Alive())
        {
            for (int i = 0; i < ThrownCoins; i++)
            {
                var go = Scene.Instantiate(coinPrefab, coinParent);
                var coin = go.GetComponent<Coin>();
                if (coin is null)
                {
                    Scene.Destroy(go);
                    continue;
                }
                coin.forChest = true;
                coin.StopIdle();
                var t = go.Transform;
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.Zero;
                coin.shadow?.SetActive(false);
                coins.Add(coin);
                t.TweenLocalScale(CoinScale, CoinGrowSeconds);
                coin.CoinAnim(this);
                thrown++;
            }
        }
        else
        {
            Log.Error("A chest has no coin template or no place for its coins; its whole value is added at once.");
        }
        GameController.Instance?.GetCoin(cost - thrown, thrown == 0);
    }

    /// <summary>
    /// Opened for <paramref name="skin"/>: it opens with a heavy impulse in its skin colours; the
    /// skin is unlocked (and worn, unless a legendary skin is worn), and a copy of its ball hops
    /// out, turns, swells and settles to spin in the chest.
    /// </summary>
    public void SkinAction(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ActionAnim(SkinDepth);
        MenuManager.Instance?.PlayHaptic(ImpactFeedback.Heavy);
        SetMaterial(blackMaterial);
        LastSkin = skin;
        LastCoins = 0;
        skin.Unlock();
        if (!(SkinManager.Instance?.selectedSkin?.legendarySkin ?? false)) skin.Select(false);

        if (skinObj.Alive()) Scene.Destroy(skinObj!);
        skinObj = MysteriousGift.CopyOfBall(skin, Transform);
        if (ButtonParticle.Instance is { } sparkles) sparkles.Transform.TweenLocalScale(ParticleSwell, SkinStepSeconds);
        if (skinObj is null) return;
        var ball = skinObj.Transform;
        Scene.Tweens.Sequence()
            .Append(ball.TweenLocalPositionZ(SkinHopDepth, SkinStepSeconds))
            .Append(ball.TweenLocalPositionZ(0f, SkinStepSeconds))
            .SetTarget(ball);
        Scene.Tweens.To(() => 0f, a => ball.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathUtil.Deg2Rad), 360f, 2f * SkinStepSeconds)
            .SetTarget(ball);
        var spin = skinObj;
        Scene.Tweens.Sequence()
            .Append(ball.TweenLocalScale(SkinSwell, SkinStepSeconds))
            .Append(ball.TweenLocalScale(SkinRest, SkinStepSeconds))
            .AppendCallback(() =>
            {
                if (spin.Alive()) spin.AddComponent<Rotate>();
            })
            .SetTarget(ball);
    }

    /// <summary>Opens the lid: the chest moves back by <paramref name="depth"/> in a blink, then its body hides, the backdrop shows, the rays grow and it bursts.</summary>
    public void ActionAnim(float depth)
    {
        Transform.TweenLocalPositionZ(depth, OpenMoveSeconds).OnComplete(() =>
        {
            mesh?.SetActive(false);
            blueBack?.SetActive(true);
            LinesAction();
            if (particle.Alive()) particle!.Play();
        });
    }

    /// <summary>Each ray grows to a height drawn from 0.5 to 2 over 1 to 3 s, keeping its width.</summary>
    public void LinesAction()
    {
        foreach (var ray in lines)
        {
            if (!ray.Alive()) continue;
            var r = ray;
            r.KillTweens();
            Scene.Tweens.To(() => r.Size.Y, h => r.Size = r.Size with { Y = h }, Rng.Range(RayMinHeight, RayMaxHeight), Rng.Range(RayMinSeconds, RayMaxSeconds))
                .SetTarget(r);
        }
    }

    /// <summary>The coins of the last opening leave the chest's list; those still in the air fly on and pay.</summary>
    private void LetOldCoinsGo()
    {
        foreach (var coin in coins)
            if (coin.Alive() && coin.Collected && !coin.obj.Alive()) Scene.Destroy(coin.GameObject);
        coins.Clear();
    }

    private void ShowText(string value, float fontSize, Vector3 at)
    {
        if (!text.Alive()) return;
        text!.Text = value;
        text.Transform.LocalPosition = at;
        text.CharacterSize = fontSize * FontUnit;
        text.GameObject.SetActive(true);
    }

    /// <summary>The rays, the backdrop and both bursts take <paramref name="material"/>'s colour.</summary>
    private void SetMaterial(Material? material)
    {
        if (material is null) return;
        if (blueBack.Alive() && blueBack!.GetComponent<MeshRenderer>() is { } back) back.SharedMaterial = material;
        foreach (var ray in lines)
            if (ray.Alive()) ray.Color = material.Color;
        if (particle.Alive())
            foreach (var p in particle!.GameObject.GetComponentsInChildren<ParticleSystem>())
                p.StartColor = ParticleStartColor.Between(material.Color, Color.White);
    }

    private static float Draw(Vector2 range) => Rng.Range(range.X, range.Y);
}
