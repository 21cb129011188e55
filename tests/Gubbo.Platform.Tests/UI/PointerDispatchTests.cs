/*
 * Checks which widget receives a touch or hover, and what happens to that pointer until it is
 * released. The tests build overlapping widgets in a UiFixture, begin the scene, then drive
 * fingers or the mouse one frame at a time. Results are read from PointerRecorder logs, button
 * click lists and button state. Widgets added later to the same canvas lie on top, so creation
 * order is part of each overlapping setup.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.UI;

public class PointerDispatchTests
{
    [Fact]
    public void Press_goes_to_the_topmost_widget_and_drag_exit_release_follow_it()
    {
        using var f = new UiFixture();
        // Below spans x 100 to 300 and Above 150 to 350, so the press at x 220 falls on both and
        // the later sibling takes it.
        var below = f.Widget("Below", new(200, 200), new(200, 200)).AddComponent<PointerRecorder>();
        var above = f.Widget("Above", new(250, 200), new(200, 200)).AddComponent<PointerRecorder>();
        f.T.Begin();

        f.Press(0, 220, 200);
        f.Move(0, 260, 210);
        f.Move(0, 600, 210);   // leaves Above's rectangle
        f.Move(0, 700, 210);   // still outside: no second exit
        f.Release(0);

        Assert.Empty(below.Events);
        // The pressed widget keeps receiving drags and the release even outside its rectangle. On
        // the frame that leaves it, the drag comes before the exit.
        Assert.Equal(new[] { "down 0 220,200", "drag 0 260,210", "drag 0 600,210", "exit 0 600,210", "drag 0 700,210", "up 0 700,210" }, above.Events);
    }

    [Fact]
    public void Canvas_sort_order_decides_which_canvas_is_on_top_before_scene_order()
    {
        using var f = new UiFixture();
        var top = f.T.Obj("Top");
        top.AddComponent<Canvas>().SortOrder = 5;
        // A null parent puts the widget under the base canvas, so it is moved under Top
        // afterwards.
        var inTop = f.Widget("InTop", new(100, 100), new(100, 100), parent: null).AddComponent<PointerRecorder>();
        inTop.Owner.SetParent(top, false);
        var inBase = f.Widget("InBase", new(100, 100), new(100, 100)).AddComponent<PointerRecorder>();
        f.T.Begin();

        f.Tap(100, 100);
        // One tap records two events, down and up. After the second tap InTop must still hold two,
        // which shows that it received nothing more.
        Assert.Equal(2, inTop.Events.Count);
        Assert.Empty(inBase.Events);

        // Later in the scene but sorted below: the base canvas wins.
        top.GetComponent<Canvas>()!.SortOrder = -1;
        f.Tap(100, 100);
        Assert.Equal(2, inTop.Events.Count);
        Assert.Equal(2, inBase.Events.Count);
    }

    [Fact]
    public void A_press_on_a_child_image_goes_to_the_nearest_handler_above_it()
    {
        using var f = new UiFixture();
        var (btn, _, clicks) = f.ButtonWidget("Btn", new(300, 300), new(200, 100));
        // Icon has an image but no handler, so the press on it has to climb to the button. Decor
        // lies above Icon and would be hit first if it were a raycast target.
        f.Widget("Icon", new(300, 300), new(50, 50), parent: btn);
        f.Widget("Decor", new(300, 300), new(20, 20), parent: btn).GetComponent<Image>()!.RaycastTarget = false;
        f.T.Begin();

        f.Tap(300, 300);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(true, true, false)]    // an opaque panel over the button takes the touch
    [InlineData(false, true, true)]    // a group that does not block lets it through
    [InlineData(true, false, true)]    // an inactive panel takes nothing
    public void Panels_block_touches_unless_their_group_lets_them_through(bool blocks, bool panelActive, bool clicked)
    {
        using var f = new UiFixture();
        var (_, _, clicks) = f.ButtonWidget("Btn", new(300, 300), new(200, 100));
        // The panel covers the whole 1280x720 canvas and is created after the button, so it lies
        // on top.
        var panel = f.Widget("Panel", new(640, 360), new(1280, 720));
        var group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Alpha = blocks ? 1f : 0f;
        // This child has its own image right over the button. The row with a non-blocking group
        // passes only if the group's setting also reaches its children.
        f.Widget("PanelText", new(300, 300), new(100, 40), parent: panel);
        panel.SetActive(panelActive);
        f.T.Begin();

        f.Tap(300, 300);
        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    /// <summary>
    /// The test body picks its steps by matching these strings with StartsWith, Contains and
    /// equality, so rewording a case can change the gesture that it performs.
    /// </summary>
    public static TheoryData<string, int> ClickCases => new()
    {
        { "release inside", 1 },
        { "drag out and release outside", 0 },
        { "drag out and back in", 1 },
        { "press outside, release inside", 0 },
        { "not interactable", 0 },
        { "group not interactable", 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_button_clicks_only_on_a_release_inside_it(string gesture, int expected)
    {
        using var f = new UiFixture();
        var (_, button, clicks) = f.ButtonWidget("Btn", new(300, 300), new(200, 100));
        // The group sits on the canvas object, so switching it off has to reach the button from an
        // ancestor.
        var group = f.CanvasObj.AddComponent<CanvasGroup>();
        if (gesture == "not interactable") button.Interactable = false;
        if (gesture == "group not interactable") group.Interactable = false;
        f.T.Begin();

        bool pressInside = !gesture.StartsWith("press outside");
        f.Press(0, pressInside ? 300 : 900, 300);
        // The Contains check covers both "not interactable" cases, where even a press inside must
        // leave the button unpressed.
        Assert.Equal(pressInside && !gesture.Contains("interactable"), button.IsPressed);
        if (gesture.StartsWith("drag out")) f.Move(0, 900, 300);
        // This only constrains the two drag-out gestures: once the finger is at x 900, outside the
        // button's 200 to 400, the pressed state must be gone.
        Assert.False(gesture.StartsWith("drag out") && button.IsPressed);
        // All cases but one finish at (310, 300), inside the button. A press that began outside
        // therefore also ends inside, yet must not click.
        if (gesture != "drag out and release outside") f.Move(0, 310, 300);
        f.Release(0);

        Assert.Equal(expected, clicks.Count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_independently()
    {
        using var f = new UiFixture();
        var (_, _, left) = f.ButtonWidget("Left", new(200, 200), new(100, 100));
        var (_, _, right) = f.ButtonWidget("Right", new(800, 200), new(100, 100));
        f.T.Begin();

        f.Press(3, 200, 200);
        f.Press(7, 800, 200);
        // Lifting finger 3 clicks Left while finger 7 still holds Right, so a release must be
        // matched to its own pointer id.
        f.Release(3);
        Assert.Single(left);
        Assert.Empty(right);
        f.Release(7);
        Assert.Single(right);
    }

    [Fact]
    public void Hover_marks_the_button_under_the_mouse_and_clears_when_it_leaves()
    {
        using var f = new UiFixture();
        var (_, a, _) = f.ButtonWidget("A", new(200, 200), new(100, 100));
        var (_, b, _) = f.ButtonWidget("B", new(800, 200), new(100, 100));
        f.T.Begin();

        f.Input.HoverPosition = new Vector2(200, 200);
        f.T.Frames(1);
        Assert.True(a.IsHovered);
        f.Input.HoverPosition = new Vector2(800, 200);
        f.T.Frames(1);
        Assert.False(a.IsHovered);
        Assert.True(b.IsHovered);
        // A null position stands for no mouse over the screen, and the hover must clear on the
        // next frame.
        f.Input.HoverPosition = null;
        f.T.Frames(1);
        Assert.False(b.IsHovered);
    }

    [Theory]
    [InlineData(false, true)]   // a plain label lets touches through to the area below
    [InlineData(true, false)]   // a label marked as a raycast target takes them
    public void A_widget_without_an_image_takes_touches_when_it_handles_them(bool labelBlocks, bool areaGetsIt)
    {
        using var f = new UiFixture();
        // The area has no image and spans x 340 to 940; it can be hit only because its recorder
        // handles pointer events. The caption covers just its middle, x 540 to 740.
        var area = f.Widget("LookArea", new(640, 360), new(600, 400), image: false).AddComponent<PointerRecorder>();
        var caption = f.Widget("Caption", new(640, 360), new(200, 50), image: false).AddComponent<Label>();
        caption.RaycastTarget = labelBlocks;
        f.T.Begin();

        f.Tap(640, 360);
        Assert.Equal(areaGetsIt ? 2 : 0, area.Events.Count);
        // This point is outside the caption, so the area gets two more events in both rows: 2 + 2
        // or 0 + 2.
        f.Tap(500, 300);
        Assert.Equal(areaGetsIt ? 4 : 2, area.Events.Count);
    }
}
