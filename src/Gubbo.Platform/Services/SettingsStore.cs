using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gubbo.Platform;

/// <summary>Persistent key-value store of integers and texts: one JSON file in the user's config
/// directory, written atomically (temp file, flush, rename) on every change. A missing or damaged file
/// reads as empty with one log line and is replaced by a good file on the next write.</summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _texts = new();
    private readonly GameLog? _log;

    public SettingsStore(string directory, GameLog? log = null)
    {
        Directory = directory;
        _log = log;
        Load();
    }

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>$XDG_CONFIG_HOME/gubbo, else ~/.config/gubbo.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "gubbo");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out int v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _texts.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _texts[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _texts.Remove(key)) Save();
    }

    private void Load()
    {
        string path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            string text = File.ReadAllText(path);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (key, node) in obj)
            {
                if (node is not JsonValue value) continue;
                if (value.TryGetValue(out int i)) _ints[key] = i;
                else if (value.TryGetValue(out string? s)) _texts[key] = s;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            _ints.Clear();
            _texts.Clear();
            _log?.Error($"{path}: settings file is damaged ({FirstLine(ex.Message)}); starting with defaults");
        }
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n];
    }

    private void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _ints) obj[k] = v;
        foreach (var (k, v) in _texts) obj[k] = v;
        string json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"{FilePath}: cannot save settings ({ex.Message})");
        }
    }
}
