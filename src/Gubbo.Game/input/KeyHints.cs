using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The one-line key help for what is on screen, and the window's title, in the chosen language.</summary>
public static class KeyHints
{
    private const string PlayingZh = "点击画面 转动视角   WASD/方向键 移动   E/左键 抓取   Tab 任务   H 提示   Esc 暂停   F11 全屏";
    private const string CutsceneZh = "空格 / 回车 / Esc 跳过动画";
    private const string StoryPageZh = "回车 / 空格 继续";
    private const string HintPanelZh = "回车 / Esc 关闭";

    public static string Playing => Text("keys_playing", PlayingZh);
    public static string Cutscene => Text("keys_cutscene", CutsceneZh);
    public static string StoryPage => Text("keys_story", StoryPageZh);
    public static string HintPanel => Text("keys_hint_close", HintPanelZh);

    private static string? _titleName;
    private static string _title = $"咕宝 {GameVersion.Short}";

    /// <summary>The window's title in the chosen language; built again only when the language changes.</summary>
    public static string WindowTitle
    {
        get
        {
            string name = Text("title", "咕宝");
            if (!ReferenceEquals(name, _titleName))
            {
                _titleName = name;
                _title = $"{name} {GameVersion.Short}";
            }
            return _title;
        }
    }

    // A table lookup per frame; the strings themselves are the table's, so nothing is built. A text
    // missing in the chosen language shows the other one (and is logged once).
    private static string Text(string key, string fallback) =>
        LocalizationManager.IsConfigured ? LocalizationManager.GetInstance().Text(key) : fallback;
}
