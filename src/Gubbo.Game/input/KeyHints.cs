namespace Gubbo.Game;

/// <summary>The one-line key help shown while playing, in the chosen language.</summary>
public static class KeyHints
{
    private const string PlayingZh = "点击画面 转动视角   WASD/方向键 移动   E/左键 抓取   Tab 任务   H 提示   Esc 暂停   F11 全屏";
    private const string CutsceneZh = "空格 / 回车 / Esc 跳过动画";
    private const string StoryPageZh = "回车 / 空格 继续";

    public static string Playing => Text("keys_playing", PlayingZh);
    public static string Cutscene => Text("keys_cutscene", CutsceneZh);
    public static string StoryPage => Text("keys_story", StoryPageZh);

    // A table lookup per frame; the strings themselves are the table's, so nothing is built.
    private static string Text(string key, string fallback) =>
        LocalizationManager.IsConfigured ? LocalizationManager.GetInstance().GetValue(key) ?? fallback : fallback;
}
