/*
 * Launches the game scene with its country lookup pointed at a loopback server, then checks which
 * of two outcomes follows: the consent panel, or the menu straight away. Most tests go through
 * Launch, which steps the world until one outcome is reached; the tests for a throwing web port
 * and for the shipped settings build their world directly. The settings store is what links one
 * launch to the next, so a test about relaunching passes the same store twice and compares the
 * server's request count. Panel tests then use pointer clicks, toggle changes and timed steps to
 * check the buttons, colours and bot targets.
 */
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.Tests.Services;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;
using static Brimble.Game.Tests.services.ScreenPointer;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The consent screen at launch, in the game's own scene, with its country lookup answered by a
/// real HTTP server on 127.0.0.1, and played through the pointer.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ConsentTests : ServiceSceneTest
{
    /// <summary>
    /// Each request gets the same answer. The code is placed in the JSON unescaped, so it must hold
    /// no quotes or backslashes: DE gives {"status":"success","countryCode":"DE"}.
    /// </summary>
    private TestHttpServer Country(string code) => Server(_ => TestAnswer.Json($"{{\"status\":\"success\",\"countryCode\":\"{code}\"}}"));

    /// <summary>Launches the game asking <paramref name="server"/> for the country over HTTP, and runs until the lookup has been dealt with.</summary>
    private PlayfieldWorld Launch(string url, ISettingsStore? settings = null, double timeoutSeconds = 4)
    {
        // A real HTTP client, so the lookup travels through sockets, time limits and JSON reading.
        // It is installed in the configure callback along with the address, because both must be
        // in place before the first step.
        var web = Own(new HttpWebGet());
        var w = new PlayfieldWorld(settings: settings, configure: g =>
        {
            g.Context.WebGet = web;
            g.GDPR.geolocation = new GeolocationDefinition { url = url, timeoutSeconds = timeoutSeconds, maxBytes = 16384 };
        });
        Own(w);
        w.Step();
        // Waits for either outcome, since a failed or unlisted lookup never shows the panel. The
        // answer arrives in real time, so a fixed number of frames would not be reliable; one more
        // frame follows before the test looks at the scene.
        StepUntil(w, () => MenuStarted(w) || w.Game.GDPR.PanelShown, "the end of the country lookup");
        w.Step();
        return w;
    }

    private static GDPR Gdpr(PlayfieldWorld w) => w.Game.GDPR;

    private static void AssertColor(Color expected, Color actual)
    {
        // Takes the largest difference over the four channels, because interpolated colours need
        // not end on bit-identical floats. A red off by 0.00005 passes, while an alpha off by
        // 0.001 fails.
        float off = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)), MathF.Max(MathF.Abs(expected.B - actual.B), MathF.Abs(expected.A - actual.A)));
        Assert.True(off < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_listed_country_blocks_play_until_agreed_stores_the_consent_and_the_next_launch_asks_nothing()
    {
        var server = Country("DE");
        var settings = new MemorySettingsStore();
        var w = Launch(server.Url, settings);
        var gdpr = Gdpr(w);

        Assert.True(gdpr.PanelShown);
        Assert.True(gdpr.showed);
        Assert.False(MenuStarted(w));
        Assert.False(gdpr.playButton!.Interactable);

        // Clicks the disabled button on purpose: the refusal has to hold for real pointer input,
        // not just show in the Interactable property. The 0.3 s gives a wrongly accepted click
        // time to close the panel.
        Click(w, gdpr.playButton);
        w.RunFor(0.3f);
        Assert.True(gdpr.PanelShown, "play worked before agreeing");
        Assert.False(settings.HasKey(StoredKeys.Showed.Name));

        Click(w, gdpr.agreeButtonToggle!);
        Assert.True(gdpr.agreeButtonToggle!.IsOn);
        Assert.True(gdpr.playButton.Interactable);
        // Lets the toggle's animation finish, so that the colours below are compared at their end
        // values.
        w.RunFor(0.3f);
        AssertColor(gdpr.playButtonActiveColor, gdpr.playButtonBack!.Color);
        Assert.Equal(1f, gdpr.agreeButtonBorder!.Color.A);
        Assert.Equal(0f, gdpr.agreeButtonShadow!.Color.A);

        Click(w, gdpr.playButton);
        Assert.False(gdpr.PanelShown);
        Assert.True(MenuStarted(w));
        Assert.True(settings.GetFlag(StoredKeys.Showed.Name));
        Assert.Equal(1, server.Requests);

        // The first world is closed before the second opens on the same store, as with two runs of
        // one installation.
        w.Dispose();
        var again = Launch(server.Url, settings);
        Assert.True(MenuStarted(again));
        Assert.False(Gdpr(again).PanelShown);
        // No request object was even created. With the server's count still at 1, this shows that
        // the stored flag is read before any lookup starts.
        Assert.Null(Gdpr(again).countryRequest);
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData("DE", true)]
    [InlineData("SI", true)]
    [InlineData("AT", true)] // first of the list
    [InlineData("MF", true)] // last of the list
    [InlineData("GB", true)]
    [InlineData("US", false)]
    [InlineData("CH", false)]
    [InlineData("de", false)] // the codes are compared exactly
    [InlineData("", false)]
    public void The_screen_shows_exactly_for_the_listed_countries(string country, bool shown)
    {
        var server = Country(country);
        var w = Launch(server.Url);

        Assert.Equal(shown, Gdpr(w).PanelShown);
        // Exactly one of panel and menu may appear. Showing the panel does not count as consent,
        // so the key stays absent for listed countries too.
        Assert.Equal(!shown, MenuStarted(w));
        Assert.False(w.Settings.HasKey(StoredKeys.Showed.Name));
    }

    [Theory]
    [InlineData("html page")]
    [InlineData("json array")]
    [InlineData("no countryCode")]
    [InlineData("countryCode a number")]
    [InlineData("cut json")]
    [InlineData("404 naming a listed country")]
    [InlineData("no answer within the limit")]
    [InlineData("nothing listening")]
    [InlineData("no address")]
    public void Any_failed_or_unreadable_lookup_starts_the_menu_and_stores_nothing(string answer)
    {
        // The outer switch picks out the cases that need no server, and the inner one builds the
        // reply when the request comes in. Several bad replies still contain DE, so a reader that
        // ignored the status code, the content's shape or the missing end of the JSON would show
        // the panel and fail the test.
        string url = answer switch
        {
            "nothing listening" => TestHttpServer.ClosedPortUrl(),
            "no address" => "",
            _ => Server(_ => answer switch
            {
                "html page" => new TestAnswer(200, "<html><body>DE</body></html>", ("Content-Type", "text/html")),
                "json array" => TestAnswer.Json("[\"DE\"]"),
                "no countryCode" => TestAnswer.Json("{\"country\": \"Germany\"}"),
                "countryCode a number" => TestAnswer.Json("{\"countryCode\": 276}"),
                "cut json" => TestAnswer.Json("{\"countryCode\": \"DE"),
                "404 naming a listed country" => new TestAnswer(404, "{\"countryCode\": \"DE\"}"),
                "no answer within the limit" => new TestAnswer { Stall = true },
                _ => throw new ArgumentOutOfRangeException(nameof(answer)),
            }).Url,
        };

        // A short limit keeps the stalled case quick: the server holds its answer back, and the
        // lookup has to give up by itself after half a second.
        var w = Launch(url, timeoutSeconds: 0.5);

        Assert.True(MenuStarted(w));
        Assert.False(Gdpr(w).PanelShown);
        Assert.False(w.Settings.HasKey(StoredKeys.Showed.Name));
        // The player sees no error, so the log line with this prefix is the trace that a failed
        // lookup leaves.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Consent: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-3.0)]
    [InlineData(1e300)]
    public void A_time_limit_out_of_range_is_logged_and_the_lookup_runs_with_the_default_one(double seconds)
    {
        // The server answers DE at once, so the panel can appear only if the lookup ran despite
        // the bad limit. The value 1e300 is finite and positive but far beyond what a TimeSpan can
        // hold.
        var w = Launch(Country("DE").Url, timeoutSeconds: seconds);

        Assert.True(Gdpr(w).PanelShown);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Services: geolocation.timeoutSeconds", StringComparison.Ordinal));
    }

    /// <summary>A web port that cannot even start a request.</summary>
    private sealed class ThrowingWeb : IWebGet
    {
        /// <summary>
        /// Throws from the call itself instead of returning a request that fails later, so the
        /// caller has no request object to watch.
        /// </summary>
        public WebRequest Get(string? address, WebGetLimits limits, Engine.Scene scene) => throw new InvalidOperationException("no sockets");
    }

    [Fact]
    public void A_web_port_that_throws_starts_the_menu()
    {
        using var w = new PlayfieldWorld(configure: g => g.Context.WebGet = new ThrowingWeb());
        // One step is enough here, because the failure is immediate and there is no network answer
        // to wait for.
        w.Step();

        Assert.True(MenuStarted(w));
        Assert.False(w.Game.GDPR.PanelShown);
    }

    [Fact]
    public void An_unlisted_country_is_asked_again_at_every_launch()
    {
        var server = Country("US");
        var settings = new MemorySettingsStore();

        // Launch returns once the menu has started, so the first lookup is complete before its
        // world is disposed. An unlisted country leaves nothing in the shared store, hence two
        // requests.
        Launch(server.Url, settings).Dispose();
        var second = Launch(server.Url, settings);

        Assert.Equal(2, server.Requests);
        Assert.True(MenuStarted(second));
    }

    [Fact]
    public void Toggling_agree_on_and_off_quickly_completes_each_running_animation_before_the_next()
    {
        var w = Launch(Country("FR").Url);
        var gdpr = Gdpr(w);
        var toggle = gdpr.agreeButtonToggle!;

        // Set through the property instead of a click, so that no pointer frames pass and the
        // single step below lands inside the animation.
        toggle.IsOn = true;
        w.Step();
        Assert.InRange(gdpr.agreeButtonBorder!.Color.A, 0.01f, 0.99f); // mid-way

        // The checks that follow run without a step in between, so the setter itself must finish
        // the running animation. The play button is disabled at once, while its colour still shows
        // the active value that the off animation starts from.
        toggle.IsOn = false;
        // The on animation was brought to its end before the off one began.
        Assert.Equal(1f, gdpr.agreeButtonBorder.Color.A);
        AssertColor(gdpr.playButtonActiveColor, gdpr.playButtonBack!.Color);
        AssertColor(gdpr.agreeButtonTextSelectedCol, gdpr.agreeButtonText!.Color);
        Assert.False(gdpr.playButton!.Interactable);
        Assert.False(gdpr.playButtonBack.RaycastTarget);

        w.Step();
        toggle.IsOn = true;
        // The same rule in the other direction: the interrupted off animation jumps to its end,
        // with border 0 and shadow 1, before the on animation starts from there.
        Assert.Equal(0f, gdpr.agreeButtonBorder.Color.A);
        AssertColor(gdpr.playButtonDeactiveColor, gdpr.playButtonBack.Color);
        Assert.Equal(1f, gdpr.agreeButtonShadow!.Color.A);

        w.RunFor(0.3f);
        Assert.Equal(1f, gdpr.agreeButtonBorder.Color.A);
        AssertColor(gdpr.agreeToggleBackSelectedCol, gdpr.agreeToggleBack!.Color);
        AssertColor(gdpr.agreeButtonBackSelectedCol, gdpr.agreeButtonBack!.Color);
        Assert.True(gdpr.playButton.Interactable);
    }

    [Fact]
    public void The_more_page_opens_and_the_back_key_closes_it_before_anything_else()
    {
        var w = Launch(Country("IT").Url);
        var gdpr = Gdpr(w);
        // Buttons are found by their scene object names, so renaming one in the scene makes First
        // throw here.
        var more = gdpr.feedbackButtons.First(b => b.Name == "More Button");

        Click(w, more);
        Assert.True(gdpr.morePage!.ActiveSelf);
        // Escape returns true when it had a page to close. The second call returns false: with the
        // page gone it has nothing left to close, and the consent panel cannot be dismissed this
        // way.
        Assert.True(gdpr.Escape());
        Assert.False(gdpr.morePage.ActiveSelf);
        Assert.False(gdpr.Escape());

        Click(w, more);
        Click(w, gdpr.feedbackButtons.First(b => b.Name == "Back Button"));
        Assert.False(gdpr.morePage.ActiveSelf);
        Assert.True(gdpr.PanelShown);
    }

    [Fact]
    public void The_privacy_link_opens_the_policy_page_and_a_held_button_shrinks_until_let_go()
    {
        var w = Launch(Country("ES").Url);
        var gdpr = Gdpr(w);
        var here = gdpr.feedbackButtons.First(b => b.Name == "Privacy Button");

        // Press and release are separate so the shrunken state can be observed. Each 0.2 s wait
        // outlasts the scaling, and the scale is compared to three decimals.
        w.Press(Middle(w, here));
        w.RunFor(0.2f);
        Assert.Equal(0.9f, here.Transform.LocalScale.X, 3);
        w.Release();
        w.RunFor(0.2f);
        Assert.Equal(1f, here.Transform.LocalScale.X, 3);

        // This opener records addresses in a list. Comparing the whole list shows that one press,
        // even a long one, opens the page once; AbsoluteUri puts the expected address in the same
        // normalised form.
        var opener = Assert.IsType<LogUrlOpener>(w.Context.UrlOpener);
        Assert.Equal([new Uri(gdpr.privacyPolicyUrl).AbsoluteUri], opener.Opened);
    }

    [Fact]
    public void The_bot_targets_agree_first_and_play_once_agreed_above_every_screen()
    {
        var w = Launch(Country("PL").Url);
        var gdpr = Gdpr(w);
        var agreeBot = gdpr.agreeButtonToggle!.GetComponent<BotTarget>()!;
        var playBot = gdpr.playButton!.GetComponent<BotTarget>()!;

        Assert.True(agreeBot.Wanted);
        // Agreeing hands the bot over from one target to the other: the agree target stops being
        // wanted in the same call that makes play usable.
        gdpr.agreeButtonToggle.IsOn = true;
        Assert.False(agreeBot.Wanted);
        Assert.True(playBot.Wanted && gdpr.playButton.IsInteractable());
        // The video clip covers every screen, the consent screen too: its close button alone outranks it.
        int others = w.Scene.FindObjectsOfType<BotTarget>(includeInactive: true)
            .Where(b => b != agreeBot && b != playBot && b.priority != SponsorClip.CloseBotPriority)
            .Select(b => b.priority).DefaultIfEmpty(int.MinValue).Max();
        // Inactive targets are counted too, so a screen opened later cannot outrank consent. The
        // comparison is strict, so an equal priority fails.
        Assert.True(playBot.priority > others && agreeBot.priority > others);
    }

    [Fact]
    public void The_shipped_settings_ask_the_lookup_service_and_open_the_publishers_policy()
    {
        var services = ServicesDefinition.Read(new Brimble.Engine.Assets.AssetLibrary(Brimble.Engine.Assets.AssetLibrary.DefaultRoot));
        using var w = new PlayfieldWorld();

        // The world is built without overrides, so this compares what the scene received with what
        // the asset file says.
        Assert.Equal(services.geolocation.url, w.Game.GDPR.geolocation.url);
        Assert.True(UrlSafety.TryGetOpenable(w.Game.GDPR.geolocation.url, out _));
        Assert.True(UrlSafety.TryGetOpenable(w.Game.GDPR.privacyPolicyUrl, out _));
        Assert.True(UrlSafety.TryGetOpenable(w.Game.RateusController.storeUrl, out _));
        // Duplicates are dropped before counting, so a code entered twice in place of another
        // lowers the count and fails.
        Assert.Equal(37, w.Game.GDPR.gdprCountries.Distinct().Count());
    }
}
