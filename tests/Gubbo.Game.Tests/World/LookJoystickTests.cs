/*
 * Checks how finger movement on the look area becomes a look direction, and how the shoot button
 * inside it follows a press. The constructor builds a canvas with the area on its right half and
 * counts the button's events; each test then sends pointer events with a finger number and runs
 * frames, because movement is turned into `Direction` once per frame. Positions are absolute
 * screen points, so what counts is the difference from the place known at the last frame.
 */
using System.Numerics;
using Gubbo.Platform;
using Gubbo.Platform.Testing;
using Xunit;

namespace Gubbo.Game.Tests.World;

public sealed class LookJoystickTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly LookJoystick _look;
    private readonly RectTransform _shoot;
    private int _shootDown, _ups;

    public LookJoystickTests()
    {
        var canvas = _t.Obj("Canvas");
        canvas.AddComponent<Canvas>();
        var area = _t.Obj("LookArea", canvas);
        var rect = area.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(1, 1);
        rect.SizeDelta = Vector2.Zero;
        _look = area.AddComponent<LookJoystick>();
        _shoot = _t.Add<RectTransform>("Shoot", area);
        _shoot.AnchoredPosition = new Vector2(200, 0);
        _shoot.SizeDelta = new Vector2(100, 100);
        _look.shoot_Btn = _shoot;
        _look.shootDownEvent = new EventHook();
        _look.shootDownEvent.AddListener(() => _shootDown++);
        _look.shootUpEvent = new EventHook();
        _look.shootUpEvent.AddListener(() => _ups++);
        // The button and both events are assigned before this, so the component starts fully
        // wired.
        _t.Begin();
        _t.Frames(1);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Movement is divided by 10 and its length capped at 1: 5 pixels give 0.5, 40 give 1, and (30,
    /// 40) keeps its direction as (0.6, 0.8). The half pixel is expected back as 0.5, undivided.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0.5f, 0f)]
    [InlineData(40f, 0f, 1f, 0f)]
    [InlineData(30f, 40f, 0.6f, 0.8f)]
    [InlineData(-10f, 0f, -1f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    public void MovementBetweenFramesBecomesTheLookInput(float dx, float dy, float x, float y)
    {
        ComponentProbe.Down(_look, 0, 800, 300);
        // This frame takes the press position as the starting point for the drag that follows.
        _t.Frames(1);
        ComponentProbe.Drag(_look, 0, 800 + dx, 300 + dy);
        _t.Frames(1);
        Assert.Equal(x, _look.Horizontal, 4);
        Assert.Equal(y, _look.vertical, 4);
        Assert.Equal(new Vector2(_look.Horizontal, _look.vertical), _look.Direction);
        // A finger held still (or below a pixel) gives nothing from the next frame on.
        _t.Frames(1);
        _t.Frames(1);
        Assert.Equal(Vector2.Zero, _look.Direction);
    }

    /// <summary>
    /// Adds up the direction at each physics step, as a view turning by it would.
    /// </summary>
    private sealed class StepSum : Component
    {
        public LookJoystick? Look;
        public Vector2 Sum;
        protected override void FixedUpdate() => Sum += Look!.Direction;
    }

    // The input is measured once per frame and the view turns by it at every physics step: with 50 steps
    // a second, a steady drag adds up to (pixels per frame / 10) per step, whatever the frame rate, so
    // the desktop feeds the mouse per step (see the window's input).
    [Theory]
    [InlineData(30, 10f)]
    [InlineData(60, 5f)]
    [InlineData(60, 10f)]
    public void A_frame_s_input_is_applied_at_every_physics_step(int fps, float pixelsPerFrame)
    {
        var sum = _t.Add<StepSum>("Sum");
        sum.Look = _look;
        _t.Frames(1);
        ComponentProbe.Down(_look, 0, 400, 300);
        _t.Frames(1, 1f / fps);
        // Drops what the warm-up frames added, so the sum covers just the one second of dragging.
        sum.Sum = Vector2.Zero;
        float x = 400;
        for (int i = 0; i < fps; i++)
        {
            x += pixelsPerFrame;
            ComponentProbe.Drag(_look, 0, x, 300);
            _t.Frames(1, 1f / fps);
        }
        float perStep = pixelsPerFrame / 10f;
        // One second holds about 50 steps, and the range allows for a few lost at the edges: 5
        // pixels a frame is 0.5 a step, so the sum must lie between 23.5 and 25.5.
        Assert.InRange(sum.Sum.X, perStep * 47f, perStep * 51f);
        Assert.Equal(0f, sum.Sum.Y, 4);
    }

    [Fact]
    public void SecondFingerIsIgnoredButItsMovesCount()
    {
        ComponentProbe.Down(_look, 0, 800, 300);
        _t.Frames(1);
        ComponentProbe.Down(_look, 1, 1000, 500);
        ComponentProbe.Up(_look, 1, 1000, 500);
        ComponentProbe.Exit(_look, 1, 1000, 500);
        // The second finger's drag is measured from the first one's press: (805 - 800) / 10 = 0.5.
        // Its earlier press, release and exit left no trace.
        ComponentProbe.Drag(_look, 1, 805, 300);
        _t.Frames(1);
        Assert.Equal(0.5f, _look.Horizontal, 4);
        Assert.Equal(0, _ups);

        ComponentProbe.Drag(_look, 0, 840, 300);
        // Leaving the area ends the first finger's hold like a release: the up event fires and the
        // direction is zero at once, without a frame.
        ComponentProbe.Exit(_look, 0, 840, 300);
        Assert.Equal(1, _ups);
        Assert.Equal(Vector2.Zero, _look.Direction);
    }

    [Fact]
    public void ButtonFollowsAPressThatStartsOnIt()
    {
        Vector2 rest = _shoot.AnchoredPosition;
        Vector2 onButton = _shoot.ScreenRect().Center;
        ComponentProbe.Down(_look, 0, onButton.X, onButton.Y);
        // The down event fires within the press itself, while the button moves only with the next
        // frame.
        Assert.Equal(1, _shootDown);
        ComponentProbe.Drag(_look, 0, onButton.X - 50, onButton.Y + 20);
        _t.Frames(1);
        // The button shifts by the finger's offset from the press point, not to the finger's
        // position.
        Assert.Equal(rest + new Vector2(-50, 20), _shoot.AnchoredPosition);
        ComponentProbe.Up(_look, 0, onButton.X - 50, onButton.Y + 20);
        _t.Frames(1);
        Assert.Equal(rest, _shoot.AnchoredPosition);

        // Elsewhere, or with the button hidden: no down event, but every release fires the up events.
        _shoot.Owner.SetActive(false);
        ComponentProbe.Down(_look, 0, onButton.X, onButton.Y);
        ComponentProbe.Up(_look, 0, onButton.X, onButton.Y);
        Assert.Equal(1, _shootDown);
        // One release from the drag above and one from the press where the hidden button was.
        Assert.Equal(2, _ups);
    }
}
