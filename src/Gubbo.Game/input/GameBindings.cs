/*
 * Links physical keys to GameAction values and lets game code use those values directly on the
 * platform's ActionStates, which counts actions as plain integers. The table casts each action to
 * its integer on the way in, and the extension methods make the same cast when a handler such as
 * HudInput asks for or sets a state, so both sides meet on the same number.
 */
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The default binding table: every key and gamepad button that drives a
/// <see cref="GameAction"/>. The mouse's look motion, the sticks and touches are not bound: they go to
/// the look area, the walk and the widgets as they are.</summary>
public static class GameBindings
{
    /// <summary>
    /// A key may stand in several rows, and the handler's state decides which action counts. Space
    /// is both Confirm and SkipCutscene: HudInput skips only while a cutscene plays with no story
    /// page up. PadStart is also Pause, yet on a story page it continues, since that page is tested
    /// first.
    /// </summary>
    public static IReadOnlyList<KeyBinding> Defaults { get; } = new KeyBinding[]
    {
        new(InputKey.W, (int)GameAction.MoveForward),
        new(InputKey.Up, (int)GameAction.MoveForward),
        new(InputKey.S, (int)GameAction.MoveBack),
        new(InputKey.Down, (int)GameAction.MoveBack),
        new(InputKey.A, (int)GameAction.MoveLeft),
        new(InputKey.Left, (int)GameAction.MoveLeft),
        new(InputKey.D, (int)GameAction.MoveRight),
        new(InputKey.Right, (int)GameAction.MoveRight),
        new(InputKey.E, (int)GameAction.Use),
        new(InputKey.MouseLeft, (int)GameAction.Use),
        new(InputKey.Escape, (int)GameAction.Back),
        new(InputKey.Enter, (int)GameAction.Confirm),
        new(InputKey.KeypadEnter, (int)GameAction.Confirm),
        new(InputKey.Space, (int)GameAction.Confirm),
        new(InputKey.H, (int)GameAction.Hint),
        new(InputKey.Tab, (int)GameAction.MissionList),
        new(InputKey.Space, (int)GameAction.SkipCutscene),
        new(InputKey.Enter, (int)GameAction.SkipCutscene),
        new(InputKey.KeypadEnter, (int)GameAction.SkipCutscene),
        new(InputKey.Escape, (int)GameAction.SkipCutscene),
        new(InputKey.F3, (int)GameAction.ToggleTouchReadout),
        new(InputKey.FocusLost, (int)GameAction.FocusLost),
        new(InputKey.PadSouth, (int)GameAction.Use),
        new(InputKey.PadSouth, (int)GameAction.Confirm),
        new(InputKey.PadSouth, (int)GameAction.SkipCutscene),
        new(InputKey.PadEast, (int)GameAction.Back),
        new(InputKey.PadStart, (int)GameAction.Pause),
        new(InputKey.PadStart, (int)GameAction.Confirm),
        new(InputKey.PadStart, (int)GameAction.SkipCutscene),
        new(InputKey.PadNorth, (int)GameAction.Hint),
        new(InputKey.PadSelect, (int)GameAction.MissionList),
        new(InputKey.PadUp, (int)GameAction.FocusUp),
        new(InputKey.PadDown, (int)GameAction.FocusDown),
        new(InputKey.PadLeft, (int)GameAction.FocusLeft),
        new(InputKey.PadRight, (int)GameAction.FocusRight),
        new(InputKey.PadLeftShoulder, (int)GameAction.FocusPrevious),
        new(InputKey.PadRightShoulder, (int)GameAction.FocusNext),
    };

    /// <summary>
    /// The cast selects ActionStates' own integer method; passing the enum itself would resolve to
    /// this extension again and recurse without end. The same holds for the methods below.
    /// </summary>
    public static bool IsHeld(this ActionStates actions, GameAction a) => actions.IsHeld((int)a);

    public static bool WasPressed(this ActionStates actions, GameAction a) => actions.WasPressed((int)a);

    public static void Hold(this ActionStates actions, GameAction a) => actions.Hold((int)a);

    public static void Release(this ActionStates actions, GameAction a) => actions.Release((int)a);

    public static void Press(this ActionStates actions, GameAction a) => actions.Press((int)a);
}
