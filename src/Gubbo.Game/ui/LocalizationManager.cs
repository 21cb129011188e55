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

    /// <summary>Builds a table from the resource text. A line that breaks the rules is reported as
    /// <c>My/lang:LINE: message</c> and skipped; an empty line is skipped silently.</summary>
    internal LocalizationManager(string? text, GameLog? log)
    {
        if (string.IsNullOrEmpty(text)) return;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            string[] fields = line.Split('=');
            if (fields.Length < 3)
            {
                log?.Error($"{ResourceName}:{i + 1}: expected key=中文=English, found {fields.Length} field(s)");
                continue;
            }
            string key = fields[0];
            if (dic1.ContainsKey(key))
            {
                log?.Error($"{ResourceName}:{i + 1}: key '{key}' repeated; the first entry is kept");
                continue;
            }
            dic1.Add(key, fields[1]);
            dic2.Add(key, fields[2]);
        }
    }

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
