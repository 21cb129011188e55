/*
 * Exercises VirtualJoystick through its three sources of direction: a finger, an injected vector
 * and the movement keys. Build wires a base and a knob into a UiFixture and begins the scene, then
 * the tests feed touches or keys and step frames. They compare Direction, the knob's offset from
 * its rest position and the recorded down and up hooks. The fixture comes back inside the tuple,
 * so each test disposes it through its own using declaration.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// The base spans 100 to 300 on both axes and the knob rests at its centre, (200, 200). The
    /// hook list keeps firing order, so a missing, repeated or swapped hook shows up in one
    /// comparison.
    /// </summary>
    private static (UiFixture F, VirtualJoystick Stick, RectTransform Knob, List<string> Hooks) Build()
    {
        var f = new UiFixture();
        var baseObj = f.Widget("Stick", new(200, 200), new(200, 200));
        var knob = f.Widget("Knob", new(200, 200), new(60, 60), parent: baseObj);
        var stick = baseObj.AddComponent<VirtualJoystick>();
        stick.Knob = knob;
        stick.Radius = 100f;
        var hooks = new List<string>();
        stick.OnDown.AddListener(() => hooks.Add("down"));
        stick.OnUp.AddListener(() => hooks.Add("up"));
        f.T.Begin();
        return (f, stick, knob.GetComponent<RectTransform>()!, hooks);
    }

    /// <summary>
    /// Direction is the finger's offset from the base centre divided by the radius of 100,
    /// shortened to length 1 when longer. For (500, 600) the offset (300, 400) has length 500,
    /// giving (0.6, 0.8); clamping each axis would give (1, 1).
    /// </summary>
    [Theory]
    [InlineData(250, 200, 0.5f, 0f)]      // half way right
    [InlineData(200, 120, 0f, -0.8f)]     // down
    [InlineData(500, 200, 1f, 0f)]        // beyond the radius: clamped
    [InlineData(500, 600, 0.6f, 0.8f)]    // (300, 400) clamps onto the circle, not the square
    public void Drag_gives_the_direction_clamped_to_the_unit_circle_and_the_knob_follows(float x, float y, float dx, float dy)
    {
        var (f, stick, knob, _) = Build();
        using var _ = f;
        var rest = knob.AnchoredPosition;
        f.Press(0, 200, 200);
        f.Move(0, x, y);
        Assert.Equal(dx, stick.Direction.X, 3);
        Assert.Equal(dy, stick.Direction.Y, 3);
        Assert.True(Vector2.Distance(rest + new Vector2(dx, dy) * 100f, knob.AnchoredPosition) < 0.01f);
    }

    [Fact]
    public void Release_returns_zero_and_the_knob_and_fires_the_hooks_once_each()
    {
        var (f, stick, knob, hooks) = Build();
        using var _ = f;
        var rest = knob.AnchoredPosition;
        f.Press(0, 240, 200);
        Assert.True(stick.IsHeld);
        // This point lies inside the base, so only the finger already holding the stick keeps it
        // from taking over. Direction stays at 40 / 100 = 0.4.
        f.Press(1, 150, 150);         // a second finger on the stick is ignored
        f.Release(1);
        Assert.True(stick.IsHeld);
        Assert.Equal(0.4f, stick.Direction.X, 3);
        f.Move(0, 900, 900);          // dragging far off the base keeps steering
        Assert.Equal(1f, stick.Direction.Length(), 3);
        f.Release(0);

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(rest, knob.AnchoredPosition);
        Assert.Equal(new[] { "down", "up" }, hooks);
    }

    [Fact]
    public void Scaled_canvas_measures_the_radius_in_canvas_units()
    {
        var (f, stick, _, _) = Build();
        using var _ = f;
        // Match 0 makes the width alone decide the scale, 2560 / 1280 = 2. The later move of 100
        // pixels is 50 canvas units, half the radius; measured in raw pixels it would read 1.
        f.Canvas.MatchWidthOrHeight = 0f;
        f.Input.ScreenWidth = 2560;
        f.Input.ScreenHeight = 1440;   // scale 2: the base centre is now at (400, 400)
        f.Press(0, 400, 400);
        f.Move(0, 500, 400);
        Assert.Equal(0.5f, stick.Direction.X, 3);
    }

    [Fact]
    public void Without_a_finger_the_injected_direction_then_the_keys_drive_it()
    {
        var (f, stick, _, _) = Build();
        using var _ = f;
        f.Input.MoveKeys = new Vector2(1, 1);
        f.T.Frames(1);
        Assert.InRange(stick.Direction.Length(), 0.01f, 0.2f); // keys ease in
        // The raw key vector (1, 1) has length 1.414, so reaching exactly 1 shows that it is
        // normalised once the easing has finished.
        f.T.Frames(20);
        Assert.Equal(1f, stick.Direction.Length(), 3);     // diagonal keys are not faster
        // The injected vector overrides the held keys at once, with no frame stepped in between.
        stick.InjectedDirection = new Vector2(0, -1);
        Assert.Equal(new Vector2(0, -1), stick.Direction);
        // A finger outranks the injected vector: 50 pixels above the centre gives 0.5 up.
        f.Press(0, 200, 250);
        Assert.Equal(new Vector2(0, 0.5f), stick.Direction);
        // The keys are still held, so with the injection cleared and the finger lifted they drive
        // the stick again.
        stick.InjectedDirection = Vector2.Zero;
        f.Release(0);
        f.T.Frames(20);
        Assert.Equal(1f, stick.Direction.Length(), 3);
    }

    [Fact]
    public void Held_keys_press_and_release_the_stick_once_and_show_on_its_knob()
    {
        var (f, stick, knob, hooks) = Build();
        using var _ = f;
        var rest = knob.AnchoredPosition;
        f.Input.MoveKeys = new Vector2(0, 1);
        f.T.Frames(3);
        Assert.Equal(new[] { "down" }, hooks);
        // The knob moves by the full radius, and three frames of a held key have fired down only
        // once.
        Assert.Equal(rest + new Vector2(0, 100), knob.AnchoredPosition);
        f.Input.MoveKeys = Vector2.Zero;
        f.T.Frames(2);
        Assert.Equal(new[] { "down", "up" }, hooks);
        Assert.Equal(rest, knob.AnchoredPosition);
    }

    [Fact]
    public void Hiding_the_stick_while_held_releases_it()
    {
        var (f, stick, _, hooks) = Build();
        using var _ = f;
        f.Press(0, 260, 200);
        // Deactivating the object must release the stick by itself, since no frame runs before the
        // checks.
        stick.Owner.SetActive(false);
        Assert.False(stick.IsHeld);
        Assert.Equal(new[] { "down", "up" }, hooks);
        // The finger lifts after the stick has already let go, which must not fire up a second
        // time.
        f.Release(0);
        Assert.Equal(2, hooks.Count);
    }
}
