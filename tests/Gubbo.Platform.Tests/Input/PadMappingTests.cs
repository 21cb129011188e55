using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Input;

/// <summary>A gamepad's sticks and buttons as actions.</summary>
public sealed class PadMappingTests
{
    [Theory]
    [InlineData(0.15f, 0f)]      // drift inside the dead zone
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.25f)]    // halfway out of the dead zone: a quarter of the speed
    [InlineData(1f, 1f)]
    [InlineData(1.3f, 1f)]       // a pad that reports past its rim
    public void A_stick_has_a_round_dead_zone_then_a_square_curve(float tilt, float speed)
    {
        var d = Vector2.Normalize(new Vector2(1, 1));
        var shaped = StickShape.Apply(d * tilt);
        Assert.Equal(speed, shaped.Length(), 3);
        if (speed > 0) Assert.Equal(d.X, Vector2.Normalize(shaped).X, 3);
    }

    [Fact]
    public void Buttons_press_once_and_hold_the_sticks_walk_and_look_and_a_pad_that_goes_leaves_nothing()
    {
        var map = new PadMapping(new KeyBinding[] { new(InputKey.PadSouth, 1), new(InputKey.PadSouth, 2), new(InputKey.W, 3) });
        var a = new ActionStates();
        var pad = new PadState();
        pad.Set(InputKey.PadSouth, true);
        pad.Right = new Vector2(0, 1);
        pad.Left = new Vector2(0, 0.1f);
        Assert.True(map.Write(a, pad, 10f, invertLook: false));
        Assert.True(a.WasPressed(1) && a.WasPressed(2) && a.IsHeld(1) && !a.IsHeld(3));
        Assert.Equal(new Vector2(0, 10), a.Look);
        Assert.Equal(Vector2.Zero, a.Move);

        var b = new ActionStates();
        pad.Left = new Vector2(0, 1);
        map.Write(b, pad, 10f, invertLook: true);
        Assert.False(b.WasPressed(1));
        Assert.True(b.IsHeld(1));
        Assert.Equal(new Vector2(0, -10), b.Look);
        Assert.Equal(new Vector2(0, 1), b.Move);

        map.Reset(b);
        Assert.Equal(Vector2.Zero, b.Move);
        Assert.False(map.Write(new ActionStates(), default, 10f, false));
    }

    [Fact]
    public void While_a_button_is_awaited_only_a_new_press_counts_and_nothing_walks()
    {
        var map = new PadMapping(new KeyBinding[] { new(InputKey.PadSouth, 1) });
        var a = new ActionStates();
        var pad = new PadState();
        // A still held from the press that opened the wait is no answer.
        pad.Set(InputKey.PadSouth, true);
        pad.Left = new Vector2(0, 1);
        map.Write(a, pad, 10f, false);
        Assert.Equal(InputKey.None, map.TakePressed(a, pad));
        Assert.Equal(Vector2.Zero, a.Move);
        pad.Set(InputKey.PadSouth, false);
        Assert.Equal(InputKey.None, map.TakePressed(a, pad));
        pad.Set(InputKey.PadSelect, true);
        Assert.Equal(InputKey.PadSelect, map.TakePressed(a, pad));
        // Once answered, the held button is not pressed again as an action.
        var b = new ActionStates();
        map.Write(b, pad, 10f, false);
        Assert.False(b.WasPressed(1));
    }
}
