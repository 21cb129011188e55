using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Opens and closes a panel from scene bindings (the menu's privacy notice).</summary>
public sealed class PanelSwitch : Component
{
    /// <summary>The panel; this object when left empty.</summary>
    public SceneObject? panel;

    public bool IsOpen => (panel ?? Owner).ActiveSelf;

    public void Open() => (panel ?? Owner).SetActive(true);

    /// <summary>Closes with a click, as every button does.</summary>
    public void Close()
    {
        UiClick.Play(Scene);
        (panel ?? Owner).SetActive(false);
    }
}
