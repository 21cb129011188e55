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
    // While the gamepad was used last: its buttons by the names printed on most pads.
    public static string PlayingPad => Text("keys_playing_pad", "左摇杆 移动   右摇杆 视角   A 抓取   View 任务   Y 提示   Start 暂停");
    public static string CutscenePad => Text("keys_cutscene_pad", "A / Start 跳过动画");
    public static string StoryPagePad => Text("keys_story_pad", "A / Start 继续");
    /// <summary>A menu or a panel with the gamepad's focus on its buttons.</summary>
    public static string PanelPad => Text("keys_panel_pad", "十字键 / LB RB 选择   A 确定   B 返回");

    private static int _builtVersion = -1;
    private static KeyMap? _builtMap;
    private static string? _builtLanguage;
    private static string _built = "";

    /// <summary>The playing line for the keys the player chose: the table's own line while they are
    /// the defaults, else one built from them (again only when they or the language change).</summary>
    public static string PlayingWith(KeyMap? map)
    {
        if (map == null || map.IsDefault || !LocalizationManager.IsConfigured) return Playing;
        var lm = LocalizationManager.GetInstance();
        if (ReferenceEquals(map, _builtMap) && map.Version == _builtVersion && ReferenceEquals(lm.language, _builtLanguage)) return _built;
        _builtMap = map;
        _builtVersion = map.Version;
        _builtLanguage = lm.language;
        string First(GameAction a) => map.KeysOf(a) is { Count: > 0 } k ? KeyName(k[0]) : "—";
        string move = First(GameAction.MoveForward) + First(GameAction.MoveLeft) + First(GameAction.MoveBack) + First(GameAction.MoveRight);
        if (move.Length != 4) move = string.Join("/", First(GameAction.MoveForward), First(GameAction.MoveLeft), First(GameAction.MoveBack), First(GameAction.MoveRight));
        _built = string.Join("   ",
            lm.Text("keys_word_look"),
            move + " " + lm.Text("keys_word_move"),
            First(GameAction.Use) + " " + lm.Text("keys_word_grab"),
            First(GameAction.MissionList) + " " + lm.Text("keys_word_missions"),
            First(GameAction.Hint) + " " + lm.Text("keys_word_hint"),
            First(GameAction.Back) + " " + lm.Text("keys_word_pause"),
            lm.Text("keys_fullscreen"));
        return _built;
    }

    /// <summary>A key as the player reads it: its name in the chosen language where it has one.</summary>
    public static string KeyName(InputKey key)
    {
        var named = LocalizationManager.IsConfigured ? LocalizationManager.GetInstance().GetValue("key_" + key) : null;
        if (named != null) return named;
        return key is >= InputKey.Digit0 and <= InputKey.Digit9 ? ((char)('0' + (key - InputKey.Digit0))).ToString() : key.ToString();
    }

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
