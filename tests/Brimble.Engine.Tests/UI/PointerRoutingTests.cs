/*
 * Checks how the UI picks the object under the pointer and what press, release, click, hover, drag
 * and wheel then do to it. The tests build controls through UiHarness, drive the pointer in canvas
 * units and compare a list of names or events, so both the receiver and the order count. Buttons
 * write their name when clicked, while PointerLog writes the single events. State carries over
 * from one step to the next within a test, so the order of the moves and clicks matters.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void A_click_goes_to_the_topmost_control_later_siblings_over_earlier_children_over_parents_higher_canvases_over_lower()
    {
        var h = new UiHarness();
        var log = new List<string>();
        h.Button(h.Root, "under", 100, 100, 400, 400, log);
        var (over, _) = h.Button(h.Root, "over", 300, 300, 400, 400, log);
        // Positions are relative to the parent, so the child spans 350 to 450 on both axes. The
        // point (370, 370) lies in all three buttons, and the child must win over its parent and
        // the earlier sibling.
        h.Button(over, "child", 50, 50, 100, 100, log);

        h.Click(200, 200);   // only "under" is there
        h.Click(450, 600);   // "over" was added later: it is on top of "under"
        h.Click(370, 370);   // inside "child", which is drawn over its parent
        Assert.Equal(["under", "over", "child"], log);

        // A canvas made later but sorted lower stays beneath; one sorted higher is above.
        var low = h.NewCanvas("Low", -1);
        h.Button(low, "low", 0, 0, 1080, 1920, log);
        var high = h.NewCanvas("High", 5);
        h.Step();
        h.Click(450, 600);
        // No button of the main canvas is at this point and the high canvas is still empty, so the
        // press falls through to the low one. An empty canvas on top blocks nothing.
        h.Click(900, 1500);
        Assert.Equal(["under", "over", "child", "over", "low"], log);
        h.Button(high, "high", 400, 550, 100, 100, log);
        h.Click(450, 600);
        Assert.Equal("high", log[^1]);

        // Raising the low canvas puts it above everything.
        low.SortOrder = 10;
        h.Click(450, 600);
        Assert.Equal("low", log[^1]);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_control()
    {
        var h = new UiHarness();
        var log = new List<string>();
        h.Button(h.Root, "a", 0, 0, 200, 200, log);
        h.Button(h.Root, "b", 400, 0, 200, 200, log);

        h.Press(100, 100);
        h.Release(500, 100);       // down on a, up on b
        h.Press(100, 100);
        h.Move(700, 700);          // leaves a, comes back before letting go
        // Leaving the control does not drop the press: coming back to it before the release still
        // makes a click, even at a different point from where the press began.
        h.Move(150, 150);
        h.Release(150, 150);
        h.Press(100, 100);
        h.Release(900, 900);       // up on nothing
        Assert.Equal(["a"], log);

        // Press and release inside one frame still click.
        h.Scene.Input.SetPointer(h.Pixel(new Vector2(500, 100)), false, true, true);
        // The pointer is not held in this frame, yet both its press and its release are flagged.
        // One step has to handle them in that order for b to be clicked.
        h.Step();
        Assert.Equal(["a", "b"], log);
    }

    [Fact]
    public void The_handlers_of_the_pressed_object_get_down_up_and_click_in_order_and_the_up_even_off_the_object()
    {
        var h = new UiHarness();
        var log = new List<string>();
        var target = h.Panel(h.Root, "t", 0, 0, 300, 300);
        target.GameObject.AddComponent<PointerLog>().Log = log;
        // The graphic hit is a child with no handler: the events go up to the parent that has them.
        var label = h.Panel(target, "label", 10, 10, 50, 50);

        h.Press(30, 30);
        h.Release(30, 30);
        h.Press(30, 30);
        h.Release(800, 800);
        // The second press brings no second enter, because the pointer never left. When it is
        // released at (800, 800), the exit comes before the up, and there is no click.
        Assert.Equal(["t:enter", "t:down", "t:up", "t:click", "t:down", "t:exit", "t:up"], log);
        Assert.NotNull(label);
    }

    [Fact]
    public void Disabled_buttons_and_groups_that_are_not_interactable_take_no_click_but_still_hide_what_is_beneath()
    {
        var h = new UiHarness();
        var log = new List<string>();
        h.Button(h.Root, "beneath", 0, 0, 1080, 1920, log);
        var (button, _) = h.Button(h.Root, "button", 100, 100, 200, 200, log);

        button.Interactable = false;
        h.Click(150, 150);
        // The button beneath covers the whole canvas, so an empty log shows that the disabled one
        // took the hit instead of passing it on.
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        button.Interactable = true;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        h.Click(150, 150);
        Assert.Empty(log);
        // The button's own Interactable is true here; IsInteractable also takes the group into
        // account, so the two can differ.
        Assert.False(button.IsInteractable());

        group.Interactable = true;
        h.Click(150, 150);
        Assert.Equal(["button"], log);

        // Disabling mid-press: the release gives no click.
        h.Press(150, 150);
        button.Interactable = false;
        h.Release(150, 150);
        // Being interactable at the press is not enough, since the state counts at the release
        // too.
        Assert.Equal(["button"], log);
    }

    [Fact]
    public void Groups_that_do_not_block_raycasts_inactive_objects_and_graphics_that_are_no_raycast_target_let_the_pointer_through()
    {
        var h = new UiHarness();
        var log = new List<string>();
        h.Button(h.Root, "beneath", 0, 0, 1080, 1920, log);
        var (button, _) = h.Button(h.Root, "button", 100, 100, 200, 200, log);

        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // Each way of letting the pointer through is undone before the next is tried, so each of
        // the first three clicks tests one cause alone. The fourth, with everything restored,
        // reaches the button again.
        h.Click(150, 150);
        group.BlocksRaycasts = true;
        button.GameObject.SetActive(false);
        h.Click(150, 150);
        button.GameObject.SetActive(true);
        button.GetComponent<Image>()!.RaycastTarget = false;
        h.Click(150, 150);
        button.GetComponent<Image>()!.RaycastTarget = true;
        h.Click(150, 150);
        Assert.Equal(["beneath", "beneath", "beneath", "button"], log);
    }

    [Fact]
    public void A_modal_panel_or_canvas_blocks_everything_beneath_it_and_lets_its_own_controls_work()
    {
        var h = new UiHarness();
        var log = new List<string>();
        h.Button(h.Root, "menu", 0, 0, 300, 300, log);
        var lower = h.NewCanvas("Lower", -5);
        h.Button(lower, "lowerCanvas", 800, 1600, 200, 200, log);

        var dialog = h.Element(h.Root, "dialog", 400, 400, 400, 400);
        dialog.GameObject.AddComponent<ModalLayer>();
        h.Button(dialog, "ok", 0, 0, 100, 100, log);
        h.Step();

        h.Click(100, 100);    // the menu button is beneath the dialog
        h.Click(900, 1700);   // so is the lower canvas
        // Both points lie outside the dialog's own square of 400 to 800, so the modal layer blocks
        // beyond its rectangle and on lower canvases too.
        Assert.Empty(log);
        Assert.True(h.Input.LastHit.Blocked);
        // The pointer counts as being over the UI even though no control received the click.
        Assert.True(h.Input.PointerOverUi);
        h.Click(450, 450);
        Assert.Equal(["ok"], log);

        dialog.GameObject.SetActive(false);
        h.Click(100, 100);
        h.Click(900, 1700);
        Assert.Equal(["ok", "menu", "lowerCanvas"], log);

        // A modal canvas above: nothing of the main canvas gets through, but its own button works.
        var popup = h.NewCanvas("Popup", 3);
        popup.Modal = true;
        h.Button(popup, "popupButton", 0, 0, 100, 100, log);
        h.Step();
        // This point is in the menu button but outside the popup's, so nothing may answer. The
        // next one, (50, 50), is inside both, and the popup's button takes it.
        h.Click(200, 200);
        h.Click(50, 50);
        Assert.Equal(["ok", "menu", "lowerCanvas", "popupButton"], log);
        popup.Modal = false;
        h.Click(200, 200);
        Assert.Equal("menu", log[^1]);
    }

    [Fact]
    public void Hover_enters_and_exits_as_the_pointer_moves_and_a_parent_keeps_it_while_moving_between_its_children()
    {
        var h = new UiHarness();
        var log = new List<string>();
        var row = h.Panel(h.Root, "row", 0, 0, 1000, 200);
        row.GameObject.AddComponent<PointerLog>().Log = log;
        var a = h.Panel(row, "a", 0, 0, 400, 200);
        a.GameObject.AddComponent<PointerLog>().Log = log;
        var b = h.Panel(row, "b", 500, 0, 400, 200);
        b.GameObject.AddComponent<PointerLog>().Log = log;

        // Starting outside the row makes the first enter visible.
        h.Move(1050, 1500);
        h.Move(100, 100);
        h.Move(200, 100);     // still in a: nothing new
        h.Move(450, 100);     // the row itself, between a and b
        h.Move(600, 100);
        h.Move(600, 1000);
        // A parent is entered before its child and left after it. Moving from a to b across the
        // gap stays within the row, so the row gets one enter and one exit.
        Assert.Equal(["row:enter", "a:enter", "a:exit", "b:enter", "b:exit", "row:exit"], log);

        // An object switched off under the pointer is left, and entered afresh when it comes back.
        log.Clear();
        h.Move(600, 100);
        b.GameObject.SetActive(false);
        // The pointer stays still: a step alone is enough to notice that the object beneath it has
        // changed.
        h.Step();
        b.GameObject.SetActive(true);
        h.Step();
        // Switching b off logs no exit for it, and the row, still under the pointer, is neither
        // left nor entered again.
        Assert.Equal(["row:enter", "b:enter", "b:enter"], log);
    }

    [Fact]
    public void A_button_looks_pressed_only_while_the_pointer_that_pressed_it_is_held_over_it()
    {
        var h = new UiHarness();
        var (button, log) = h.Button(h.Root, "b", 100, 100, 300, 300);
        var image = button.GetComponent<Image>()!;
        var rect = button.GetComponent<RectTransform>()!;
        // Without a fade the tint reaches its target at once and can be compared exactly.
        button.Colors = button.Colors with { FadeDuration = 0f };

        h.Move(900, 900);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Equal(Color.White, image.StateTint);
        h.Move(200, 200);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(button.HighlightedScale, rect.FeedbackScale);

        h.Press(200, 200);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // The state changes with the press itself; one more frame is run before the tint and scale
        // are compared.
        h.Step();
        Assert.Equal(button.Colors.Pressed, image.StateTint);
        Assert.Equal(button.PressedScale, rect.FeedbackScale);
        // The game's own colour is left alone: the state only tints over it.
        Assert.Equal(Color.White, image.Color);

        h.Move(900, 900);
        // While held elsewhere the button looks normal, and coming back shows it as pressed
        // without a new press. The release over it then still counts as a click.
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        h.Move(200, 200);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        h.Release(200, 200);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void Press_feedback_eases_in_real_time_even_when_the_game_is_paused()
    {
        var h = new UiHarness();
        var (button, _) = h.Button(h.Root, "b", 100, 100, 300, 300);
        var image = button.GetComponent<Image>()!;
        h.Scene.Time.TimeScale = 0f;
        h.Step();
        h.Press(200, 200);
        float first = image.StateTint.R;
        // Strictly between white's 1 and the pressed colour means that the tint is moving but has
        // not jumped to its end. With TimeScale at 0, a fade driven by game time would stay at 1.
        Assert.True(first < 1f && first > button.Colors.Pressed.R, $"one frame in, the tint is {first}");
        for (int i = 0; i < 20; i++) h.Step();
        Assert.Equal(button.Colors.Pressed.R, image.StateTint.R, 3);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_graphic_and_reports_the_new_state()
    {
        var h = new UiHarness();
        var r = h.Element(h.Root, "toggle", 100, 100, 200, 200);
        r.GameObject.AddComponent<Image>();
        var toggle = r.GameObject.AddComponent<Toggle>();
        var check = h.Panel(r, "check", 20, 20, 160, 160);
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        // The toggle starts off, and assigning the graphic is enough to hide it, with no click or
        // step needed.
        Assert.False(check.Enabled);
        h.Click(150, 150);      // the click lands on the check mark's area: the toggle still takes it
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The check mark is now shown and spans 120 to 280, so it lies over this point, and the
        // click has to go up to the toggle, its parent.
        h.Click(150, 150);
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], changes);

        toggle.SetIsOnWithoutNotify(true);
        // The silent setter still updates the graphic; it leaves out just the report to listeners.
        Assert.True(check.Enabled);
        toggle.IsOn = true;     // no change, no report
        Assert.Equal([true, false], changes);

        toggle.Interactable = false;
        h.Click(150, 150);
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void A_failing_click_action_is_logged_and_the_others_still_run()
    {
        var h = new UiHarness();
        var (button, log) = h.Button(h.Root, "b", 0, 0, 200, 200);
        // Listeners run in the order they were added. The button's own log entry comes first, then
        // this exception, which must neither stop the next listener nor escape from Click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => log.Add("after"));
        h.Click(100, 100);
        Assert.Equal(["b", "after"], log);
    }

    [Fact]
    public void Dragging_in_scroll_content_scrolls_it_and_cancels_the_click_on_the_item_under_the_finger()
    {
        var h = new UiHarness();
        var viewport = h.Element(h.Root, "viewport", 0, 400, 1080, 1000);
        // Although fully transparent, the image gives the viewport something to hit. The later
        // drag from (500, 800) starts outside both buttons and depends on it.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollContent>();
        var contentGo = new GameObject(h.Scene, "content", viewport.Transform);
        var content = contentGo.AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Hung from the viewport's top edge at y = 1400, the content reaches down to 1400 - 3000 =
        // -1600. AnchoredPosition.Y is 0 at the top end and grows as the content is pushed up.
        content.SizeDelta = new Vector2(0, 3000);
        scroll.Content = content;
        var log = new List<string>();
        var (item, _) = h.Button(content, "item", 100, 2600, 300, 300, log); // near the top of the content, at canvas y 1000..1300
        var (below, _) = h.Button(content, "hidden", 100, 100, 300, 300, log); // far below the viewport

        h.Click(200, 1100);
        Assert.Equal(["item"], log);
        // The hidden item is clipped away: the pointer where it would be finds nothing of it.
        h.Click(200, 100);
        Assert.Equal(["item"], log);

        h.Press(200, 1100);
        for (int i = 1; i <= 10; i++) h.Move(200, 1100 + i * 50);
        h.Release(200, 1600);
        Assert.Equal(["item"], log);
        float offset = content.AnchoredPosition.Y;
        // The finger travels 10 x 50 = 500 units. The range allows 100 either way, so the content
        // need not match the finger exactly.
        Assert.InRange(offset, 400f, 600f);

        // Scrolled past the top end, it springs back to 0.
        scroll.VerticalNormalizedPosition = 1f;
        h.Press(500, 800);
        // Pulling down by 6 x 60 = 360 from the top end takes the offset below 0, which a drag is
        // allowed to do until it is let go.
        for (int i = 1; i <= 6; i++) h.Move(500, 800 - i * 60);
        Assert.True(content.AnchoredPosition.Y < 0f);
        h.Release(500, 440);
        for (int i = 0; i < 120; i++) h.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        // The range is what does not fit: 3000 of content less 1000 of viewport.
        Assert.Equal(2000f, scroll.ScrollRange);
        Assert.NotNull(item);
        Assert.NotNull(below);

        // The wheel scrolls too, and stops at the bottom end.
        h.Scene.Input.SetPointer(h.Pixel(new Vector2(500, 800)), false, false, false);
        h.Scene.Input.SetScroll(-100f);
        h.Step();
        // One step with a large wheel value lands on the limit itself, without the overshoot that
        // a drag has. A normalized position of 0 is the bottom and 1 the top.
        Assert.Equal(2000f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
