using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The process-wide two-language text table, read once from the resource "My/lang"
/// (<c>key=中文=English</c> per line). The language is chosen once per device from the channel and
/// remembered under "lang".</summary>
public sealed class LocalizationManager
{
    public const string chinese = "zh";
    public const string english = "en";
    public const string ResourceName = "My/lang";

    private static LocalizationManager? _instance;
    private static AssetStore? _assets;
    private static SettingsStore? _store;
    private static PublisherBridge? _bridge;
    private static GameLog? _log;

    public string language = chinese;
    public Dictionary<string, string> dic1 = new();
    public Dictionary<string, string> dic2 = new();

    /// <summary>Hands the table the services it reads from. Callers pass their host's services each
    /// time they are created; the table itself is built only once.</summary>
    public static void Configure(AssetStore assets, SettingsStore store, PublisherBridge bridge, GameLog log)
    {
        _assets = assets;
        _store = store;
        _bridge = bridge;
        _log = log;
    }

    public static void Configure(GameHost host) => Configure(host.Assets, host.Store, host.Bridge, host.Log);

    /// <summary>True once some scene component has handed the table its services.</summary>
    public static bool IsConfigured => _assets != null;

    public static LocalizationManager GetInstance()
    {
        if (_instance != null) return _instance;
        _instance = new LocalizationManager(_assets?.LoadTextResource(ResourceName), _log);
        if (_store != null && !_store.HasKey("lang"))
        {
            string channel = _bridge?.QueryChannel() ?? "";
            _store.SetString("lang", channel == "overseas" ? english : chinese);
        }
        _instance.setLang(_store?.GetString("lang", chinese) ?? chinese);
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
    }

    /// <summary>Builds a table from the resource text: lines end at line feeds only and fields at
    /// every "=", nothing trimmed. A line that breaks the rules is reported as
    /// <c>My/lang:LINE: message</c> and skipped; an empty line is skipped silently. A carriage return
    /// stays at the end of a line's English text and fields after the third are ignored, both
    /// reported so that a table saved with Windows line ends or a text holding "=" shows in the log.</summary>
    internal LocalizationManager(string? text, GameLog? log)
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
                Report(log, ref reports, lineNo, $"expected key=中文=English, found {(eq1 < 0 ? 1 : 2)} field(s)");
                continue;
            }
            int eq3 = line[(eq2 + 1)..].IndexOf('=');
            var english = eq3 < 0 ? line[(eq2 + 1)..] : line.Slice(eq2 + 1, eq3);
            string key = line[..eq1].ToString();
            if (dic1.ContainsKey(key))
            {
                Report(log, ref reports, lineNo, $"key '{Shorten(key)}' repeated; the first entry is kept");
                continue;
            }
            dic1.Add(key, line.Slice(eq1 + 1, eq2 - eq1 - 1).ToString());
            dic2.Add(key, english.ToString());
            if (eq3 >= 0)
                Report(log, ref reports, lineNo, "more than three fields: a text cannot hold \"=\", the part after the third \"=\" is ignored");
            if (!crReported && line[^1] == '\r')
            {
                crReported = true;
                Report(log, ref reports, lineNo, "line ends with a carriage return (Windows line ends?); the English text keeps it");
            }
            else if (!crReported && line.IndexOf('\r') >= 0)
            {
                crReported = true;
                Report(log, ref reports, lineNo, "a carriage return inside a line: only line feeds end lines");
            }
        }
        if (reports > MaxReports) log?.Error($"{ResourceName}: {reports - MaxReports} more fault(s) not shown");
    }

    // A damaged table reports its first faults, not one line per line of a huge file.
    private const int MaxReports = 20;

    private static void Report(GameLog? log, ref int reports, int lineIndex, string message)
    {
        if (++reports <= MaxReports) log?.Error($"{ResourceName}:{lineIndex + 1}: {message}");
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
}
