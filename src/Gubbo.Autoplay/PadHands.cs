using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Autoplay;

/// <summary>A bot's thumbs on a gamepad: it asks for a button's click, a walk or a turn, and gets only
/// what a player holding the pad could do: a button tapped for one frame, stick positions, and the
/// focus walked over a panel's buttons with the D-pad (or the shoulders when the D-pad finds no way)
/// before A presses the one it wants. Headless, the pad goes through the game's own
/// <see cref="PadMapping"/>; in a window the desktop reads <see cref="State"/> as its pad driver.</summary>
public sealed class PadHands
{
    /// <summary>Focus moves tried before a button counts as out of the pad's reach.</summary>
    public const int FocusMovesLimit = 40;

    private readonly GameHost _host;
    private readonly PadMapping _mapping = new(GameBindings.Defaults);
    private readonly TextWriter _out;
    private PadState _state;
    private InputKey _down;
    private bool _gap;
    private readonly List<(InputKey Key, Func<bool>? Wanted)> _taps = new();
    private Button? _target;
    private int _moves, _stale;
    private Component? _lastFocus;

    public PadHands(GameHost host, TextWriter output)
    {
        _host = host;
        _out = output;
    }

    /// <summary>The pad as the bot holds it now (buttons and raw stick positions).</summary>
    public PadState State => _state;

    /// <summary>The pad goes through the game's mapping here (headless); false when a window's device
    /// layer reads <see cref="State"/> instead.</summary>
    public bool Headless { get; set; } = true;

    /// <summary>Buttons the focus could not reach with the pad (a player could not press them either).</summary>
    public List<string> Unreachable { get; } = new();

    /// <summary>Taps and focus moves done, for the run's summary.</summary>
    public int Taps { get; private set; }
    public int FocusMoves { get; private set; }

    /// <summary>Nothing asked for is still on its way.</summary>
    public bool Idle => _taps.Count == 0 && _target == null && _down == InputKey.None;

    /// <summary>Holds the left stick so the walk comes out as <paramref name="want"/> (each axis -1..1).</summary>
    public void Walk(Vector2 want) => _state.Left = RawFor(want);

    /// <summary>Holds the right stick so the view turns at <paramref name="want"/> of full speed.</summary>
    public void Look(Vector2 want)
    {
        _state.Right = RawFor(want);
        _looked = true;
    }

    // The thumb leaves the right stick unless the bot turns this frame.
    private bool _looked;

    /// <summary>The stick position whose shaped output is <paramref name="want"/>.</summary>
    public static Vector2 RawFor(Vector2 want)
    {
        float m = want.Length();
        if (m < 1e-4f) return Vector2.Zero;
        float t = MathF.Min(1f, m);
        float raw = StickShape.DeadZone + (1f - StickShape.DeadZone) * MathF.Pow(t, 1f / StickShape.Curve);
        return want / m * MathF.Min(1f, raw + 1e-4f);
    }

    /// <summary>Taps <paramref name="key"/> once; a tap of it already on its way is enough.
    /// <paramref name="wanted"/> is asked again when the thumb gets there.</summary>
    public void Tap(InputKey key, Func<bool>? wanted = null)
    {
        if (_down == key) return;
        for (int i = 0; i < _taps.Count; i++) if (_taps[i].Key == key) return;
        _taps.Add((key, wanted));
    }

    /// <summary>Walks the focus to <paramref name="button"/> and presses A on it.</summary>
    public void Focus(Button button)
    {
        if (ReferenceEquals(_target, button)) return;
        _target = button;
        _moves = 0;
        _stale = 0;
        _lastFocus = null;
    }

    /// <summary>Runs once after each frame, before the bot decides: lets go of the last tap.</summary>
    public void Release()
    {
        if (_down != InputKey.None)
        {
            _state.Set(_down, false);
            _down = InputKey.None;
            // A button needs a frame up before it can be pressed again.
            _gap = true;
            return;
        }
        _gap = false;
    }

    /// <summary>Runs once after each frame, after the bot decided: presses what is due and, headless,
    /// hands the pad to the game for the coming frame.</summary>
    public void Press()
    {
        if (!_gap && _down == InputKey.None)
        {
            if (_taps.Count > 0)
            {
                var (key, wanted) = _taps[0];
                _taps.RemoveAt(0);
                if (wanted == null || wanted()) Down(key);
            }
            else if (_target != null) FocusStep();
        }
        if (!_looked) _state.Right = Vector2.Zero;
        _looked = false;
        if (!Headless) return;
        var input = _host.Input;
        input.Actions.ReleaseAll();
        if (_mapping.Write(input.Actions, _state, LookJoystick.FullSpeedPixels, invertLook: false)) input.GamepadLast = true;
    }

    private void Down(InputKey key)
    {
        _state.Set(key, true);
        _down = key;
        Taps++;
    }

    private void FocusStep()
    {
        var target = _target!;
        var scene = _host.Scene;
        if (scene == null || !target.IsAlive || !target.Owner.ActiveInHierarchy) { _target = null; return; }
        var focused = scene.FindComponent<HudInput>()?.Focused ?? scene.FindComponent<MenuInput>()?.Focused;
        if (ReferenceEquals(focused, target))
        {
            _target = null;
            Down(InputKey.PadSouth);
            return;
        }
        if (_moves >= FocusMovesLimit)
        {
            _out.WriteLine($"pad: the focus never reached {target.Owner.Path}");
            Unreachable.Add(target.Owner.Path);
            _target = null;
            return;
        }
        _moves++;
        FocusMoves++;
        if (ReferenceEquals(focused, _lastFocus)) _stale++;
        _lastFocus = focused;
        // The D-pad towards the button; where it finds no way (or the focus is not shown yet), the
        // shoulder steps through every button in turn.
        if (focused == null || _stale > 1 || _moves > FocusMovesLimit / 2) { Down(InputKey.PadRightShoulder); return; }
        var v = Centre(target) - Centre(focused);
        // Left and right would move a focused slider (a setting), not the focus.
        if (focused is Slider && MathF.Abs(v.X) > MathF.Abs(v.Y)) { Down(InputKey.PadRightShoulder); return; }
        Down(MathF.Abs(v.X) > MathF.Abs(v.Y)
            ? (v.X > 0 ? InputKey.PadRight : InputKey.PadLeft)
            : (v.Y > 0 ? InputKey.PadUp : InputKey.PadDown));
    }

    private static Vector2 Centre(Component c) => c.Owner.GetComponent<RectTransform>()?.ScreenRect().Center ?? Vector2.Zero;
}
