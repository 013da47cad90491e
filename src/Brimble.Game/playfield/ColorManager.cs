using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Applies the colour themes. A new platform asks for the automatic choice (<see cref="ColorPackType.Null"/>);
/// the screens that cover the play field ask for their own pack while open and for
/// <see cref="ColorPackType.LastOne"/> when they close. A theme sets the background's colour and
/// texture (which scrolls slowly and endlessly), the colours of the finish effects and the coin colours.
/// The last play theme is remembered so that closing a screen brings it back.
/// </summary>
public sealed class ColorManager : Component
{
    public enum ColorPackType
    {
        Null = 0,
        Random = 1,
        Bonus = 2,
        Special = 3,
        SkinChestPanel = 4,
        LastOne = 5,
        Mysterious = 6,
        ForceUnlockSkin = 7,
        ForceUnlockLegendarySkin = 8,
        Chest = 9,
        DailyBonus = 10,
        Levels = 11,
    }

    /// <summary>One leg of the background scroll, in seconds.</summary>
    public const float ScrollLegSeconds = 10f;

    /// <summary>How long the background takes to turn to a new colour.</summary>
    public const float ColorSeconds = 0.5f;

    public static ColorManager? Instance;

    public List<ColorPack> colorPacks = new();
    public ColorPack? currentColorPack;

    /// <summary>The play field's pack: the one shown, or, while a screen's pack shows over it, the play pack waiting for the screen's close.</summary>
    public ColorPack? PlayPack => ScreenPackShowing ? lastColorPack ?? currentColorPack : currentColorPack;
    public ColorPack? startColorPack;
    public ColorPack? bonusColorPack;
    public ColorPack? mysteriousGiftPack;
    public ColorPack? forceUnlockSkinPack;
    public ColorPack? forceUnlockLegendarySkinPack;
    public ColorPack? skinColorPack;
    public ColorPack? chestColorPack;
    public ColorPack? dailyBonusColorPack;
    public ColorPack? levelsColorPack;
    public MeshRenderer? backgroundRenderer;
    public List<BackTexture> backTextures = new();
    public Graphic? coinUiColoredPart;
    public Material? coin3DColoredPartMaterial;
    public Material? coin3DShadowMaterial;
    public ColorPack? lastColorPack;
    public BackTexture? lastBackTexture;
    public ColorPackType lastPackType = ColorPackType.Null;
    public GameObject? bonusParticle;
    public ParticleSystem? doneParticle;
    public List<ParticleSystem> finishParticles = new();
    public bool Test;
    public ColorPack? testColorPack;
    public BackTexture? testBackTexture;
    public Sequence backAnimSeq;
    public bool bonus;

    private Tween offsetLoop;

    /// <summary>The background's own material (the renderer's copy), or null without a background.</summary>
    public Material? BackgroundMaterial => backgroundRenderer.Alive() ? backgroundRenderer!.Material : null;

    protected override void Awake()
    {
        Instance = this;
        InitSequence();
        Test = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The endless scroll of the background texture: its offset goes to (0, 1), (1, 0), (0, −1)
    /// and (−1, 0), ten seconds each at an even pace, and starts over. The texture repeats, so
    /// the jump back to the start does not show.
    /// </summary>
    public void InitSequence()
    {
        var mat = BackgroundMaterial;
        if (mat is null) return;
        var tweens = Scene.Tweens;
        backAnimSeq = tweens.Sequence()
            .Append(OffsetTo(tweens, mat, new Vector2(0f, 1f)))
            .Append(OffsetTo(tweens, mat, new Vector2(1f, 0f)))
            .Append(OffsetTo(tweens, mat, new Vector2(0f, -1f)))
            .Append(OffsetTo(tweens, mat, new Vector2(-1f, 0f)))
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Applies the pack for a kind of request (see <see cref="ColorPackType"/>).</summary>
    public void GetColorPack(ColorPackType type)
    {
        bonusParticle?.SetActive(false);
        switch (type)
        {
            case ColorPackType.Null:
            {
                var platform = PlatformController.Instance;
                bool levelPack = platform?.levelPack ?? false;
                int level = LevelManager.Instance?.currentLevel ?? 0;
                if (level == 1 && !levelPack)
                {
                    Apply(startColorPack, GetRandomBackTexture(), false, type);
                }
                else if (platform?.bonus ?? false)
                {
                    GetColorPack(ColorPackType.Bonus);
                }
                else if (LettersController.Instance?.specialPlatform ?? false)
                {
                    GetColorPack(ColorPackType.Special);
                }
                else if (!levelPack)
                {
                    if (Apply(GetRandomColorPack(), GetRandomBackTexture(), false, type)) lastPackType = ColorPackType.Null;
                }
                else
                {
                    var pack = MenuManager.Instance?.levelPacksPanel?.currentLevelPack?.CurrentLetterPack?.ColorPack;
                    Apply(pack, pack?.BackTexture, false, type);
                }
                break;
            }
            case ColorPackType.Bonus:
                if (Apply(bonusColorPack, null, false, type))
                {
                    lastPackType = ColorPackType.Bonus;
                    bonusParticle?.SetActive(!ScreenPackShowing);
                }
                break;
            case ColorPackType.Special:
            {
                var pack = LettersController.Instance?.currentLetterPack?.ColorPack;
                if (Apply(pack, pack?.BackTexture, false, type)) lastPackType = ColorPackType.Special;
                break;
            }
            case ColorPackType.SkinChestPanel:
                Apply(skinColorPack, lastBackTexture, true, type);
                break;
            case ColorPackType.LastOne:
                if (lastColorPack is null)
                {
                    // Nothing to go back to, but the screen asking has closed.
                    ScreenPackShowing = false;
                    break;
                }
                restoring = true;
                try
                {
                    if (lastPackType is ColorPackType.Bonus or ColorPackType.Special) GetColorPack(lastPackType);
                    else Apply(lastColorPack, lastBackTexture, false, type);
                }
                finally
                {
                    restoring = false;
                }
                break;
            case ColorPackType.Mysterious:
                Apply(mysteriousGiftPack, mysteriousGiftPack?.BackTexture, true, type);
                break;
            case ColorPackType.ForceUnlockSkin:
                Apply(forceUnlockSkinPack, forceUnlockSkinPack?.BackTexture, true, type);
                break;
            case ColorPackType.ForceUnlockLegendarySkin:
                Apply(forceUnlockLegendarySkinPack, forceUnlockLegendarySkinPack?.BackTexture, true, type);
                break;
            case ColorPackType.Chest:
                Apply(chestColorPack, chestColorPack?.BackTexture, true, type);
                break;
            case ColorPackType.DailyBonus:
                Apply(dailyBonusColorPack, dailyBonusColorPack?.BackTexture, true, type);
                break;
            case ColorPackType.Levels:
                Apply(levelsColorPack, lastBackTexture, true, type);
                break;
        }
    }

    /// <summary>Shows a pack; a play pack (<paramref name="isitSkinChestPanel"/> false) is also remembered as the last one.</summary>
    public void SetColorPack(ColorPack colorPack, BackTexture? backTexture, bool isitSkinChestPanel)
    {
        currentColorPack = colorPack;
        ScreenPackShowing = isitSkinChestPanel;
        if (!isitSkinChestPanel)
        {
            lastColorPack = colorPack;
            if (backTexture is not null) lastBackTexture = backTexture;
        }

        var gradient = colorPack.doneParticleStartColor;
        if (doneParticle.Alive()) doneParticle!.StartColor = ParticleStartColor.OverCycle(gradient);
        foreach (var p in finishParticles)
            if (p.Alive()) p.StartColor = ParticleStartColor.RandomFrom(gradient);

        var mat = BackgroundMaterial;
        if (mat is not null)
        {
            var tweens = Scene.Tweens;
            if (backTexture is not null)
            {
                bool light = colorPack.colorScheme == ColorPack.ColorScheme.Light || colorPack.special;
                mat.MainTexture = light ? backTexture.textureLight : backTexture.textureDark;
                mat.MainTextureOffset = backTexture.offset;
                mat.MainTextureScale = backTexture.tiling;
                if (backTexture.moveOnlyUp)
                {
                    backAnimSeq.Kill(complete: true);
                    // A second upward scroll replaces the first instead of fighting it.
                    offsetLoop.Kill();
                    offsetLoop = tweens.To(() => mat.MainTextureOffset, v => mat.MainTextureOffset = v, new Vector2(0f, -1f), ScrollLegSeconds)
                        .SetRelative()
                        .SetEase(Ease.Linear)
                        .SetLoops(-1, LoopType.Yoyo)
                        .SetTarget(mat);
                }
                else if (!backAnimSeq.IsActive || !backAnimSeq.IsPlaying)
                {
                    backAnimSeq.Kill(complete: true);
                    tweens.Kill(mat, complete: true);
                    InitSequence();
                }
            }
            else
            {
                backAnimSeq.Kill(complete: true);
                tweens.Kill(mat, complete: true);
                mat.MainTexture = null;
            }
        }
        SetColors(colorPack);
    }

    /// <summary>The background turns to the pack's colour; the coin icons take the pack's coin colour, and the 3D coin its enamel and shadow made from it.</summary>
    public void SetColors(ColorPack colorPack)
    {
        var mat = BackgroundMaterial;
        var target = colorPack.backgroundMaterial.Color;
        if (mat is not null)
            Scene.Tweens.To(() => mat.Color, c => mat.Color = c, target, ColorSeconds).SetTarget(mat);
        var c = CoinColorOf(colorPack);
        if (colorPack.skin && SkinManager.Instance?.getMoreCoinIconColoredPart is { } icon) icon.Color = c;
        if (coinUiColoredPart is not null) coinUiColoredPart.Color = c;
        // The 3D coin wears the colour as an enamel star and a soft tinted shadow: in the colour
        // itself they would read as holes in the coin and the platform on a background of it.
        if (coin3DColoredPartMaterial is not null) coin3DColoredPartMaterial.Color = CoinModel.EnamelOf(c);
        if (coin3DShadowMaterial is not null) coin3DShadowMaterial.Color = CoinModel.ShadowOf(c);
    }

    /// <summary>The coin colour of a pack: its own on the bonus, skin, chest and daily bonus packs, the background colour on the others.</summary>
    public static Color CoinColorOf(ColorPack pack) =>
        pack.bonus || pack.skin || pack.chest || pack.dailyBonus ? pack.coinColor : pack.backgroundMaterial.Color;

    public ColorPack? GetRandomColorPack() => colorPacks.Count == 0 ? null : colorPacks[Rng.Range(0, colorPacks.Count)];

    public BackTexture? GetRandomBackTexture() => backTextures.Count == 0 ? null : backTextures[Rng.Range(0, backTextures.Count)];

    private bool Apply(ColorPack? pack, BackTexture? texture, bool isitSkinChestPanel, ColorPackType request)
    {
        if (pack is null)
        {
            Log.Warning($"No colour pack for the {request} request; the theme stays as it is.");
            return false;
        }
        if (!isitSkinChestPanel && ScreenPackShowing && !restoring)
        {
            // A platform built under a screen (the daily bonus at launch): its pack waits for the screen's close.
            lastColorPack = pack;
            if (texture is not null) lastBackTexture = texture;
            return true;
        }
        SetColorPack(pack, texture, isitSkinChestPanel);
        return true;
    }

    /// <summary>A screen's pack shows: a play pack asked for meanwhile is kept as the last one, shown when the screen asks for it back.</summary>
    public bool ScreenPackShowing { get; private set; }

    private bool restoring;

    private static Tween OffsetTo(TweenManager tweens, Material mat, Vector2 end) =>
        tweens.To(() => mat.MainTextureOffset, v => mat.MainTextureOffset = v, end, ScrollLegSeconds).SetEase(Ease.Linear);
}
