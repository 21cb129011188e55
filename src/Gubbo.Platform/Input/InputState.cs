using System.Numerics;

namespace Gubbo.Platform;

public struct TouchPoint
{
    public int Id;
    /// <summary>Screen pixels, origin bottom left, y upwards.</summary>
    public Vector2 Position;
}

/// <summary>What the player's fingers (or the mouse, as touch 0) and keys do this frame, plus the
/// screen size. The window layer or a test writes it before each frame; the game's input handlers
/// answer with what they want of the devices (<see cref="LookArea"/>, <see cref="KeyHint"/>).</summary>
public sealed class InputState
{
    /// <summary>The game's named actions, as the devices drive them.</summary>
    public ActionStates Actions { get; } = new();

    /// <summary>Set by the game each frame: while not null the mouse may be taken to look around, by a
    /// click on this area (or on nothing above it). Null hands the mouse back.</summary>
    public RectTransform? LookArea { get; set; }

    /// <summary>Set by the game each frame: one line of key help for what is on screen, or null.</summary>
    public string? KeyHint { get; set; }

    /// <summary>The device layer has the mouse captured for looking (its motion is
    /// <see cref="ActionStates.Look"/>, not a touch).</summary>
    public bool PointerCaptured { get; set; }

    /// <summary>The device layer: the player used a gamepad last (not the mouse or the keys). The game
    /// then shows gamepad key hints and the focus on its buttons.</summary>
    public bool GamepadLast { get; set; }

    /// <summary>Set by the game during a frame (the host clears it as each frame begins): it waits for
    /// the player to press a key (rebinding), so the device layer gives the next key press as
    /// <see cref="CapturedKey"/> rather than as actions.</summary>
    public bool WantsKey { get; set; }

    /// <summary>The key pressed this frame while the game waited for one; <see cref="InputKey.None"/>
    /// otherwise. Cleared after each frame.</summary>
    public InputKey CapturedKey { get; set; }

    private readonly List<TouchPoint> _touches = new();

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public IReadOnlyList<TouchPoint> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>Keyboard direction for the move joystick; each axis -1..1. The game's input handler
    /// writes it from its move actions.</summary>
    public Vector2 MoveKeys { get; set; }

    /// <summary>Where the mouse rests while no button is held (hover looks of buttons); null for
    /// touch screens and while pressed.</summary>
    public Vector2? HoverPosition { get; set; }

    /// <summary>Presses or moves touch <paramref name="id"/>.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id != id) continue;
            _touches[i] = new TouchPoint { Id = id, Position = position };
            return;
        }
        _touches.Add(new TouchPoint { Id = id, Position = position });
    }

    public void ReleaseTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id) { _touches.RemoveAt(i); return; }
    }

    public bool TryGetTouch(int id, out TouchPoint touch)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id) { touch = _touches[i]; return true; }
        touch = default;
        return false;
    }

    public void ReleaseAll() => _touches.Clear();
}
