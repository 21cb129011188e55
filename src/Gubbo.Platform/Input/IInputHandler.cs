namespace Gubbo.Platform;

/// <summary>A component that reads the frame's actions: called once per frame, in scene order, before
/// the physics steps and the pointer events, so what it decides (a click, a touch, the move keys)
/// counts in the same frame.</summary>
public interface IInputHandler
{
    void HandleInput(InputState input);
}
