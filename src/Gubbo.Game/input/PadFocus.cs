using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The gamepad's focus in a menu or a panel: shown while the gamepad was used last; the
/// D-pad and the shoulders move it, confirm clicks what it is on.</summary>
public sealed class PadFocus
{
    private readonly UiFocus _focus = new();

    public Component? Focused => _focus.Focused;

    private SceneObject? _top;
    private bool _entered;

    /// <summary>Handles one frame on <paramref name="scene"/>'s reachable buttons; true when confirm
    /// was spent on a click. <paramref name="top"/> is the panel on top, where the focus starts when
    /// it opens (the buttons beside a small panel stay reachable, but A should answer the panel), on
    /// <paramref name="first"/> when given.</summary>
    public bool Handle(InputState input, Scene scene, bool offered, SceneObject? top = null, Component? first = null)
    {
        if (!offered || !input.GamepadLast)
        {
            _focus.Clear();
            _top = null;
            return false;
        }
        if (!ReferenceEquals(top, _top))
        {
            _top = top;
            _entered = false;
        }
        // Once per panel, as soon as its buttons can be reached (a panel may fade in).
        if (!_entered && top != null) _entered = _focus.Enter(scene, top, first);
        var a = input.Actions;
        if (a.WasPressed(GameAction.FocusUp)) _focus.Move(scene, Vector2.UnitY);
        else if (a.WasPressed(GameAction.FocusDown)) _focus.Move(scene, -Vector2.UnitY);
        else if (a.WasPressed(GameAction.FocusLeft)) _focus.Move(scene, -Vector2.UnitX);
        else if (a.WasPressed(GameAction.FocusRight)) _focus.Move(scene, Vector2.UnitX);
        else if (a.WasPressed(GameAction.FocusNext)) _focus.Step(scene, 1);
        else if (a.WasPressed(GameAction.FocusPrevious)) _focus.Step(scene, -1);
        else _focus.Keep(scene);
        // Start is bound to confirm as well, but it pauses and resumes rather than click.
        return a.WasPressed(GameAction.Confirm) && !a.WasPressed(GameAction.Pause) && _focus.Activate(scene);
    }

    public void Clear()
    {
        _focus.Clear();
        _top = null;
    }
}
