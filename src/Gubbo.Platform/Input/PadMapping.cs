using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Turns a gamepad's state into the game's actions: bound buttons hold and press their
/// actions, the left stick walks (<see cref="ActionStates.Move"/>) and the right stick looks
/// (<see cref="ActionStates.Look"/>), both through <see cref="StickShape"/>.</summary>
public sealed class PadMapping
{
    private IReadOnlyList<KeyBinding> _bindings;
    private uint _before;

    public PadMapping(IReadOnlyList<KeyBinding> bindings) => _bindings = bindings;

    /// <summary>Takes a new binding table; a button held across the change is not pressed again.</summary>
    public void Rebind(IReadOnlyList<KeyBinding> bindings) => _bindings = bindings;

    /// <summary>Adds this frame's pad to <paramref name="actions"/>; true when the player touched the
    /// pad (a button down or a stick out of its dead zone).</summary>
    /// <param name="lookPixels">look motion, in pixels a frame, of a stick tilted all the way</param>
    /// <param name="invertLook">the stick pushed up looks down</param>
    public bool Write(ActionStates actions, in PadState pad, float lookPixels, bool invertLook)
    {
        uint pressed = pad.Buttons & ~_before;
        _before = pad.Buttons;
        for (int i = 0; i < _bindings.Count; i++)
        {
            uint bit = PadState.Bit(_bindings[i].Key);
            if (bit == 0) continue;
            if ((pad.Buttons & bit) != 0) actions.Hold(_bindings[i].Action);
            if ((pressed & bit) != 0) actions.Press(_bindings[i].Action);
        }
        var move = StickShape.Apply(pad.Left);
        var look = StickShape.Apply(pad.Right) * lookPixels;
        if (invertLook) look.Y = -look.Y;
        actions.Move = move;
        if (look != Vector2.Zero) actions.Look += look;
        return pad.Buttons != 0 || move != Vector2.Zero || look != Vector2.Zero;
    }

    /// <summary>While the game waits for a button (rebinding): the button pressed this frame, if any,
    /// instead of actions; nothing is held or walked meanwhile.</summary>
    public InputKey TakePressed(ActionStates actions, in PadState pad)
    {
        uint pressed = pad.Buttons & ~_before;
        _before = pad.Buttons;
        actions.Move = Vector2.Zero;
        if (pressed == 0) return InputKey.None;
        return InputKey.PadSouth + System.Numerics.BitOperations.TrailingZeroCount(pressed);
    }

    /// <summary>The pad went away: nothing of it stays held.</summary>
    public void Reset(ActionStates actions)
    {
        _before = 0;
        actions.Move = Vector2.Zero;
    }
}
