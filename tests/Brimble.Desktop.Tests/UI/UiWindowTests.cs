/*
 * Draws the UiShowcase screen in a real window and checks the resulting pixels. Each test runs
 * inside the fixture's window, builds a fresh showcase, runs a few frames, captures the view and
 * samples it at points worked out from the elements' own canvas rectangles. The first test covers
 * a still screen, its fonts and a pointer hit; the second changes a button's state and a group's
 * alpha between captures. The helpers at the top only bind the shared pixel functions to the
 * showcase's canvas.
 */
using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.UI;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public class UiWindowTests(WindowFixture fixture)
{
    /// <summary>The colour at a canvas point of the showcase (y up, 1080 x 1920).</summary>
    private static Color At(Engine.Rendering.Texture2D view, UiShowcase s, Vector2 canvas) => WindowFrames.At(view, s.Canvas, canvas);

    private static bool Near(Color a, Color b, float tolerance = 0.06f) => WindowFrames.Near(a, b, tolerance);

    /// <summary>How many pixels inside a canvas rectangle are close to <paramref name="color"/>.</summary>
    private static int Count(Engine.Rendering.Texture2D view, UiShowcase s, UiRect rect, Color color, float tolerance = 0.08f) =>
        Tally(view, s.Canvas, rect, color, tolerance).Near;

    [WindowFact]
    public void A_screen_of_panels_buttons_and_texts_draws_over_the_frame_where_the_pointer_finds_them()
    {
        fixture.Run(w =>
        {
            var s = new UiShowcase();
            for (int i = 0; i < 3; i++) Assert.True(w.RunFrame(s.Scene, Frame));
            var view = Capture(w, s.Scene, Shot("ui-settings.png"));
            Assert.Null(w.LastScreenshotError);
            // The showcase builds 38 images and texts, so a count above 30 shows that the bulk of
            // them reached the renderer.
            Assert.True(w.Renderer.Ui.LastGraphics > 30, $"only {w.Renderer.Ui.LastGraphics} graphics were drawn");

            Assert.True(Near(At(view, s, new Vector2(40, 1000)), UiShowcase.Backdrop), "the backdrop fills the view");
            var card = s.Card.Rect.CanvasRect();
            // The vibration row starts 50 units inside the card, so 30 units in there is nothing
            // but bare card.
            Assert.True(Near(At(view, s, new Vector2(card.X + 30, card.Center.Y)), Color.White), "the card is white");
            // The card's rounded corner leaves the backdrop showing right at its corner.
            Assert.False(Near(At(view, s, new Vector2(card.X + 3, card.YMax - 3)), Color.White, 0.02f), "the card's corner is rounded off");
            var play = s.Play.Rect.CanvasRect();
            // The play icon begins 80 units from the left edge, so 40 units in is plain button
            // colour.
            Assert.True(Near(At(view, s, new Vector2(play.X + 40, play.Center.Y)), UiShowcase.PlayGreen), "the play button is green");
            // Its darker edge shows just under it.
            var edge = At(view, s, new Vector2(play.Center.X, play.Y - 7));
            // The edge colour has green near 0.62 and red near 0.12, against the button's green of
            // 0.80, so it passes both conditions.
            Assert.True(edge.G < UiShowcase.PlayGreen.G - 0.1f && edge.G > edge.R, $"the edge under the button is {edge.ToHex()}");

            // The label's coloured word is drawn in its tag's colour, and the rest in the text's colour.
            var label = s.VibrationLabel.Rect.CanvasRect();
            // Smoothed glyph borders blend with the row behind and fall outside the tolerance, so
            // the limits here are low counts of solid pixels.
            Assert.True(Count(view, s, label, UiShowcase.TagColor) > 20, "the colour-tagged 开 shows in red");
            Assert.True(Count(view, s, label, s.VibrationLabel.Color) > 80, "the rest of the label shows in its own colour");
            // The Chinese characters come from the fallback face.
            var fonts = w.Renderer.Ui.Fonts;
            Assert.Contains("Noto", fonts.Pick('开', true).face.Name);
            Assert.Contains("Noto", fonts.Pick('关', false).face.Name);
            Assert.Contains("Comfortaa", fonts.Pick('V', true).face.Name);

            // The pointer finds the play button where it is drawn.
            var hit = UiInput.Of(s.Scene).Raycast(s.Canvas.CanvasToScreen(play.Center, new Vector2(view.Width, view.Height)));
            // The button's text box also covers this point, so the hit has to be the panel itself
            // and not the label drawn over it.
            Assert.Same(s.Play, hit.Graphic);
        });
    }

    [WindowFact]
    public void A_pressed_button_draws_darker_and_smaller_and_a_fading_group_fades_everything_in_it()
    {
        fixture.Run(w =>
        {
            var s = new UiShowcase();
            for (int i = 0; i < 3; i++) Assert.True(w.RunFrame(s.Scene, Frame));
            var play = s.Play.Rect.CanvasRect();
            // Only 12 units inside the left edge. The button is 640 wide, so shrinking about its
            // centre below roughly 0.96 (1 - 12/320) uncovers this point.
            var probe = new Vector2(play.X + 12, play.Center.Y);
            var before = At(Capture(w, s.Scene), s, probe);

            // The handlers are called directly, in the order a real pointer would cause, with no
            // input from the window.
            s.PlayButton.OnPointerEnter(new PointerEventData());
            s.PlayButton.OnPointerDown(new PointerEventData());
            // Gives the change of colour and size time to play out before the capture.
            for (int i = 0; i < 20; i++) Assert.True(w.RunFrame(s.Scene, Frame));
            var view = Capture(w, s.Scene, Shot("ui-pressed.png"));
            // Taken below the word PLAY, so that the sample is button colour and not a white
            // letter.
            var pressed = At(view, s, new Vector2(play.Center.X, play.Center.Y - 40));
            Assert.True(pressed.G < before.G - 0.1f, $"pressed {pressed.ToHex()} against {before.ToHex()}");
            // Shrunk: the left edge of the button has moved in past the probe point.
            Assert.False(Near(At(view, s, probe), UiShowcase.PlayGreen, 0.1f), "the pressed button is smaller");

            // Ends the press before the fading part, so the button doesn't stay held.
            s.PlayButton.OnPointerUp(new PointerEventData());
            s.PlayButton.OnPointerExit(new PointerEventData());
            var group = s.Card.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            var hidden = Capture(w, s.Scene);
            var card = s.Card.Rect.CanvasRect();
            Assert.False(Near(At(hidden, s, new Vector2(card.X + 30, card.Center.Y)), Color.White, 0.1f), "the card fades with its group");
            group.Alpha = 0.5f;
            var half = At(Capture(w, s.Scene, Shot("ui-half-faded.png")), s, new Vector2(card.X + 30, card.Center.Y));
            // Half of white plus half of what lies behind: red is about 0.61 over the full shadow
            // and 0.68 over the bare backdrop, both inside the range.
            Assert.True(half.R > 0.55f && half.R < 0.9f, $"half faded the card is {half.ToHex()}");
        });
    }
}
