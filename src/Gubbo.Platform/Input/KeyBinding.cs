namespace Gubbo.Platform;

/// <summary>One row of a binding table: <see cref="Key"/> drives the game's action number
/// <see cref="Action"/> (a game's action enum, as an integer below <see cref="ActionStates.MaxActions"/>).</summary>
public readonly record struct KeyBinding(InputKey Key, int Action);
