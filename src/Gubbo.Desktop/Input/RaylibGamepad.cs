using System.Numerics;
using Gubbo.Platform;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>The first connected gamepad, read through raylib each frame. Pads may come and go while
/// the game runs: each change is one log line, and a pad that goes leaves nothing held.</summary>
internal sealed class RaylibGamepad
{
    private const int Slots = 4;
    internal static readonly (GamepadButton Button, InputKey Key)[] Buttons =
    {
        (GamepadButton.RightFaceDown, InputKey.PadSouth),
        (GamepadButton.RightFaceRight, InputKey.PadEast),
        (GamepadButton.RightFaceLeft, InputKey.PadWest),
        (GamepadButton.RightFaceUp, InputKey.PadNorth),
        (GamepadButton.LeftFaceUp, InputKey.PadUp),
        (GamepadButton.LeftFaceDown, InputKey.PadDown),
        (GamepadButton.LeftFaceLeft, InputKey.PadLeft),
        (GamepadButton.LeftFaceRight, InputKey.PadRight),
        (GamepadButton.LeftTrigger1, InputKey.PadLeftShoulder),
        (GamepadButton.RightTrigger1, InputKey.PadRightShoulder),
        (GamepadButton.MiddleRight, InputKey.PadStart),
        (GamepadButton.MiddleLeft, InputKey.PadSelect),
    };

    private readonly GameLog _log;
    private int _slot = -1;

    public RaylibGamepad(GameLog log) => _log = log;

    /// <summary>Where the pads are read; raylib's, or a stand-in (no X server offers a gamepad).</summary>
    internal IPadDevice Device { get; set; } = RaylibPads.Instance;

    /// <summary>Reads the pad in use into <paramref name="state"/>; false when none is connected.</summary>
    public bool Read(out PadState state)
    {
        state = default;
        if (_slot >= 0 && !Device.IsAvailable(_slot))
        {
            _log.Info($"gamepad {_slot} disconnected");
            _slot = -1;
        }
        if (_slot < 0)
        {
            for (int i = 0; i < Slots && _slot < 0; i++)
                if (Device.IsAvailable(i)) _slot = i;
            if (_slot < 0) return false;
            _log.Info($"gamepad {_slot} connected: {Device.Name(_slot)}");
        }
        for (int i = 0; i < Buttons.Length; i++)
            state.Set(Buttons[i].Key, Device.IsDown(_slot, Buttons[i].Button));
        // raylib's sticks point down for up.
        state.Left = new Vector2(Device.Axis(_slot, GamepadAxis.LeftX), -Device.Axis(_slot, GamepadAxis.LeftY));
        state.Right = new Vector2(Device.Axis(_slot, GamepadAxis.RightX), -Device.Axis(_slot, GamepadAxis.RightY));
        return true;
    }
}

/// <summary>The calls <see cref="RaylibGamepad"/> makes of a gamepad driver.</summary>
internal interface IPadDevice
{
    bool IsAvailable(int slot);
    string Name(int slot);
    bool IsDown(int slot, GamepadButton button);
    float Axis(int slot, GamepadAxis axis);
}

internal sealed class RaylibPads : IPadDevice
{
    public static readonly RaylibPads Instance = new();

    public bool IsAvailable(int slot) => Raylib.IsGamepadAvailable(slot);
    public string Name(int slot) => Raylib.GetGamepadName_(slot);
    public bool IsDown(int slot, GamepadButton button) => Raylib.IsGamepadButtonDown(slot, button);
    public float Axis(int slot, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(slot, axis);
}

/// <summary>A bot's hands on the pad, read as a driver: one pad in slot 0.</summary>
internal sealed class HandsPad(Gubbo.Autoplay.PadHands hands) : IPadDevice
{
    public bool IsAvailable(int slot) => slot == 0;
    public string Name(int slot) => "autoplay pad";

    public bool IsDown(int slot, GamepadButton button)
    {
        foreach (var (b, key) in RaylibGamepad.Buttons)
            if (b == button) return hands.State.IsDown(key);
        return false;
    }

    // raylib's sticks point down for up.
    public float Axis(int slot, GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => hands.State.Left.X,
        GamepadAxis.LeftY => -hands.State.Left.Y,
        GamepadAxis.RightX => hands.State.Right.X,
        GamepadAxis.RightY => -hands.State.Right.Y,
        _ => 0f,
    };
}
