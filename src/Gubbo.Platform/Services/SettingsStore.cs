using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gubbo.Platform;

/// <summary>Persistent key-value store of integers and texts: one JSON file in the user's config
/// directory, written atomically (<see cref="WriteFileAtomically"/>) on every change. A missing or damaged
/// file reads as empty with one log line and is replaced by a good file on the next write; a file
/// that exists but cannot be read is left alone (defaults, no saving).</summary>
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

    /// <summary>Raised with the key after a value is set to something new or deleted, so readers keep
    /// what they show or apply current without reading the store every frame.</summary>
    public event Action<string>? Changed;
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>$XDG_CONFIG_HOME/<paramref name="appName"/>, else ~/.config/<paramref name="appName"/>.</summary>
    public static string DefaultDirectory(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(HomeDirectory(), ".config");
        return System.IO.Path.Combine(root, appName);
    }

    // A home that does not exist still names the folder (writing there fails and is reported once);
    // without any home the temp folder stands in, never the working directory.
    private static string HomeDirectory()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return System.IO.Path.IsPathRooted(home) ? home : System.IO.Path.GetTempPath();
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out int v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _texts.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        bool same = _ints.TryGetValue(key, out int old) && old == value;
        _texts.Remove(key);
        _ints[key] = value;
        Save();
        if (!same) Changed?.Invoke(key);
    }

    public void SetString(string key, string value)
    {
        bool same = _texts.TryGetValue(key, out var old) && old == value;
        _ints.Remove(key);
        _texts[key] = value;
        Save();
        if (!same) Changed?.Invoke(key);
    }

    public void DeleteKey(string key)
    {
        if (!(_ints.Remove(key) | _texts.Remove(key))) return;
        Save();
        Changed?.Invoke(key);
    }

    /// <summary>Largest settings file read; anything bigger is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    // The file is replaced by a rename, so a reader sees the old or the new one; a read that still
    // fails (a writer from elsewhere, a slow disk) is tried again before it counts.
    private const int ReadAttempts = 4;
    /// <summary>Pause between reads (the fuzzer sets 0 to get through damaged files fast).</summary>
    internal static int RetryDelayMs { get; set; } = 25;

    /// <summary>False when the file exists but cannot be read: the store runs on defaults and never
    /// overwrites what it could not read.</summary>
    public bool CanSave { get; private set; } = true;

    private void Load()
    {
        string path = FilePath;
        string? damage = null;
        for (int attempt = 1; attempt <= ReadAttempts; attempt++)
        {
            _ints.Clear();
            _texts.Clear();
            byte[] bytes;
            try
            {
                if (!File.Exists(path)) return;
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (fs.Length > MaxFileBytes) { damage = $"{fs.Length} bytes, more than a settings file holds"; break; }
                bytes = new byte[fs.Length];
                fs.ReadExactly(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (attempt < ReadAttempts) { Thread.Sleep(RetryDelayMs); continue; }
                CanSave = false;
                _log?.Error($"{path}: settings file cannot be read ({FirstLine(ex.Message)}); running on defaults, settings will not be saved");
                return;
            }
            damage = Parse(bytes, out string? repeated);
            if (damage == null)
            {
                if (repeated != null) _log?.Info($"{path}: key '{repeated}' is repeated; the last value is used");
                return;
            }
            if (attempt < ReadAttempts) Thread.Sleep(RetryDelayMs);
        }
        _ints.Clear();
        _texts.Clear();
        _log?.Error($"{path}: settings file is damaged ({damage}); starting with defaults");
    }

    /// <summary>Reads a JSON object of integers and texts into the store; other values are skipped
    /// and a repeated key takes its last value. Returns what is wrong, or null.</summary>
    private string? Parse(byte[] bytes, out string? repeated)
    {
        repeated = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            var r = new Utf8JsonReader(bytes);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string key = r.GetString()!;
                if (!seen.Add(key)) repeated ??= key;
                r.Read();
                _ints.Remove(key);
                _texts.Remove(key);
                if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i)) _ints[key] = i;
                else if (r.TokenType == JsonTokenType.String) _texts[key] = r.GetString()!;
                else r.Skip();
            }
            if (r.TokenType != JsonTokenType.EndObject) return "not a JSON object";
            // Nothing but blanks may follow the object.
            if (r.Read()) return "text after the settings";
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return FirstLine(ex.Message);
        }
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n];
    }

    private void Save()
    {
        if (!CanSave) return;
        var obj = new JsonObject();
        foreach (var (k, v) in _ints) obj[k] = v;
        foreach (var (k, v) in _texts) obj[k] = v;
        string json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            if (!_sweptTemps) SweepTemps();
            WriteFileAtomically(FilePath, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportCannotSave(ex.Message);
        }
    }

    private bool _cannotSaveReported;

    /// <summary>Says once per run that settings cannot be saved (an unwritable config folder); the
    /// game goes on with the values in memory, later writes are still tried but fail quietly.
    /// Nothing is said when the store already said it will not save.</summary>
    public void ReportCannotSave(string reason)
    {
        if (_cannotSaveReported || !CanSave) return;
        _cannotSaveReported = true;
        _log?.Error($"{FilePath}: settings cannot be saved ({reason}); the game goes on without saving them");
    }

    private bool _sweptTemps;

    private void SweepTemps()
    {
        _sweptTemps = true;
        SweepTemps(Directory, FileName);
    }

    /// <summary>Removes the temp files that writes of <paramref name="fileName"/> through
    /// <see cref="WriteFileAtomically"/> left when their process was killed mid-write; a fresh one may
    /// still belong to a live writer and stays.</summary>
    public static void SweepTemps(string directory, string fileName)
    {
        try
        {
            foreach (var f in System.IO.Directory.EnumerateFiles(directory, fileName + ".*tmp"))
                if (f.EndsWith(fileName + ".tmp", StringComparison.Ordinal) || File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-1))
                    File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="contents"/> so that a reader, a
    /// crash or a second writer at any moment leaves the old file or the new one, never a mix: the
    /// text goes to a temp file of this write alone in the same folder, is flushed to disk, then
    /// renamed over the file. Two writers: the last rename wins with a whole file. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot write.</summary>
    public static void WriteFileAtomically(string path, string contents)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(contents);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
