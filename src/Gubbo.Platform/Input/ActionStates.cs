using System.Numerics;

namespace Gubbo.Platform;

/// <summary>The actions of one frame: which are held, which were pressed this frame, the pointer's
/// look motion and a stick's move direction. A plain value, so a run can be recorded and played back.</summary>
public readonly record struct ActionFrame(ulong Held, ulong Pressed, Vector2 Look, Vector2 Move = default);

/// <summary>The game's named actions as the devices drive them. The device layer (or a test) holds,
/// presses and moves them before a frame; the game's input handlers read them during the frame; the
/// host then forgets the presses and the motion, so each is handled once. Actions are numbered by the
/// game's own enum.</summary>
public sealed class ActionStates
{
    public const int MaxActions = 64;

    private ulong _held, _pressed;

    /// <summary>Pointer motion for looking this frame, in screen pixels (y up), already scaled by the
    /// player's sensitivity.</summary>
    public Vector2 Look { get; set; }

    /// <summary>A stick's walking direction (each axis -1..1, dead zone and curve applied); it stays
    /// as the device layer last wrote it, like a held action.</summary>
    public Vector2 Move { get; set; }

    public bool IsHeld(int action) => (_held & Bit(action)) != 0;

    public bool WasPressed(int action) => (_pressed & Bit(action)) != 0;

    public void Hold(int action) => _held |= Bit(action);

    public void Release(int action) => _held &= ~Bit(action);

    /// <summary>Releases every held action (a device layer writes the whole state each frame).</summary>
    public void ReleaseAll() => _held = 0;

    /// <summary>Marks <paramref name="action"/> as pressed this frame; it is not held by that.</summary>
    public void Press(int action) => _pressed |= Bit(action);

    /// <summary>The state as it stands; the frame just handled is <see cref="LastFrame"/>.</summary>
    public ActionFrame Current
    {
        get => new(_held, _pressed, Look, Move);
        set
        {
            _held = value.Held;
            _pressed = value.Pressed;
            Look = value.Look;
            Move = value.Move;
        }
    }

    /// <summary>The actions the last frame handled (for recording and for tests).</summary>
    public ActionFrame LastFrame { get; private set; }

    internal void EndFrame()
    {
        LastFrame = Current;
        _pressed = 0;
        Look = Vector2.Zero;
    }

    private static ulong Bit(int action) =>
        (uint)action < MaxActions ? 1UL << action : throw new ArgumentOutOfRangeException(nameof(action), action, "actions are numbered 0..63");
}
