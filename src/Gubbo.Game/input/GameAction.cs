namespace Gubbo.Game;

/// <summary>What a player can ask of the game, whatever the device. The binding table says which keys
/// drive which; the input handlers of each scene turn them into the game's own clicks and calls.</summary>
public enum GameAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    /// <summary>Pick up, throw or use what the crosshair names (the catch button).</summary>
    Use,
    /// <summary>Back out of what is open: resume, close a hint or notice, pause; on the menu, close its panel.</summary>
    Back,
    /// <summary>Continue a story page, close a hint.</summary>
    Confirm,
    Hint,
    MissionList,
    SkipCutscene,
    ToggleTouchReadout,
    /// <summary>The window lost the focus: pause, when the player wants that.</summary>
    FocusLost,
    /// <summary>Pause, or resume when paused (a gamepad's start button).</summary>
    Pause,
    // Moving the gamepad's focus over the buttons of a menu or a panel.
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    FocusNext,
    FocusPrevious,
}
