using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The one-line key help for what is on screen, and the window's title, in the chosen language.</summary>
public static class KeyHints
{
    private const string PlayingZh = "点击画面 转动视角   WASD/方向键 移动   E 抓取   Tab 任务   H 提示   Esc 暂停   F11 全屏";
    private const string CutsceneZh = "空格 / 回车 / Esc 跳过动画";
    private const string StoryPageZh = "回车 / 空格 继续";
    private const string HintPanelZh = "回车 / Esc 关闭";

    /// <summary>The playing line with the default keys, the mouse free and the hands empty.</summary>
    public static string Playing => Text("keys_playing", PlayingZh);
    public static string Cutscene => Text("keys_cutscene", CutsceneZh);
    public static string StoryPage => Text("keys_story", StoryPageZh);
    public static string HintPanel => Text("keys_hint_close", HintPanelZh);
    // While the gamepad was used last: its buttons by the names printed on most pads.
    public static string PlayingPad => Text("keys_playing_pad", "左摇杆 移动   右摇杆 视角   A 抓取   View 任务   Y 提示   Start 暂停");
    public static string PlayingPadCarrying => Text("keys_playing_pad_carrying", "左摇杆 移动   右摇杆 视角   A 丢出   View 任务   Y 提示   Start 暂停");
    public static string CutscenePad => Text("keys_cutscene_pad", "A / Start 跳过动画");
    public static string StoryPagePad => Text("keys_story_pad", "A / Start 继续");
    /// <summary>A menu or a panel with the gamepad's focus on its buttons.</summary>
    public static string PanelPad => Text("keys_panel_pad", "十字键 / LB RB 选择   A 确定   B 返回");
    /// <summary>The end screen with the gamepad's focus: there is nothing to go back to.</summary>
    public static string EndPad => Text("keys_end_pad", "十字键 / LB RB 选择   A 确定");

    // The playing line's four states: the mouse free or looking, the hands empty or carrying. The
    // mouse buttons act only while the mouse looks (a click on the free view captures it), and the
    // use key throws what is carried.
    private static readonly string[] PlayingKeys = { "keys_playing", "keys_playing_carrying", "keys_playing_mouse", "keys_playing_mouse_carrying" };
    private static readonly string[] PlayingFallbacks =
    {
        PlayingZh,
        "点击画面 转动视角   WASD/方向键 移动   E 丢出   Tab 任务   H 提示   Esc 暂停   F11 全屏",
        "鼠标 转动视角   WASD/方向键 移动   E/左键 抓取   Tab 任务   H 提示   Esc 暂停（放开鼠标）   F11 全屏",
        "鼠标 转动视角   WASD/方向键 移动   E/左键 丢出   Tab 任务   H 提示   Esc 暂停（放开鼠标）   F11 全屏",
    };

    private static int State(bool mouseLooks, bool carrying) => (mouseLooks ? 2 : 0) + (carrying ? 1 : 0);

    /// <summary>The pad's playing line, for full or empty hands.</summary>
    public static string PlayingPadFor(bool carrying) => carrying ? PlayingPadCarrying : PlayingPad;

    /// <summary>Which keys and language a set of built lines was made for.</summary>
    private sealed class BuiltFor
    {
        private KeyMap? _map;
        private int _version = -1;
        private string? _language;

        /// <summary>True once when the keys or the language changed since the last call, so that the
        /// lines built before must be dropped.</summary>
        public bool Changed(KeyMap map, string? language)
        {
            if (ReferenceEquals(map, _map) && map.Version == _version && ReferenceEquals(language, _language)) return false;
            _map = map;
            _version = map.Version;
            _language = language;
            return true;
        }
    }

    private static readonly BuiltFor _builtFor = new();
    private static readonly string?[] _built = new string?[4];

    /// <summary>The playing line with the mouse free and the hands empty.</summary>
    public static string PlayingWith(KeyMap? map) => PlayingWith(map, mouseLooks: false, carrying: false);

    /// <summary>The playing line for the keys the player chose and what they do now: the table's own
    /// line while they are the defaults, else one built from them (again only when they or the
    /// language change).</summary>
    public static string PlayingWith(KeyMap? map, bool mouseLooks, bool carrying)
    {
        int state = State(mouseLooks, carrying);
        if (map == null || map.IsDefault || !LocalizationManager.IsConfigured) return Text(PlayingKeys[state], PlayingFallbacks[state]);
        var lm = LocalizationManager.GetInstance();
        if (_builtFor.Changed(map, lm.language)) Array.Clear(_built);
        return _built[state] ??= Build(map, lm, mouseLooks, carrying);
    }

    private static string Build(KeyMap map, LocalizationManager lm, bool mouseLooks, bool carrying)
    {
        return string.Join("   ",
            lm.Text(mouseLooks ? "keys_look" : "keys_word_look"),
            MoveKeys(map.KeysOf, mouseLooks) + " " + lm.Text("keys_word_move"),
            First(map.KeysOf(GameAction.Use), mouseLooks) + " " + lm.Text(carrying ? "keys_word_throw" : "keys_word_grab"),
            First(map.KeysOf(GameAction.MissionList), mouseLooks) + " " + lm.Text("keys_word_missions"),
            First(map.KeysOf(GameAction.Hint), mouseLooks) + " " + lm.Text("keys_word_hint"),
            First(map.KeysOf(GameAction.Back), mouseLooks) + " " + lm.Text(mouseLooks ? "keys_word_pause_mouse" : "keys_word_pause"),
            lm.Text("keys_fullscreen"));
    }

    // The first key that works now: a mouse button only while the mouse looks.
    private static string First(IReadOnlyList<InputKey> keys, bool mouseLooks)
    {
        foreach (var k in keys)
            if (mouseLooks || k is not (InputKey.MouseLeft or InputKey.MouseRight)) return KeyName(k);
        return "—";
    }

    // The four walking keys as one word (WASD) while each is one letter, else apart.
    private static string MoveKeys(Func<GameAction, IReadOnlyList<InputKey>> keysOf, bool mouseLooks)
    {
        string f = First(keysOf(GameAction.MoveForward), mouseLooks), l = First(keysOf(GameAction.MoveLeft), mouseLooks);
        string b = First(keysOf(GameAction.MoveBack), mouseLooks), r = First(keysOf(GameAction.MoveRight), mouseLooks);
        string move = f + l + b + r;
        return move.Length == 4 ? move : string.Join("/", f, l, b, r);
    }

    /// <summary>Lines of the table built again for the keys or buttons the player chose, each once
    /// until they or the language change.</summary>
    private sealed class Renamed(Func<KeyMap, string, string> rename)
    {
        private readonly BuiltFor _for = new();
        private readonly Dictionary<string, string> _lines = new(ReferenceEqualityComparer.Instance);

        public string Of(KeyMap map, string line)
        {
            var language = LocalizationManager.IsConfigured ? LocalizationManager.GetInstance().language : null;
            if (_for.Changed(map, language)) _lines.Clear();
            if (!_lines.TryGetValue(line, out var built)) _lines[line] = built = rename(map, line);
            return built;
        }
    }

    private static readonly Renamed _padLines = new(RenameButtons);
    private static readonly Renamed _keyLines = new(RenameKeys);

    /// <summary>A gamepad line (<see cref="PlayingPad"/>, <see cref="PanelPad"/>…) naming the buttons
    /// the player chose: the line itself while they are the defaults, else one built from it.</summary>
    public static string ForPad(KeyMap? map, string line) => map == null || map.PadIsDefault ? line : _padLines.Of(map, line);

    /// <summary>A keyboard line of the table (the settings window's tips) naming the keys the player
    /// chose, the mouse free: the line itself while they are the defaults, else one built from it.</summary>
    public static string ForKeys(KeyMap? map, string line) => map == null || map.IsDefault ? line : _keyLines.Of(map, line);

    // The default walking word (WASD) and each default key's name, as words of their own, become the
    // keys chosen instead.
    private static string RenameKeys(KeyMap map, string line)
    {
        var words = line.Split(' ');
        string defaultMove = MoveKeys(KeyMap.Defaults, false);
        for (int i = 0; i < words.Length; i++)
        {
            if (words[i] == defaultMove)
            {
                words[i] = MoveKeys(map.KeysOf, false);
                continue;
            }
            foreach (var a in KeyMap.Rebindable)
                if (words[i] == First(KeyMap.Defaults(a), false))
                {
                    words[i] = First(map.KeysOf(a), false);
                    break;
                }
        }
        return string.Join(' ', words);
    }

    // Each default button's name, as a word of its own, becomes the name of the button chosen instead.
    private static string RenameButtons(KeyMap map, string line)
    {
        var words = line.Split(' ');
        for (int i = 0; i < words.Length; i++)
            foreach (var a in KeyMap.PadRebindable)
                if (words[i] == KeyName(KeyMap.PadDefault(a)))
                {
                    words[i] = KeyName(map.PadButtonOf(a));
                    break;
                }
        return string.Join(' ', words);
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
