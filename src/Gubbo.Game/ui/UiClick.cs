using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The click sound for controls that live in both scenes: the game's sound manager where one
/// runs, else the main menu's own click.</summary>
internal static class UiClick
{
    public static void Play(Scene scene)
    {
        var audio = AudioManager.instance;
        if (audio.Exists())
        {
            audio.PlayVoiceByType(SE_Type.点击音效1, false);
            return;
        }
        var menu = scene.FindComponent<MainMenuPanel>();
        if (menu != null) menu.PlayVoiceByType(menu.click_SE, false);
    }
}
