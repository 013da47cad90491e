using System.Collections;
using System.Text.Json;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The consent screen and the first start of the menu. At launch, unless the player agreed on
/// this screen before ("showed" stored true), the country lookup of <see cref="geolocation"/> is
/// asked; a device in one of <see cref="gdprCountries"/> sees the consent screen, which blocks
/// the game until the agree toggle is on and play is pressed. Any other answer, no answer within
/// the time limit, or an answer that cannot be read starts the menu at once and stores nothing,
/// so the next launch asks again.
/// </summary>
public sealed class GDPR : Component
{
    public static GDPR? Instance;

    /// <summary>The consent screen.</summary>
    public GameObject? GDPRPanel;

    /// <summary>The page with more text, opened from the consent screen.</summary>
    public GameObject? morePage;

    public Toggle? agreeButtonToggle;
    public Image? agreeButtonShadow;
    public Image? agreeButtonBack;
    public Image? agreeToggleBack;
    public Text? agreeButtonText;

    /// <summary>The border shown once agreed.</summary>
    public Image? agreeButtonBorder;

    public Color agreeButtonBackSelectedCol = Color.White;
    public Color agreeButtonBackDeselectedCol = Color.White;
    public Color agreeToggleBackSelectedCol = Color.White;
    public Color agreeToggleBackDeselectedCol = Color.White;
    public Color agreeButtonTextSelectedCol = Color.Black;
    public Color agreeButtonTextDeselectedCol = Color.Black;

    /// <summary>The running agree animation.</summary>
    public Sequence agree;

    /// <summary>The play button; it can be pressed only once agreed.</summary>
    public Button? playButton;
    public Image? playButtonShadow;
    public Image? playButtonBack;
    public Color playButtonActiveColor = Color.White;
    public Color playButtonDeactiveColor = Color.White;

    /// <summary>Seconds of every agree animation step.</summary>
    public float duration = 0.2f;

    /// <summary>The consent screen was shown in this run.</summary>
    public bool showed;

    /// <summary>The countries (ISO 3166-1 alpha-2) whose players are asked for consent.</summary>
    public List<string> gdprCountries;

    /// <summary>Where the country is asked, with its time limit and answer cap.</summary>
    public GeolocationDefinition geolocation = new();

    /// <summary>The publisher's privacy-policy page.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>The buttons of the screen that answer a press with <see cref="ButtonSelect"/> and <see cref="ButtonUnselect"/>.</summary>
    public List<Button> feedbackButtons = new();

    /// <summary>The country lookup of this launch, once sent.</summary>
    public WebRequest? countryRequest;

    private readonly Dictionary<Button, bool> heldBefore = new();

    public GDPR()
    {
        gdprCountries =
        [
            "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT",
            "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB", "IS", "LI", "NO", "GP", "GF", "MQ", "YT", "RE", "MF",
        ];
    }

    /// <summary>The consent screen is on screen.</summary>
    public bool PanelShown => GDPRPanel.Alive() && GDPRPanel!.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        GDPRPanel?.SetActive(false);
        morePage?.SetActive(false);
        SetPlayButtonUsable(false);
        agreeButtonToggle?.SetIsOnWithoutNotify(false);
        SetAlpha(agreeButtonShadow, 1f);
        SetAlpha(agreeButtonBorder, 0f);
        if (agreeButtonBack is not null) agreeButtonBack.Color = agreeButtonBackDeselectedCol;
        if (agreeToggleBack is not null) agreeToggleBack.Color = agreeToggleBackDeselectedCol;
        if (agreeButtonText is not null) agreeButtonText.Color = agreeButtonTextDeselectedCol;
        SetAlpha(playButtonShadow, 0f);
        if (playButtonBack is not null) playButtonBack.Color = playButtonDeactiveColor;
        agreeButtonToggle?.OnValueChanged.AddListener(_ => AgreeButtonSelect());
    }

    protected override void Start() => CheckCountry();

    protected override void Update()
    {
        foreach (var button in feedbackButtons)
        {
            if (!button.Alive()) continue;
            bool held = button.IsPointerDown && button.IsPointerInside;
            heldBefore.TryGetValue(button, out bool was);
            if (held == was) continue;
            heldBefore[button] = held;
            if (held) ButtonSelect(button);
            else ButtonUnselect(button);
        }
    }

    protected override void OnDestroy()
    {
        agree.Kill();
        if (Instance == this) Instance = null;
    }

    /// <summary>At start: skip the lookup when consent was given before, otherwise ask for the country.</summary>
    public void CheckCountry()
    {
        var settings = GameContext.Current.Settings;
        if (settings.GetFlag(StoredKeys.Showed))
        {
            StartMenu();
            return;
        }
        try
        {
            countryRequest = GameContext.Current.WebGet.Get(geolocation.url, geolocation.ToLimits(), Scene);
        }
        catch (Exception e)
        {
            Log.Error("Consent: the country lookup could not be sent; the menu starts without the consent screen", e);
            StartMenu();
            return;
        }
        StartRoutine(Corout(countryRequest));
    }

    /// <summary>Waits for the country answer, then shows the consent screen for a listed country or starts the menu.</summary>
    public IEnumerator Corout(WebRequest webRequest)
    {
        while (!webRequest.IsDone) yield return null;

        if (webRequest.Result != WebRequestResult.Success)
        {
            Log.Info($"Consent: the country lookup failed ({webRequest.Error}); the menu starts without the consent screen.");
            StartMenu();
            yield break;
        }

        string? country = CountryCode(webRequest.Text);
        if (country is not null && gdprCountries.Contains(country))
        {
            Log.Info($"Consent: country {country} asks for consent; showing the consent screen.");
            GDPRPanel?.SetActive(true);
            showed = true;
        }
        if (!PanelShown)
        {
            if (country is not null) Log.Info($"Consent: country {country} needs no consent screen.");
            StartMenu();
        }
    }

    /// <summary>Play on the consent screen: consent is stored, the screen closes and the menu starts.</summary>
    public void PlayButton()
    {
        GameContext.Current.Settings.SetFlag(StoredKeys.Showed, showed);
        GDPRPanel?.SetActive(false);
        StartMenu();
    }

    /// <summary>The agree toggle changed: the running animation ends at once and the one towards the new state starts.</summary>
    public void AgreeButtonSelect()
    {
        bool on = agreeButtonToggle?.IsOn ?? false;
        agree.Kill(complete: true);
        if (on)
        {
            agree = AgreeSequence(shadow: 0f, agreeButtonBackSelectedCol, agreeToggleBackSelectedCol, agreeButtonTextSelectedCol, border: 1f, playShadow: 1f, playButtonActiveColor);
            SetPlayButtonUsable(true);
        }
        else
        {
            SetPlayButtonUsable(false);
            agree = AgreeSequence(shadow: 1f, agreeButtonBackDeselectedCol, agreeToggleBackDeselectedCol, agreeButtonTextDeselectedCol, border: 0f, playShadow: 0f, playButtonDeactiveColor);
        }
    }

    /// <summary>A button of the screen is pressed: it shrinks a little.</summary>
    public void ButtonSelect(Component button)
    {
        button.Transform.KillTweens();
        button.Transform.TweenLocalScale(0.9f, 0.1f);
    }

    /// <summary>A button of the screen is let go: it grows back.</summary>
    public void ButtonUnselect(Component button)
    {
        button.Transform.KillTweens();
        button.Transform.TweenLocalScale(1f, 0.1f);
    }

    /// <summary>Opens the privacy policy in the browser.</summary>
    public void Here()
    {
        if (!GameContext.Current.UrlOpener.Open(privacyPolicyUrl))
            Notice.Instance?.Show(Notice.NoBrowser("The privacy policy", privacyPolicyUrl));
    }

    public void MoreButton() => morePage?.SetActive(true);

    public void BackButton() => morePage?.SetActive(false);

    /// <summary>The back key: closes the more page when it is open (true), otherwise leaves the key to the caller (false).</summary>
    public bool Escape()
    {
        if (!morePage.Alive() || !morePage!.ActiveSelf) return false;
        morePage.SetActive(false);
        return true;
    }

    /// <summary>The "countryCode" text of a JSON object, or null (with a log line) when the answer is not one.</summary>
    internal static string? CountryCode(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Consent: the country lookup answered a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object.");
                return null;
            }
            if (!doc.RootElement.TryGetProperty("countryCode", out var code) || code.ValueKind != JsonValueKind.String)
            {
                Log.Warning("Consent: the country lookup's answer has no \"countryCode\" text.");
                return null;
            }
            return code.GetString();
        }
        catch (JsonException e)
        {
            Log.Warning($"Consent: the country lookup's answer is not JSON ({e.Message}).");
            return null;
        }
        catch (InvalidOperationException e)
        {
            // JSON whose text escapes half a character ("\uD800"): it cannot be read as text.
            Log.Warning($"Consent: the country lookup's answer holds unreadable text ({e.Message}).");
            return null;
        }
    }

    private Sequence AgreeSequence(float shadow, Color back, Color toggleBack, Color label, float border, float playShadow, Color playBack)
    {
        var seq = Scene.Tweens.Sequence().SetTarget(this);
        Join(ref seq, agreeButtonShadow?.TweenAlpha(shadow, duration));
        Join(ref seq, agreeButtonBack?.TweenColor(back, duration));
        Join(ref seq, agreeToggleBack?.TweenColor(toggleBack, duration));
        Join(ref seq, agreeButtonText?.TweenColor(label, duration));
        Join(ref seq, agreeButtonBorder?.TweenAlpha(border, duration));
        Join(ref seq, playButtonShadow?.TweenAlpha(playShadow, duration));
        Join(ref seq, playButtonBack?.TweenColor(playBack, duration));
        return seq;
    }

    private static void Join(ref Sequence seq, Tween? tween)
    {
        if (tween is { } t) seq = seq.Join(t);
    }

    private void SetPlayButtonUsable(bool usable)
    {
        if (playButton is not null) playButton.Interactable = usable;
        if (playButtonBack is not null) playButtonBack.RaycastTarget = usable;
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null) graphic.Color = graphic.Color with { A = alpha };
    }

    private static void StartMenu()
    {
        if (MenuManager.Instance is { } menu) menu.MenuStart();
        else Log.Error("Consent: there is no menu to start.");
    }
}
