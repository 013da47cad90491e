using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

// The common skins' prices and their random unlock, and the get-coin button that pays a third of
// the price for a rewarded video.
public sealed partial class SkinManager
{
    /// <summary>The number of steps of a random unlock among two or more candidates; the last one is bought.</summary>
    public const int RandomSteps = 15;

    /// <summary>Where the get-coin button's shine rests while it does not sweep.</summary>
    public const float ShineRestX = 100f;

    /// <summary>The coin group's pop when the price rises.</summary>
    public const float CoinGroupPopScale = 2.5f;

    /// <summary>The get-coin button's flash: its scale, each way's time and the number of flashes.</summary>
    public const float FlashScale = 1.1f, FlashSeconds = 0.1f;
    public const int Flashes = 2;

    private bool loadAfterRandomUnlock;
    private Action? randomStep;
    private Action? getReward;
    private Sequence priceRiseSeq, flashSeq;

    /// <summary>A random unlock among several candidates is showing its hops.</summary>
    public bool RandomUnlockRunning { get; private set; }

    /// <summary>The get-coin amount from the current price: a third, rounded up to a whole hundred from 3000, to a whole ten from 30, as it is below.</summary>
    public void CalculateGetCoinButtonCost() => getCoinCount = GetCoinAmount(price);

    public static int GetCoinAmount(int price)
    {
        int g = price / 3;
        if (price >= 3000) return (g + 99) / 100 * 100;
        if (price >= 30) return (g + 9) / 10 * 10;
        return g;
    }

    /// <summary>
    /// Sets the random button by the wallet: active (pressable, shadowed, coloured coin, lively
    /// text) when the price can be paid, else inactive with the get-coin button calling for
    /// attention. Shows the price and works out the get-coin amount.
    /// </summary>
    public void CheckPrice()
    {
        if (GameController.Instance?.CheckPrice(price) ?? false)
        {
            SetRandomButtonPressable(true);
            if (randomButtonEvent is not null) randomButtonEvent.Enabled = false;
            randomButtonShadow?.SetActive(true);
            if (randomButtonCoinIconColoredPart.Alive() && skinColorPack is not null) randomButtonCoinIconColoredPart!.Color = skinColorPack.coinColor;
            if (animatedText is not null) animatedText.Enabled = true;
            StopGetMoreAnimator();
            if (getMoreButtonShine.Alive()) getMoreButtonShine!.AnchoredPosition = getMoreButtonShine.AnchoredPosition with { X = ShineRestX };
        }
        else
        {
            InactiveRandomButton();
            if (getMoreButtonAnimator is not null) getMoreButtonAnimator.Enabled = true;
        }
        if (priceTextOnButton.Alive()) priceTextOnButton!.Value = CoinText(price);
        CalculateGetCoinButtonCost();
    }

    /// <summary>The random button cannot be pressed: its own handlers off, the flash handler on, no shadow, a grey coin, still text.</summary>
    public void InactiveRandomButton()
    {
        SetRandomButtonPressable(false);
        if (randomButtonEvent is not null) randomButtonEvent.Enabled = true;
        randomButtonShadow?.SetActive(false);
        if (randomButtonCoinIconColoredPart.Alive()) randomButtonCoinIconColoredPart!.Color = coinIconInactiveColor;
        if (animatedText is not null)
        {
            animatedText.Enabled = false;
            animatedText.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    /// <summary>
    /// The random unlock bought its skin: the price is charged and climbs one step (staying at
    /// the last), stored; the buttons are set again and, after a moment, the coin group pops with
    /// the new price and get-coin amount.
    /// </summary>
    public void GetPrice()
    {
        if (priceID < 0 || priceID >= priceList.Count) return;
        GameController.Instance?.GetCoin(-price, true);
        if (priceID < priceList.Count - 1)
        {
            priceID++;
            Store?.SetInt(StoredKeys.PriceID, priceID);
        }
        price = priceList[priceID];
        CheckPrice();
        StopGetMoreAnimator();

        priceRiseSeq.Kill(complete: true);
        var seq = Scene.Tweens.Sequence();
        seq.AppendInterval(0.5f);
        if (coinGroup.Alive()) seq.Append(coinGroup!.Transform.TweenLocalScale(CoinGroupPopScale, 0.3f));
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() =>
        {
            if (priceTextOnButton.Alive()) priceTextOnButton!.Value = CoinText(price);
            if (getMorePriceText.Alive()) getMorePriceText!.Value = CoinText(getCoinCount);
            if (getMoreCoinIconColoredPart.Alive()) ButtonParticle.Instance?.Play(getMoreCoinIconColoredPart!.Transform, ButtonParticle.Type.SkinPrice, false);
        });
        seq.AppendInterval(0.5f);
        if (coinGroup.Alive()) seq.Append(coinGroup!.Transform.TweenLocalScale(1f, 0.2f));
        priceRiseSeq = seq;
    }

    /// <summary>
    /// The random button: buys one locked skin of the page shown at the current price. One
    /// candidate is bought at once; among more, the page's candidates straighten, are shuffled,
    /// and 14 hops of 0.1 s pass along a 15-step list before the 15th is bought. A page with no
    /// candidate changes nothing.
    /// </summary>
    public void UnlockRandomSkin()
    {
        if (RandomUnlockRunning || openedGroup is null) return;
        openedGroup.GetSkins();
        lockedSkinsList = new List<Skin>();
        foreach (var s in openedGroup.skins)
            if (!s.dailyBonus && !s.unlocked && !s.openFromChest && !s.selected) lockedSkinsList.Add(s);
        if (lockedSkinsList.Count == 0)
        {
            Log.Info($"Skins: the random unlock found no skin to buy on the page \"{openedGroup.Name}\"; nothing is bought.");
            return;
        }
        if (lockedSkinsList.Count == 1)
        {
            Bought(lockedSkinsList[0]);
            InactiveRandomButton();
            return;
        }
        foreach (var s in lockedSkinsList) s.InitForRandom();
        var keys = new Dictionary<Skin, float>();
        foreach (var s in lockedSkinsList) keys[s] = Rng.Range(0f, 1f);
        lockedSkinsList.Sort((a, b) => keys[a].CompareTo(keys[b]));
        randomList = BuildRandomList(lockedSkinsList);
        counter = 0;
        RandomUnlockRunning = true;
        RandomSelect();
    }

    /// <summary>The 15 steps over the shuffled candidates: the second first, each next one in turn, wrapping round; the last is the one bought.</summary>
    public static List<Skin> BuildRandomList(IReadOnlyList<Skin> shuffled)
    {
        var list = new List<Skin>(RandomSteps);
        int index = 0;
        for (int i = 0; i < RandomSteps; i++)
        {
            index++;
            if (index == shuffled.Count) index = 0;
            list.Add(shuffled[index]);
        }
        return list;
    }

    /// <summary>One step of the random unlock: a hop, whose arrival starts the next step; the last step buys.</summary>
    public void RandomSelect()
    {
        if (counter < 0 || counter >= randomList.Count)
        {
            RandomUnlockRunning = false;
            return;
        }
        var entry = randomList[counter];
        if (counter == randomList.Count - 1)
        {
            RandomUnlockRunning = false;
            Bought(entry);
            if (loadAfterRandomUnlock)
            {
                loadAfterRandomUnlock = false;
                Load();
            }
            return;
        }
        randomStep ??= RandomSelect;
        entry.AnimForRandom(randomStep);
        counter++;
        InactiveRandomButton();
    }

    /// <summary>The skin the random unlock lands on is bought, the random button updated, the price charged and raised; the OK button ends the show.</summary>
    private void Bought(Skin skin)
    {
        skin.BuySkin();
        openedGroup?.Buy();
        GetPrice();
        ShowOkButton(true);
    }

    /// <summary>The OK button after a random unlock: the show ends and the buying buttons come back; after the skin offer it closes the panel, and the next level starts.</summary>
    public void OnOkButton()
    {
        ShowOkButton(false);
        if (forceUnlockSkin && skinPanelOpened)
        {
            OnSkinButton();
            return;
        }
        if (openedGroup is not null)
        {
            ShowHideButtonsLayout(openedGroup.Kind);
            openedGroup.Buy();
        }
        CheckPrice();
    }

    /// <summary>The OK button takes the buying buttons' place while it shows.</summary>
    private void ShowOkButton(bool show)
    {
        okButton?.SetActive(show);
        if (show) buttonsLayout?.SetActive(false);
    }

    /// <summary>The get-coin button: a rewarded video pays <see cref="getCoinCount"/> coins.</summary>
    public void GetCoinButton()
    {
        getReward ??= GetReward;
        if (AdMobMediation.Instance is { } ads) ads.UserOptToWatchAd(Analytics.RvType.Skin, getReward);
        else Log.Warning("Skins: the get-coin button was pressed, but the scene has no rewarded videos.");
    }

    /// <summary>The get-coin video paid: reported, the effect plays, the coins fly to the wallet, and the buttons follow the wallet.</summary>
    public void GetReward()
    {
        Analytics.instance?.RV_Skin(Analytics.Action.Watched);
        if (getMoreButton.Alive()) ButtonParticle.Instance?.Play(getMoreButton!.Transform, ButtonParticle.Type.SkinButton, false);
        if (MenuManager.Instance is { } menu && getMoreCoinAnimParent.Alive()) menu.CreateCoinIcon(getMoreCoinAnimParent!.Transform, getCoinCount);
        else GameController.Instance?.GetCoin(getCoinCount, true);
        CheckPrice();
    }

    /// <summary>A tap on a locked skin or on the inactive random button: the get-coin button swells and settles, twice.</summary>
    public void FlashGetCoinButton()
    {
        if (!getMoreButton.Alive()) return;
        flashSeq.Kill(complete: true);
        var button = getMoreButton!;
        var seq = Scene.Tweens.Sequence();
        seq.Append(button.Transform.TweenLocalScale(FlashScale, FlashSeconds));
        seq.Append(button.Transform.TweenLocalScale(1f, FlashSeconds));
        seq.SetLoops(Flashes).SetTarget(button.Transform);
        flashSeq = seq;
    }

    /// <summary>A purchase by random unlock is counted and stored.</summary>
    public void UnlockedSkinCount()
    {
        unlockedSkinCount++;
        Store?.SetInt(StoredKeys.UnlockedSkinCount, unlockedSkinCount);
    }

    private void SetRandomButtonPressable(bool pressable)
    {
        if (!randomButton.Alive()) return;
        if (randomButton!.GetComponent<Button>() is { } button)
        {
            button.Interactable = pressable;
            button.Enabled = pressable;
        }
    }

    private void StopGetMoreAnimator()
    {
        if (getMoreButtonAnimator is null) return;
        getMoreButtonAnimator.Enabled = false;
        getMoreButtonAnimator.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>Coins as the buttons write them: plain digits.</summary>
    public static string CoinText(int coins) => coins.ToString(CultureInfo.InvariantCulture);
}
