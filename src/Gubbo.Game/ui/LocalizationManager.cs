using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The process-wide two-language text table, read once from the resources "My/lang" (menu
/// and HUD captions) and "My/story" (the story's own texts), <c>key=中文=English</c> per line. The
/// language is chosen once per device from the channel and remembered under "lang".</summary>
public sealed class LocalizationManager
{
    public const string chinese = "zh";
    public const string english = "en";
    public const string ResourceName = "My/lang";
    public const string StoryResourceName = "My/story";

    private static LocalizationManager? _instance;
    private static AssetStore? _assets;
    private static SettingsStore? _store;
    private static PublisherBridge? _bridge;
    private static GameLog? _log;
    private static bool _languageChosen;

    public string language = chinese;
    public Dictionary<string, string> dic1 = new();
    public Dictionary<string, string> dic2 = new();

    // The story keeps its Chinese texts (they are what the game compares and stores); the screen
    // finds the key of a shown Chinese text here and shows that key's text in the current language.
    private readonly Dictionary<string, string> _keyOfChinese = new();
    private readonly HashSet<string> _reported = new();
    // Texts built from a template (a pet's name and a count): the English reading of each one built.
    private readonly Dictionary<string, string> _composedEnglish = new();
    private const int MaxComposed = 512;
    private readonly GameLog? _tableLog;

    /// <summary>Hands the table the services it reads from. Callers pass their host's services each
    /// time they are created; the table itself is built only once.</summary>
    public static void Configure(AssetStore assets, SettingsStore store, PublisherBridge bridge, GameLog log)
    {
        // Another settings store is another device (a test, a second config folder): it chooses anew.
        if (!ReferenceEquals(store, _store)) _languageChosen = false;
        _assets = assets;
        _store = store;
        _bridge = bridge;
        _log = log;
    }

    public static void Configure(GameHost host) => Configure(host.Assets, host.Store, host.Bridge, host.Log);

    /// <summary>True once some scene component has handed the table its services.</summary>
    public static bool IsConfigured => _assets != null;

    /// <summary>The table. Before any host has configured it (a test reading the story tables) it is
    /// read from the shipped assets and stays Chinese until a settings store is there to ask.</summary>
    public static LocalizationManager GetInstance()
    {
        if (_instance == null)
        {
            var assets = _assets ?? new AssetStore(AssetStore.FindRoot(), _log);
            _instance = new LocalizationManager(assets.LoadTextResource(ResourceName), _log);
            // A missing story file is reported; the game then shows each story text's key (logged once).
            _instance.Load(StoryResourceName, assets.LoadTextResource(StoryResourceName));
            Label.Display = ShownText;
        }
        if (!_languageChosen && _store != null)
        {
            _languageChosen = true;
            if (!_store.HasKey("lang"))
            {
                string channel = _bridge?.QueryChannel() ?? "";
                _store.SetString("lang", channel == "overseas" ? english : chinese);
            }
            _instance.setLang(_store.GetString("lang", chinese));
        }
        return _instance;
    }

    /// <summary>Forgets the table and the services (a test builds its own host each time).</summary>
    internal static void Reset()
    {
        _instance = null;
        _assets = null;
        _store = null;
        _bridge = null;
        _log = null;
        _languageChosen = false;
        Label.Display = null;
    }

    /// <summary>Builds a table from the text of "My/lang".</summary>
    internal LocalizationManager(string? text, GameLog? log)
    {
        _tableLog = log;
        Load(ResourceName, text);
    }

    /// <summary>Adds the lines of one resource: lines end at line feeds only and fields at every "=",
    /// nothing trimmed. A line that breaks the rules is reported as <c>NAME:LINE: message</c> and
    /// skipped; an empty line is skipped silently. Keys are unique across resources. A carriage return
    /// stays at the end of a line's English text and fields after the third are ignored, both reported
    /// so that a table saved with Windows line ends or a text holding "=" shows in the log.</summary>
    internal void Load(string name, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        int reports = 0, lineNo = 0;
        bool crReported = false;
        for (int start = 0; start <= text.Length; lineNo++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start);
            start = end + 1;
            if (line.Length == 0) continue;
            int eq1 = line.IndexOf('=');
            int eq2 = eq1 < 0 ? -1 : line[(eq1 + 1)..].IndexOf('=');
            if (eq2 >= 0) eq2 += eq1 + 1;
            if (eq2 < 0)
            {
                Report(name, ref reports, lineNo, $"expected key=中文=English, found {(eq1 < 0 ? 1 : 2)} field(s)");
                continue;
            }
            int eq3 = line[(eq2 + 1)..].IndexOf('=');
            var english = eq3 < 0 ? line[(eq2 + 1)..] : line.Slice(eq2 + 1, eq3);
            string key = line[..eq1].ToString();
            if (dic1.ContainsKey(key))
            {
                Report(name, ref reports, lineNo, $"key '{Shorten(key)}' repeated; the first entry is kept");
                continue;
            }
            string chinese = line.Slice(eq1 + 1, eq2 - eq1 - 1).ToString();
            dic1.Add(key, chinese);
            dic2.Add(key, english.ToString());
            if (chinese.Length > 0) _keyOfChinese.TryAdd(chinese, key);
            if (eq3 >= 0)
                Report(name, ref reports, lineNo, "more than three fields: a text cannot hold \"=\", the part after the third \"=\" is ignored");
            if (!crReported && line[^1] == '\r')
            {
                crReported = true;
                Report(name, ref reports, lineNo, "line ends with a carriage return (Windows line ends?); the English text keeps it");
            }
            else if (!crReported && line.IndexOf('\r') >= 0)
            {
                crReported = true;
                Report(name, ref reports, lineNo, "a carriage return inside a line: only line feeds end lines");
            }
        }
        if (reports > MaxReports) _tableLog?.Error($"{name}: {reports - MaxReports} more fault(s) not shown");
    }

    // A damaged table reports its first faults, not one line per line of a huge file.
    private const int MaxReports = 20;

    private void Report(string name, ref int reports, int lineIndex, string message)
    {
        if (++reports <= MaxReports) _tableLog?.Error($"{name}:{lineIndex + 1}: {message}");
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..59] + "…";

    public void setLang(string lan)
    {
        language = lan;
        _store?.SetString("lang", lan);
    }

    /// <summary>The text of <paramref name="key"/> in the current language; null when it has none.
    /// Any code other than "zh" reads English.</summary>
    public string? GetValue(string key)
    {
        if (key == null) return null;
        var table = language == chinese ? dic1 : dic2;
        return table.TryGetValue(key, out var v) ? v : null;
    }

    public bool IsChinese => language == chinese;

    /// <summary>The text of <paramref name="key"/> in the current language. A text missing (or empty)
    /// in that language falls back to the other one, and to the key itself when neither has it; each
    /// such key is logged once.</summary>
    public string Text(string key) => TextIn(IsChinese, key);

    /// <summary>The Chinese text of <paramref name="key"/>, with the same fallback: the story keeps
    /// its Chinese texts whatever the screen shows.</summary>
    public string Chinese(string key) => TextIn(true, key);

    /// <summary><see cref="Chinese"/> of the table.</summary>
    public static string Zh(string key) => GetInstance().Chinese(key);

    private string TextIn(bool chineseTable, string key)
    {
        var mine = chineseTable ? dic1 : dic2;
        if (mine.TryGetValue(key, out var v) && v.Length > 0) return v;
        var other = chineseTable ? dic2 : dic1;
        bool hasOther = other.TryGetValue(key, out var o) && o.Length > 0;
        if (_reported.Add(key))
        {
            var log = _tableLog ?? _log;
            if (hasOther) log?.Error($"text '{key}' has no {(chineseTable ? "Chinese" : "English")} version; showing the other language");
            else log?.Error($"text '{key}' is missing; showing its key");
        }
        return hasOther ? o! : key;
    }

    /// <summary>What the screen shows for a text the game holds: in English, a Chinese text of the
    /// table reads as its key's English text; anything else reads as itself.</summary>
    public string Shown(string text)
    {
        if (IsChinese || text.Length == 0) return text;
        if (_keyOfChinese.TryGetValue(text, out var key)) return TextIn(false, key);
        return _composedEnglish.TryGetValue(text, out var en) ? en : text;
    }

    /// <summary>Fills a Chinese template of the table (<c>{0}还要吃{1}份</c>) with a name and a number and
    /// remembers the English reading of the result, so the screen can show it in either language.</summary>
    public string Compose(string chineseTemplate, string name, int? count = null)
    {
        string zh = Fill(chineseTemplate, name, count) ?? chineseTemplate;
        if (_composedEnglish.ContainsKey(zh) || _composedEnglish.Count >= MaxComposed) return zh;
        if (!_keyOfChinese.TryGetValue(chineseTemplate, out var key)) return zh;
        string englishName = _keyOfChinese.TryGetValue(name, out var nameKey) ? TextIn(false, nameKey) : name;
        // No English template: the whole text stays Chinese rather than an English name in a Chinese sentence.
        string template = TextIn(false, key);
        string? en = ReferenceEquals(template, chineseTemplate) ? zh : Fill(template, englishName, count);
        if (en == null)
        {
            if (_reported.Add(key)) (_tableLog ?? _log)?.Error($"text '{key}' is not a template for a name and a number; showing the Chinese text");
            en = zh;
        }
        _composedEnglish[zh] = en;
        return zh;
    }

    // A template from the table may be malformed ("{2}"): that is reported, never a crash.
    private static string? Fill(string template, string name, int? count)
    {
        try
        {
            return count is int n
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, template, name, n)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, template, name);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary><see cref="Shown"/> of the table as it stands, for the trace and the renderer.</summary>
    public static string ShownText(string text) => _instance != null ? _instance.Shown(text) : text;
}
