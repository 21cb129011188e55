using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>Writes the mouse, the keys and the window focus into the engine's input for the coming
/// frame: bound keys as the game's actions, the mouse as touch 0. While the game offers a look area a
/// click on it captures the mouse; its raw relative motion (no pointer position, so no screen edge) is
/// then the look action and its button the bound one. When the game takes the look area away (a page
/// opens) the mouse is lent out, and taken back when it returns.</summary>
internal sealed class DesktopInput
{
    private readonly GameHost _host;
    private readonly KeyMap _map;
    private int _version;
    private IReadOnlyList<KeyBinding> _bindings = Array.Empty<KeyBinding>();
    // The device key of each binding, looked up once per change of the bindings.
    private KeyboardKey[] _keys = Array.Empty<KeyboardKey>();
    private Scene? _scene;
    private bool _captured, _mouseTouch, _wasFocused;
    // The player captured the mouse and has not let go of the window since: the view takes the mouse
    // back when the game offers the look area again.
    private bool _wantCapture;
    private readonly RaylibGamepad _pad;
    private PadMapping? _padMapping;
    private bool _padConnected;

    public DesktopInput(GameHost host, KeyMap keys)
    {
        _host = host;
        _map = keys;
        _pad = new RaylibGamepad(host.Log);
        Rebind();
    }

    // The player may rebind keys at any time: the device keys are looked up again after each change.
    private void Rebind()
    {
        _version = _map.Version;
        _bindings = _map.Bindings;
        _keys = new KeyboardKey[_bindings.Count];
        for (int i = 0; i < _bindings.Count; i++) _keys[i] = ToRaylib(_bindings[i].Key);
        if (_padMapping == null) _padMapping = new PadMapping(_bindings);
        else _padMapping.Rebind(_bindings);
    }

    public bool Captured => _captured;

    /// <summary>The gamepad reader (tests give it a stand-in device).</summary>
    internal RaylibGamepad Pad => _pad;

    /// <summary>Reads the devices and writes <see cref="GameHost.Input"/> for the coming frame.</summary>
    public void BeforeFrame(LiveDesktopOptions settings)
    {
        var input = _host.Input;
        if (_map.Version != _version) Rebind();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        if (!ReferenceEquals(_host.Scene, _scene))
        {
            Release();
            _scene = _host.Scene;
            _mouseTouch = false;
        }

        var mouse = Raylib.GetMousePosition();
        var pos = new Vector2(mouse.X, h - mouse.Y);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool focused = Raylib.IsWindowFocused();

        // The game's answer from the frame before: where the mouse may look, if anywhere.
        var area = input.LookArea;
        bool wasCaptured = _captured;
        if (!focused && !Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Release();
        else if (_captured && area == null) Suspend();
        else if (!_captured && _wantCapture && area != null && !down) Capture();
        // A capture takes effect from the next frame: its click neither uses nor looks.
        bool looking = _captured && wasCaptured;
        if (!_captured && pressed && area != null && OnLookArea(pos, area)) Capture();
        input.PointerCaptured = _captured;

        // While the game waits for a key (rebinding) the next key press is that, not an action.
        bool keys;
        if (input.WantsKey)
        {
            input.Actions.ReleaseAll();
            input.CapturedKey = PressedKey();
            keys = input.CapturedKey != InputKey.None;
        }
        else keys = WriteActions(input.Actions, focused, looking);
        _wasFocused = focused;
        bool padUsed = false;
        if (_pad.Read(out var padState))
        {
            if (input.WantsKey)
            {
                // The gamepad's boxes on the page of keys take a button, as the others take a key.
                var button = _padMapping!.TakePressed(input.Actions, padState);
                if (button != InputKey.None && input.CapturedKey == InputKey.None) input.CapturedKey = button;
                padUsed = button != InputKey.None;
            }
            else padUsed = _padMapping!.Write(input.Actions, padState, settings.PadLookPixels, settings.PadInvertLook);
            _padConnected = true;
        }
        else if (_padConnected)
        {
            _padMapping!.Reset(input.Actions);
            _padConnected = false;
        }
        // Hints and the focus follow the device the player used last.
        if (padUsed) input.GamepadLast = true;
        else if (keys || pressed || Raylib.GetMouseDelta() != Vector2.Zero) input.GamepadLast = false;

        input.HoverPosition = null;
        if (_captured)
        {
            if (!looking) return;
            var d = Raylib.GetMouseDelta() * settings.MouseSensitivity;
            // Screen y points up; the mouse reports it downwards.
            input.Actions.Look += new Vector2(d.X, settings.InvertLook ? d.Y : -d.Y);
            return;
        }
        if (down) { input.SetTouch(0, pos); _mouseTouch = true; }
        else
        {
            if (_mouseTouch) { input.ReleaseTouch(0); _mouseTouch = false; }
            if (Raylib.IsCursorOnScreen()) input.HoverPosition = pos;
        }
    }

    // True when a bound key or button was pressed this frame.
    private bool WriteActions(ActionStates actions, bool focused, bool looking)
    {
        bool any = false;
        actions.ReleaseAll();
        // Alt+Enter is the window's own (fullscreen): the game does not see that Enter.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            bool held, pressed;
            switch (b.Key)
            {
                case InputKey.FocusLost:
                    if (_wasFocused && !focused) actions.Press(b.Action);
                    continue;
                case InputKey.MouseLeft or InputKey.MouseRight:
                    if (!looking) continue;
                    var button = b.Key == InputKey.MouseLeft ? MouseButton.Left : MouseButton.Right;
                    held = Raylib.IsMouseButtonDown(button);
                    pressed = Raylib.IsMouseButtonPressed(button);
                    break;
                default:
                    var key = _keys[i];
                    if (key == KeyboardKey.Null || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) continue;
                    held = Raylib.IsKeyDown(key);
                    pressed = Raylib.IsKeyPressed(key);
                    break;
            }
            if (held) actions.Hold(b.Action);
            if (pressed) actions.Press(b.Action);
            any |= pressed;
        }
        return any;
    }

    // Every key a player can bind, with its device key, looked up once.
    private static readonly (KeyboardKey Device, InputKey Key)[] Bindable = BindableKeys();

    private static (KeyboardKey, InputKey)[] BindableKeys()
    {
        var keys = new List<(KeyboardKey, InputKey)>();
        foreach (var k in Enum.GetValues<InputKey>())
            if (ToRaylib(k) is var d && d != KeyboardKey.Null) keys.Add((d, k));
        return keys.ToArray();
    }

    // The left button stays the pointer's (it clicks the boxes); the right one can be bound.
    private static InputKey PressedKey()
    {
        foreach (var (device, key) in Bindable)
            if (Raylib.IsKeyPressed(device)) return key;
        return Raylib.IsMouseButtonPressed(MouseButton.Right) ? InputKey.MouseRight : InputKey.None;
    }

    // A click on the look area, or on anything under it in the HUD, rather than on a widget above it.
    private bool OnLookArea(Vector2 pos, RectTransform area)
    {
        var hit = _host.Scene?.Ui.HitTest(pos);
        return hit == null || ReferenceEquals(hit, area.Owner) || area.Owner.IsDescendantOf(hit);
    }

    private void Capture()
    {
        _captured = true;
        _wantCapture = true;
        if (_mouseTouch) { _host.Input.ReleaseTouch(0); _mouseTouch = false; }
        Raylib.DisableCursor();
    }

    /// <summary>Gives the mouse back for good: it comes back only with a click on the view.</summary>
    public void Release()
    {
        _wantCapture = false;
        Suspend();
    }

    // Lends the pointer to a page; it is captured again when the look area returns.
    private void Suspend()
    {
        if (!_captured) return;
        _captured = false;
        _host.Input.PointerCaptured = false;
        Raylib.EnableCursor();
    }

    private static KeyboardKey ToRaylib(InputKey key) => key switch
    {
        >= InputKey.A and <= InputKey.Z => KeyboardKey.A + (key - InputKey.A),
        >= InputKey.Digit0 and <= InputKey.Digit9 => KeyboardKey.Zero + (key - InputKey.Digit0),
        >= InputKey.F1 and <= InputKey.F12 => KeyboardKey.F1 + (key - InputKey.F1),
        InputKey.Escape => KeyboardKey.Escape,
        InputKey.Enter => KeyboardKey.Enter,
        InputKey.KeypadEnter => KeyboardKey.KpEnter,
        InputKey.Space => KeyboardKey.Space,
        InputKey.Tab => KeyboardKey.Tab,
        InputKey.Backspace => KeyboardKey.Backspace,
        InputKey.Up => KeyboardKey.Up,
        InputKey.Down => KeyboardKey.Down,
        InputKey.Left => KeyboardKey.Left,
        InputKey.Right => KeyboardKey.Right,
        _ => KeyboardKey.Null,
    };
}
