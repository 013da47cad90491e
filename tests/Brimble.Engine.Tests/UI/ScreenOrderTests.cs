using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

/// <summary>The rules screens share: readable contrast, named layers, and the back key on the topmost open screen.</summary>
public class ScreenOrderTests
{
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#767676", "#FFFFFF", 4.54)] // the lightest grey that reads on white
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#FFFFFF", "#2ECC71", 2.10)] // white on a bright green does not read
    [InlineData("#2D3142", "#36416B", 1.30)] // dark ink on navy
    public void The_contrast_ratio_is_the_guidelines_one_either_way_round(string a, string b, double expected)
    {
        var ca = Color.FromHex(a);
        var cb = Color.FromHex(b);
        Assert.Equal(expected, Contrast.Ratio(ca, cb), 2);
        Assert.Equal(expected, Contrast.Ratio(cb, ca), 2);
        Assert.Equal(expected >= 4.5, Contrast.Readable(ca, cb));
    }

    [Fact]
    public void A_translucent_text_is_judged_as_drawn_and_the_best_ink_is_picked_per_background()
    {
        // Black at half alpha on white shows as mid grey: far less than black's 21.
        float half = Contrast.OfText(Color.Black with { A = 0.5f }, Color.White);
        Assert.InRange(half, 3.5f, 4.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Contrast.Over(Color.Black with { A = 0.5f }, Color.White));

        var ink = Color.FromHex("#2D3142");
        Assert.Equal(ink, Contrast.BestOn(Color.FromHex("#EAF6FF"), ink, Color.White));
        Assert.Equal(Color.White, Contrast.BestOn(Color.FromHex("#36416B"), ink, Color.White));
        Assert.Throws<ArgumentException>(() => Contrast.BestOn(Color.White));
    }

    [Fact]
    public void A_higher_layer_is_drawn_and_pressed_over_a_lower_one_whatever_their_sort_orders()
    {
        var h = new UiHarness();
        var log = new List<string>();
        var dialog = h.NewCanvas("Dialog", -100);
        dialog.Layer = UiLayer.Dialogs;
        var effects = h.NewCanvas("Effects", 1000);
        effects.Layer = UiLayer.Effects;
        var screens = h.NewCanvas("Screens", 0);
        h.Button(dialog, "dialog", 0, 0, 500, 500, log);
        h.Button(effects, "effect", 0, 0, 1080, 1920, log);
        h.Button(screens, "screen", 0, 0, 1080, 1000, log);
        h.Step();

        Assert.Equal(["Effects", "Canvas", "Screens", "Dialog"], UiWorld.Of(h.Scene).CanvasesBottomUp().Select(c => c.Name));
        h.Click(200, 200);
        h.Click(800, 800);
        h.Click(800, 1500);
        Assert.Equal(["dialog", "screen", "effect"], log);

        // What is behind a graphic: the images drawn before it there (an effect's streak, then a
        // translucent card on a higher layer), over the world's colour; nothing drawn after it counts.
        h.Panel(effects, "streak", 0, 1200, 300, 300).Color = new Color(0.2f, 0.4f, 0.6f);
        var card = h.Panel(screens, "card", 0, 1200, 300, 300);
        card.Color = new Color(1f, 1f, 1f, 0.5f);
        var label = h.Element(screens, "label", 100, 1300, 100, 100).GameObject.AddComponent<Text>();
        h.Panel(dialog, "over", 0, 1200, 300, 300).Color = Color.Black;
        h.Step();
        var behind = UiWorld.Of(h.Scene).ColorBehind(label, Color.Black);
        Assert.Equal(0.6f, behind.R, 4);
        Assert.Equal(0.7f, behind.G, 4);
        Assert.Equal(0.8f, behind.B, 4);
    }

    /// <summary>A screen on a canvas of <paramref name="layer"/> that takes the back key (or hands it on) and notes it.</summary>
    private static BackKeyScreen Screen(UiHarness h, string name, UiLayer layer, int order, List<string> log, bool takes = true, Component? under = null)
    {
        Component parent = under ?? MakeCanvas(h, name + " Canvas", layer, order);
        var rect = h.Element(parent, name, 0, 0, 1080, 1920);
        var screen = rect.GameObject.AddComponent<BackKeyScreen>();
        screen.OnBack = () =>
        {
            log.Add(name);
            return takes;
        };
        return screen;
    }

    private static Canvas MakeCanvas(UiHarness h, string name, UiLayer layer, int order)
    {
        var c = h.NewCanvas(name, order);
        c.Layer = layer;
        return c;
    }

    [Fact]
    public void The_back_key_acts_on_the_topmost_open_screen_only_and_the_fallback_when_none_is_open_or_it_hands_the_key_on()
    {
        var h = new UiHarness();
        var log = new List<string>();
        var router = BackKeyRouter.Of(h.Scene);
        router.Fallback = () =>
        {
            log.Add("fallback");
            return true;
        };
        Assert.True(router.Press());
        Assert.Equal(["fallback"], log);

        // Made in the wrong order on purpose: the layers decide, then the sort orders, then the tree.
        var dialog = Screen(h, "dialog", UiLayer.Dialogs, 0, log);
        var popupHigh = Screen(h, "popup high", UiLayer.Popups, 20, log, takes: false);
        var popupLow = Screen(h, "popup low", UiLayer.Popups, 10, log);
        var screen = Screen(h, "screen", UiLayer.Screens, 99, log);
        var inner = Screen(h, "inner", UiLayer.Screens, 0, log, under: screen);
        foreach (var s in new[] { dialog, popupHigh, popupLow, screen, inner }) s.GameObject.SetActive(false);
        h.Step();

        void Open(BackKeyScreen s)
        {
            s.GameObject.SetActive(true);
            h.Step();
        }

        log.Clear();
        Open(screen);
        Open(inner);
        Open(popupLow);
        Assert.Same(popupLow, router.Topmost);
        router.Press();
        Open(popupHigh);
        router.Press(); // hands the key on: the fallback runs, not the pop-up beneath
        Open(dialog);
        router.Press();
        dialog.GameObject.SetActive(false);
        popupHigh.GameObject.SetActive(false);
        popupLow.GameObject.SetActive(false);
        router.Press(); // the child drawn over its parent screen
        inner.IsOpen = () => false;
        router.Press();
        Assert.Equal(["popup low", "popup high", "fallback", "dialog", "inner", "screen"], log);
        Assert.Equal([screen], router.OpenScreens());
    }
}
