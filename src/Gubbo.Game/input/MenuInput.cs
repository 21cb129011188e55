using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The menu scene's actions: Back closes the panel that is open.</summary>
public sealed class MenuInput : Component, IInputHandler
{
    [Required] public MainMenuPanel? menu;

    public void HandleInput(InputState input)
    {
        if (menu.Exists() && menu.IsActiveAndEnabled && input.Actions.WasPressed(GameAction.Back)) menu.Back();
    }
}
