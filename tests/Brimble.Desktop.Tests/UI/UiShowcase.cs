/*
 * Builds a whole settings-like screen in a scene of its own, so that window tests have known
 * shapes, colours and positions to probe. All the work happens in the constructor: it makes the
 * scene, then the canvas root, then the elements from back to front, since what is added later
 * draws over what came before. Panel, Picture and Label each make one visible element through
 * Place, which positions a bare object from Element. The properties hand out the parts that tests
 * measure, press or fade.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;

namespace Brimble.Desktop.Tests.UI;

/// <summary>
/// A settings screen built the way the game builds its screens: a coloured backdrop, a coin
/// counter, a title, a card with a shadow holding a vibration row whose label carries a colour
/// tag and the Chinese switch words, a star rating, a progress ring and a big play button.
/// </summary>
internal sealed class UiShowcase
{
    /// <summary>
    /// Tests compare drawn pixels with these colours, so changing one here moves the picture and
    /// its check together.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#5B6CF0");
    public static readonly Color PlayGreen = Color.FromHex("#2ECC71");
    /// <summary>
    /// The label's colour tag is written from this value. The close button has the same red, so a
    /// count of red pixels has to stay inside the label's rectangle.
    /// </summary>
    public static readonly Color TagColor = Color.FromHex("#FF5E57");

    public UiShowcase()
    {
        // The scene has to exist before the first call to Element, which creates its objects in
        // it, and Root before anything is parented to it.
        Scene = new Engine.Scene("UI showcase");
        var canvasGo = new GameObject(Scene, "Canvas");
        Root = canvasGo.AddComponent<RectTransform>();
        Canvas = canvasGo.AddComponent<Canvas>();

        // Added before its siblings, so it lies beneath them; stretched, it takes its size from
        // the root instead of a fixed one.
        var back = Element(Root, "Backdrop");
        back.Stretch();
        back.GameObject.AddComponent<Image>().Color = Backdrop;
        // Big soft circles give the backdrop some depth.
        Picture(Root, "Glow1", UiSprites.Disc(), new Vector2(0.1f, 0.85f), Vector2.Zero, new Vector2(900, 900), new Color(1, 1, 1, 0.06f));
        // At 5 % white this lifts the backdrop's red only from about 0.36 to 0.39, within the 0.06
        // tolerance the tests use for the backdrop.
        Picture(Root, "Glow2", UiSprites.Disc(), new Vector2(0.95f, 0.2f), Vector2.Zero, new Vector2(1100, 1100), new Color(1, 1, 1, 0.05f));

        // Coin counter, top right.
        var pill = Panel(Root, "Coins", UiSprites.RoundedRect(40), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 96), new Color(0, 0, 0, 0.25f));
        // With the pivot in its top right corner, the pill's offset of -40, -40 is a true margin:
        // on a 1080 x 1920 canvas it spans x 740 to 1040 and y 1784 to 1880.
        pill.Rect.Pivot = new Vector2(1, 1);
        Picture(pill, "CoinIcon", UiSprites.Coin(), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(80, 80), Color.FromHex("#FFC93C"));
        CoinText = Label(pill, "CoinText", "1,250", 46, Color.White, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 90), bold: true);

        Title = Label(Root, "Title", "LEVEL 12", 110, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(1000, 160), bold: true);
        // Canvas y points up, so a negative distance drops the shadow below the letters.
        Title.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0, -6);
        CoinText.GameObject.AddComponent<Outline>().EffectColor = new Color(0.1f, 0.1f, 0.3f, 0.8f);

        // The card.
        var shadow = Panel(Root, "CardShadow", UiSprites.SoftRect(56, 40), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 860), new Color(0.05f, 0.05f, 0.2f, 0.45f));
        // Panel leaves the raycast setting alone, so it is switched off here to keep the soft edge
        // around the card from catching the pointer.
        shadow.RaycastTarget = false;
        // A sibling of its shadow, not its child: a group that fades the card leaves the shadow at
        // full strength behind it.
        Card = Panel(Root, "Card", UiSprites.RoundedRect(56), new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(860, 800), Color.White);
        Label(Card, "CardTitle", "SETTINGS", 64, Color.FromHex("#2D3142"), new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(700, 100), bold: true);

        var close = Panel(Card, "Close", UiSprites.Disc(), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(110, 110), Color.FromHex("#FF5E57"));
        close.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.6f, 0.1f, 0.1f, 0.6f);
        close.GameObject.AddComponent<Button>();
        Picture(close, "X", UiSprites.Icon(UiIcon.Close), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56), Color.White);

        // Vibration row: an icon in a tinted rounded square, the label, and a toggle.
        var row = Panel(Card, "VibrationRow", UiSprites.RoundedRect(32), new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(760, 150), Color.FromHex("#F1F3FA"));
        var iconBox = Panel(row, "IconBox", UiSprites.RoundedRect(28), new Vector2(0, 0.5f), new Vector2(85, 0), new Vector2(110, 110), Color.FromHex("#5B6CF0"));
        Picture(iconBox, "VibraIcon", UiSprites.Icon(UiIcon.VibrationOn), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80), Color.White);
        // One text with two colours: only the first Chinese character is inside the tag, and the
        // rest keeps the label's own dark colour. Tests count the pixels of both.
        VibrationLabel = Label(row, "VibrText", $"VIBRATION <color={TagColor.ToHex()}>开</color> / 关", 46, Color.FromHex("#2D3142"), new Vector2(0, 0.5f), new Vector2(380, 0), new Vector2(420, 120), bold: true);
        VibrationLabel.Alignment = TextAlignment.Left;
        var track = Panel(row, "ToggleTrack", UiSprites.RoundedRect(36), new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(130, 72), PlayGreen);
        Toggle = track.GameObject.AddComponent<Toggle>();
        var knob = Panel(track, "Knob", UiSprites.Disc(), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(58, 58), Color.White);
        Toggle.Graphic = knob;
        // Sets the state without raising the change event, to agree with the knob, which is
        // already placed at the right end of a green track.
        Toggle.SetIsOnWithoutNotify(true);

        // Rating stars.
        for (int i = 0; i < 5; i++)
            Picture(Card, $"Star{i}", UiSprites.Star(), new Vector2(0.5f, 0.5f), new Vector2(-260 + i * 130, -30), new Vector2(110, 110),
                i < 4 ? Color.FromHex("#FFC93C") : Color.FromHex("#D9DCE8"));

        // A progress ring: a faint ring with a radial fill over it, and its percent.
        Picture(Card, "RingBack", UiSprites.Ring(160, 22), new Vector2(0.5f, 0f), new Vector2(-200, 160), new Vector2(160, 160), Color.FromHex("#E6E8F2"));
        // Shares sprite, anchor, offset and size with RingBack, so the coloured arc covers the
        // faint ring exactly; move both together, and the percent label with them.
        Ring = Picture(Card, "Ring", UiSprites.Ring(160, 22), new Vector2(0.5f, 0f), new Vector2(-200, 160), new Vector2(160, 160), Color.FromHex("#5B6CF0"));
        Ring.Type = ImageType.Filled;
        Ring.FillMethod = FillMethod.Radial360;
        Ring.FillOrigin = FillOrigin.Top;
        // The label below spells out 70% as plain text and isn't computed from this, so change
        // both together.
        Ring.FillAmount = 0.7f;
        Label(Card, "Percent", "70%", 40, Color.FromHex("#2D3142"), new Vector2(0.5f, 0f), new Vector2(-200, 160), new Vector2(150, 80), bold: true);
        // Bold is off for the text as a whole, so only the tagged word stands out.
        var body = Label(Card, "Body", "Tilt to roll the balls and <b>paint</b> every spot of the shape.", 34, Color.FromHex("#6B7086"),
            new Vector2(0.5f, 0f), new Vector2(110, 160), new Vector2(420, 170), bold: false);
        // The sentence is too long for one line of its 420-wide box, so it has to wrap.
        body.WordWrap = true;
        body.Alignment = TextAlignment.Left;

        // The play button, with a darker edge under it for a pressable look.
        Play = Panel(Root, "PlayButton", UiSprites.RoundedRect(60), new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(640, 170), PlayGreen);
        var edge = Play.GameObject.AddComponent<Shadow>();
        edge.EffectColor = Color.FromHex("#1E9E55");
        // A strip 14 units high shows under the button; a test probes its middle, 7 units below
        // the button's lower edge, so a much smaller distance would break that check.
        edge.EffectDistance = new Vector2(0, -14);
        PlayButton = Play.GameObject.AddComponent<Button>();
        Picture(Play, "PlayIcon", UiSprites.Icon(UiIcon.Play), new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(80, 80), Color.White);
        var playText = Label(Play, "PlayText", "PLAY", 72, Color.White, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(400, 140), bold: true);
        playText.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.1f, 0.45f, 0.2f, 0.6f);

        // Side buttons along the bottom.
        var icons = new[] { UiIcon.Skins, UiIcon.LevelPacks, UiIcon.Gallery, UiIcon.Settings };
        // The offsets run -330, -110, 110, 330, symmetric about the centre. Steps of 220 with
        // buttons 150 wide leave gaps of 70; a fifth icon would land at 550, beyond the half width
        // of 540.
        for (int i = 0; i < icons.Length; i++)
        {
            var b = Panel(Root, $"Side{i}", UiSprites.RoundedRect(36), new Vector2(0.5f, 0f), new Vector2(-330 + i * 220, 120), new Vector2(150, 150), Color.White);
            b.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.1f, 0.1f, 0.35f, 0.35f);
            b.GameObject.AddComponent<Button>();
            Picture(b, "Icon", UiSprites.Icon(icons[i]), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), Color.FromHex("#5B6CF0"));
        }
    }

    public Engine.Scene Scene { get; }
    public Canvas Canvas { get; }
    public RectTransform Root { get; }
    public Image Card { get; }
    public Image Play { get; }
    public Button PlayButton { get; }
    public Image Ring { get; }
    public Text Title { get; }
    public Text CoinText { get; }
    public Text VibrationLabel { get; }
    public Toggle Toggle { get; }

    private RectTransform Element(Component parent, string name)
    {
        var go = new GameObject(Scene, name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Both anchors sit on one point of the parent, given as a fraction of its size, so the size is
    /// the element's real size and the position an offset from that point. Anchor (0.5, 0) with
    /// position (0, 300) on a 1080-wide root gives (540, 300).
    /// </summary>
    private RectTransform Place(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var r = Element(parent, name);
        r.SetAnchors(anchor);
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// For backgrounds that take any size: slicing keeps rounded corners from stretching with the
    /// rectangle. The raycast setting stays at its default, so a button built on a panel can be hit
    /// through it.
    /// </summary>
    private Image Panel(Component parent, string name, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var image = Place(parent, name, anchor, pos, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// For icons and ornaments: the sprite keeps its proportions inside the box, and the pointer
    /// passes through to the panel beneath, so an icon never takes a press from its button.
    /// </summary>
    private Image Picture(Component parent, string name, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var image = Place(parent, name, anchor, pos, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Alignment and wrapping stay at their defaults; callers that need others set them on the
    /// returned text.
    /// </summary>
    private Text Label(Component parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box, bool bold)
    {
        var t = Place(parent, name, anchor, pos, box).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        return t;
    }
}
