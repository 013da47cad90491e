using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Storage;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One look for the balls that the player can own and choose, standing as a 3D object on its
/// group's page of the skin panel. It keeps whether it is owned ("unlocked" + ID) and worn
/// ("selected" + ID) in the stored settings and rebuilds its look from them each time its page
/// shows: the locked look with its "?" (a gift box for a chest-only skin, and the day label of a
/// daily-bonus skin), or its ball model, which wobbles idly while the panel is up, and, when
/// worn, stands forward over its pulsing circle. Selecting it hands its mesh and ball effect to
/// the balls. Exactly one skin is worn at a time: every selection first unselects the others.
/// Writes that would store what is already stored are skipped.
/// </summary>
public sealed class Skin : Component
{
    public const string LockedLabel = "?";
    public const string DayLabelPrefix = "Day ";

    /// <summary>Local depth of the worn skin, towards the viewer.</summary>
    public const float SelectedDepth = -1.5f;

    public const float SelectSeconds = 0.5f;

    /// <summary>The circle's resting scale under the worn skin.</summary>
    public const float CircleScale = 0.5f;

    /// <summary>Local depth of a skin's hop during the random unlock, and the hop's time each way.</summary>
    public const float HopDepth = -1f, HopSeconds = 0.1f;

    /// <summary>One step of the chest reward's slow spin.</summary>
    public const float SpinStepSeconds = 5f;

    public int ID;

    /// <summary>The locked look of a skin that is not chest-only (shown by <see cref="GetSkinType"/>).</summary>
    public GameObject? openFromChestSkin;

    /// <summary>The locked look of a chest-only skin.</summary>
    public GameObject? buyableSkin;

    /// <summary>The skin's own price; only <see cref="canBuy"/> reads it.</summary>
    public int price;

    /// <summary>The "?" on a locked skin.</summary>
    public TextMesh? priceText;

    /// <summary>Range of each axis of the idle wobble, in degrees.</summary>
    public Vector2 rotateAngelRange;

    /// <summary>Range of the duration of one wobble step, in seconds.</summary>
    public Vector2 animDurationRange;

    /// <summary>The ball model (with the mesh the balls wear in its <see cref="SkinModel"/>).</summary>
    public GameObject? skinObject;

    /// <summary>The selection circle behind the skin.</summary>
    public Transform? skinCircle;

    /// <summary>The skin's icon, rendered from its model at load (none in a headless run).</summary>
    public Sprite? skinRend;

    /// <summary>The renderer of the locked look; switched off on unlock.</summary>
    public MeshRenderer? objMeshRenderer;

    /// <summary>The circle's pulse; on while the circle rests.</summary>
    public SkinCirclePulse? circleAnim;

    public SkinGroup? Group;
    public bool legendarySkin;
    public bool openFromChest;

    /// <summary>Locked, and the wallet holds at least <see cref="price"/>.</summary>
    public bool canBuy;

    public bool unlocked;
    public bool selected;

    /// <summary>The purchase effect attached to the skin, or none.</summary>
    public GameObject? skinParticle;

    public SphereController.LegendarySkinType type;
    public bool dailyBonus;
    public int unlockDay;

    /// <summary>The day label of a locked daily-bonus skin.</summary>
    public TextMesh? unlockLevelText;

    private bool lookChosen;
    private Func<Quaternion>? rotationGetter;
    private Action<Quaternion>? rotationSetter;
    private Action? wobbleStep;

    private static SkinManager? Manager => SkinManager.Instance;

    private static ISettingsStore? Store => GameContext.IsRunning ? GameContext.Current.Settings : null;

    protected override void Awake() => EnsureSkinType();

    /// <summary>Each time its page shows, the skin rebuilds its look from what is stored.</summary>
    protected override void OnEnable() => Load();

    protected override void OnDisable()
    {
        if (skinParticle.Alive()) Scene.Destroy(skinParticle!);
        skinParticle = null;
    }

    /// <summary>Chooses the locked look once: the gift box for a chest-only skin, the "?" ball for every other.</summary>
    public void GetSkinType()
    {
        lookChosen = true;
        if (openFromChest)
        {
            openFromChestSkin?.SetActive(false);
            buyableSkin?.SetActive(true);
            objMeshRenderer = buyableSkin?.GetComponentInChildren<MeshRenderer>(includeInactive: true) ?? objMeshRenderer;
        }
        else
        {
            openFromChestSkin?.SetActive(true);
            buyableSkin?.SetActive(false);
            objMeshRenderer = openFromChestSkin?.GetComponentInChildren<MeshRenderer>(includeInactive: true) ?? objMeshRenderer;
        }
    }

    /// <summary>
    /// Rebuilds the skin from the stored settings: owned when legendary, stored as unlocked (any
    /// value) or owned already; worn when stored as selected (1), or, with nothing stored, when
    /// the scene marks it; a skin stored as not selected (0) stands still; any other wobbles.
    /// </summary>
    public void Load()
    {
        EnsureSkinType();
        Init();
        var store = Store;
        if (legendarySkin || unlocked || (store?.Exists(StoredKeys.Unlocked(ID)) ?? false)) Unlock();
        var selectedKey = StoredKeys.Selected(ID);
        if (store?.Exists(selectedKey) ?? false)
        {
            if (store.GetInt(selectedKey) == 1) Select(false);
        }
        else if (selected)
        {
            Select(false);
        }
        else if (!legendarySkin)
        {
            Anim();
        }
    }

    /// <summary>Resets the look: the day label and the circle hidden; a legendary skin shows its model, any other its locked look with "?", the day rule applied.</summary>
    public void Init()
    {
        unlockLevelText?.GameObject.SetActive(false);
        skinCircle?.GameObject.SetActive(false);
        if (circleAnim is not null) circleAnim.Enabled = false;
        if (legendarySkin)
        {
            skinObject?.SetActive(true);
            priceText?.GameObject.SetActive(false);
            return;
        }
        skinObject?.SetActive(false);
        CheckSkinDay();
        if (skinCircle is not null) skinCircle.LocalScale = Vector3.Zero;
        if (priceText is not null)
        {
            priceText.Text = LockedLabel;
            priceText.GameObject.SetActive(!unlocked);
        }
        CheckBuyable();
    }

    /// <summary>A daily-bonus skin not yet owned is owned once the daily bonus has given <see cref="unlockDay"/> cards; until then it shows its day.</summary>
    public void CheckSkinDay()
    {
        if (!dailyBonus || unlocked) return;
        if (DailyBonusDay() >= unlockDay)
        {
            Unlock();
            unlockLevelText?.GameObject.SetActive(false);
            return;
        }
        if (unlockLevelText is null) return;
        unlockLevelText.Text = DayLabelPrefix + unlockDay.ToString(CultureInfo.InvariantCulture);
        unlockLevelText.GameObject.SetActive(true);
    }

    /// <summary>The daily bonus's day counter: the cards given so far, as stored ("day").</summary>
    public static int DailyBonusDay() => Store?.GetInt(StoredKeys.Day) ?? 0;

    public void CheckBuyable()
    {
        if (!unlocked && (GameController.Instance?.CheckPrice(price) ?? false)) CanBuy();
        else CannotBuy();
    }

    public void CanBuy() => canBuy = true;

    public void CannotBuy() => canBuy = false;

    /// <summary>Makes the skin owned (stored as "unlocked" + ID) and shows its model in place of the locked look.</summary>
    public void Unlock()
    {
        bool wasUnlocked = unlocked;
        unlocked = true;
        var store = Store;
        bool stored = store?.Exists(StoredKeys.Unlocked(ID)) ?? wasUnlocked;
        if (store is not null && !stored) store.SetMark(StoredKeys.Unlocked(ID));
        skinObject?.SetActive(true);
        buyableSkin?.SetActive(false);
        openFromChestSkin?.SetActive(false);
        if (objMeshRenderer is not null) objMeshRenderer.Enabled = false;
        unlockLevelText?.GameObject.SetActive(false);
        priceText?.GameObject.SetActive(false);
        canBuy = false;
        if (!stored) Manager?.SkinNewlyUnlocked();
    }

    /// <summary>
    /// The random unlock landed here: the purchase effect plays and stays on the skin, the skin is
    /// owned and, unless a legendary skin is worn, worn; the purchase is counted and the buyable
    /// state refreshed. A chest-only skin is never bought.
    /// </summary>
    public void BuySkin()
    {
        if (openFromChest) return;
        var manager = Manager;
        manager?.PlayBuyEffect(Transform);
        if (manager?.skinBuyParticlePrefab is { } prefab)
        {
            if (skinParticle.Alive()) Scene.Destroy(skinParticle!);
            var effect = Scene.Instantiate(prefab, Transform);
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Transform.LocalScale = Vector3.One;
            skinParticle = effect;
        }
        Unlock();
        if (!(manager?.selectedSkin?.legendarySkin ?? false)) Select(true);
        manager?.UnlockedSkinCount();
        manager?.CheckBuyable();
    }

    /// <summary>A tap on the skin: an owned skin is worn; a locked one makes the get-coin button flash.</summary>
    public void SelectSkin()
    {
        if (unlocked) Select(false);
        else Manager?.FlashGetCoinButton();
    }

    /// <summary>
    /// Wears the skin: a medium haptic, every other skin unselected, "selected" + ID stored as 1,
    /// its icon on the skin button, its mesh and effect on the balls; it stands forward over its
    /// circle, which after a purchase springs out (1, 0.4, then 0.5) and otherwise grows to 0.5,
    /// then pulses.
    /// </summary>
    public void Select(bool fromBuy)
    {
        MenuManager.Instance?.PlayHaptic(ImpactFeedback.Medium);
        var manager = Manager;
        manager?.UnselectAllSkin(this);
        MarkSelected();
        manager?.SetButtonIcon(skinRend);

        Transform.KillTweens();
        Transform.LocalRotation = Quaternion.Identity;
        if (manager is not null) manager.Wear(this);
        Transform.TweenLocalPositionZ(SelectedDepth, SelectSeconds);

        if (skinCircle is null) return;
        var circle = skinCircle;
        circle.KillTweens(complete: true);
        circle.GameObject.SetActive(true);
        var seq = Scene.Tweens.Sequence();
        if (fromBuy)
        {
            seq.Append(circle.TweenLocalScale(1f, 0.5f).SetEase(Ease.OutExpo));
            seq.Append(circle.TweenLocalScale(0.4f, 0.5f).SetEase(Ease.InQuart));
            seq.Append(circle.TweenLocalScale(CircleScale, 0.4f).SetEase(Ease.InOutSine));
        }
        else
        {
            seq.Append(circle.TweenLocalScale(CircleScale, 0.3f));
        }
        seq.SetTarget(circle);
        seq.OnComplete(() =>
        {
            if (circleAnim is not null) circleAnim.Enabled = true;
        });
    }

    /// <summary>The mysterious gift's choice: worn from now on (stored, on the skin button), without a show; the balls take it at the next load.</summary>
    public void SelectFromRV()
    {
        var manager = Manager;
        manager?.UnselectAllSkin(this);
        MarkSelected();
        manager?.SetButtonIcon(skinRend);
    }

    /// <summary>No longer worn ("selected" + ID stored as 0): the skin steps back and wobbles again, its circle shrinks away.</summary>
    public void UnSelect()
    {
        if (!selected) return;
        selected = false;
        if (Group is not null) Group.selected = false;
        SetSelectedStored(false);
        Transform.KillTweens(complete: true);
        Transform.TweenLocalPositionZ(0f, SelectSeconds).OnComplete(Anim);
        if (skinCircle is null) return;
        var circle = skinCircle;
        circle.KillTweens(complete: true);
        if (circleAnim is not null) circleAnim.Enabled = false;
        circle.TweenLocalScale(0f, 0.3f).OnComplete(() => circle.GameObject.SetActive(false));
    }

    /// <summary>The daily bonus's gift: owned, worn, and reported.</summary>
    public void UnlockLegSkin()
    {
        Unlock();
        Select(false);
        Analytics.instance?.LegendarySkin(ID);
    }

    /// <summary>
    /// One idle wobble step: towards a rotation whose three angles are drawn from
    /// <see cref="rotateAngelRange"/>, linear, over a time drawn from <see cref="animDurationRange"/>;
    /// the next step follows while the skin panel is up and the skin's page shows. Never on a
    /// legendary skin. Allocates nothing once the skin has wobbled once.
    /// </summary>
    public void Anim()
    {
        if (legendarySkin) return;
        Transform.KillTweens();
        rotationGetter ??= () => Transform.LocalRotation;
        rotationSetter ??= v => Transform.LocalRotation = v;
        wobbleStep ??= WobbleStepEnded;
        var target = MathUtil.Euler(
            Rng.Range(rotateAngelRange.X, rotateAngelRange.Y),
            Rng.Range(rotateAngelRange.X, rotateAngelRange.Y),
            Rng.Range(rotateAngelRange.X, rotateAngelRange.Y));
        float seconds = MathF.Max(0.01f, Rng.Range(animDurationRange.X, animDurationRange.Y));
        Scene.Tweens.To(rotationGetter, rotationSetter, target, seconds)
            .SetTarget(Transform).SetEase(Ease.Linear).OnComplete(wobbleStep);
    }

    /// <summary>Straightens the skin for the random unlock's show.</summary>
    public void InitForRandom()
    {
        Transform.KillTweens();
        Transform.TweenLocalRotation(Quaternion.Identity, HopSeconds);
    }

    /// <summary>One hop of the random unlock: forward to depth −1 and back, <paramref name="completeAction"/> running at the front.</summary>
    public void AnimForRandom(Action? completeAction)
    {
        var t = Transform;
        t.TweenLocalPositionZ(HopDepth, HopSeconds).OnComplete(() =>
        {
            completeAction?.Invoke();
            t.TweenLocalPositionZ(0f, HopSeconds);
        });
    }

    /// <summary>The chest reward's endless slow spin of the model, or its stop.</summary>
    public void RotateObj(bool rotate)
    {
        if (!skinObject.Alive()) return;
        var model = skinObject!.Transform;
        if (!rotate)
        {
            model.KillTweens();
            return;
        }
        var target = MathUtil.Euler(Rng.Range(0f, 180f), Rng.Range(0f, 180f), Rng.Range(0f, 180f));
        model.TweenLocalRotation(target, SpinStepSeconds).SetEase(Ease.Linear).OnComplete(() => RotateObj(true));
    }

    private void EnsureSkinType()
    {
        if (!lookChosen) GetSkinType();
    }

    private void WobbleStepEnded()
    {
        if (Manager is { } m && m.SkinPanelShown && GameObject.ActiveInHierarchy) Anim();
    }

    private void MarkSelected()
    {
        selected = true;
        if (Group is not null) Group.selected = true;
        SetSelectedStored(true);
    }

    private void SetSelectedStored(bool value)
    {
        var store = Store;
        if (store is null) return;
        var key = StoredKeys.Selected(ID);
        int want = value ? 1 : 0;
        if (store.Exists(key) && store.GetInt(key) == want) return;
        store.SetFlag(key, value);
    }
}
