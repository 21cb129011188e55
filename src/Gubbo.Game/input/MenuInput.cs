using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The menu scene's actions: Back closes the panel that is open; with a gamepad the focus
/// walks the buttons of whatever is on top and confirm clicks the focused one.</summary>
public sealed class MenuInput : Component, IInputHandler
{
    [Required] public MainMenuPanel? menu;

    private readonly PadFocus _pad = new();
    private KeyMap? _keys;

    public Component? Focused => _pad.Focused;

    public void HandleInput(InputState input)
    {
        bool up = menu.Exists() && menu.IsActiveAndEnabled;
        input.KeyHint = up && input.GamepadLast ? KeyHints.ForPad(_keys ??= KeyMap.Of(Host.Store, Log), KeyHints.PanelPad) : null;
        if (_pad.Handle(input, Scene, up)) return;
        if (up && input.Actions.WasPressed(GameAction.Back) && !KeyBindingPanel.CloseOpen()) menu!.Back();
    }
}
