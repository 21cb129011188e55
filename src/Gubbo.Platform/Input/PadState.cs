using System.Numerics;

namespace Gubbo.Platform;

/// <summary>One gamepad as the device layer read it this frame: its buttons (bit <c>k</c> is
/// <c>InputKey.PadSouth + k</c>) and its sticks, raw, screen y up.</summary>
public struct PadState
{
    public uint Buttons;
    public Vector2 Left;
    public Vector2 Right;

    public static uint Bit(InputKey key) =>
        key is >= InputKey.PadSouth and <= InputKey.PadSelect ? 1u << (key - InputKey.PadSouth) : 0u;

    public readonly bool IsDown(InputKey key) => (Buttons & Bit(key)) != 0;

    public void Set(InputKey key, bool down)
    {
        if (down) Buttons |= Bit(key);
        else Buttons &= ~Bit(key);
    }
}
