namespace Gubbo.Platform;

/// <summary>A picture asset by path (PNG under assets/); the window layer turns it into a texture.</summary>
public sealed class Picture
{
    internal Picture(string path, bool exists)
    {
        Path = path;
        Exists = exists;
    }

    /// <summary>Path relative to the assets folder, e.g. "pictures/gubbo_hungry.png".</summary>
    public string Path { get; }
    public bool Exists { get; }
    public override string ToString() => Path;
}

/// <summary>Read-only access to the files under assets/: scenes, text resources, pictures, sounds.</summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, Picture> _pictures = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly GameLog? _log;

    public AssetStore(string root, GameLog? log = null)
    {
        Root = Path.GetFullPath(root);
        _log = log;
    }

    public string Root { get; }

    /// <summary>The assets folder: $GUBBO_ASSETS, else the first "assets" folder found walking up from
    /// the program's own folder (so it works from the build output and from the repository).</summary>
    public static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("GUBBO_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets folder not found (set GUBBO_ASSETS)");
    }

    /// <summary>Full path of an asset; refuses paths that leave the assets folder.</summary>
    public string FullPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != Root)
            throw new ArgumentException($"asset path '{relative}' leaves the assets folder");
        return full;
    }

    public bool Exists(string relative)
    {
        try { return File.Exists(FullPath(relative)); }
        catch (ArgumentException) { return false; }
    }

    public string ReadText(string relative) => File.ReadAllText(FullPath(relative));

    /// <summary>Largest text file (scene, prefab, clip, text table) read; the shipped house is 65 KB.</summary>
    public const long MaxTextBytes = 4L << 20;

    /// <summary>The text of a file, or null with a message when it is missing, unreadable or bigger
    /// than <see cref="MaxTextBytes"/>.</summary>
    public static string? ReadLimited(string fullPath, out string? error)
    {
        try
        {
            if (!File.Exists(fullPath)) { error = "file not found"; return null; }
            using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            if (fs.Length > MaxTextBytes) { error = $"file is too big ({fs.Length} bytes, at most {MaxTextBytes})"; return null; }
            using var reader = new StreamReader(fs, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            // A device or a file still growing can report a length that is not what it holds.
            var buffer = new char[Math.Max(1024, fs.Length + 1)];
            int total = 0, n;
            while ((n = reader.ReadBlock(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total < buffer.Length) continue;
                if (total > MaxTextBytes) { error = $"file is too big (more than {MaxTextBytes} bytes)"; return null; }
                Array.Resize(ref buffer, (int)Math.Min(MaxTextBytes + 1, buffer.Length * 2L));
            }
            error = null;
            return new string(buffer, 0, total);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read file ({ex.Message})";
            return null;
        }
    }

    /// <summary>A text resource by name ("My/lang" is assets/resources/My/lang.txt); null when missing.</summary>
    public string? LoadTextResource(string name)
    {
        string rel = Path.Combine("resources", name + ".txt");
        if (!Exists(rel))
        {
            _log?.Error($"{rel}: text resource not found");
            return null;
        }
        var text = ReadLimited(FullPath(rel), out string? error);
        if (text == null) _log?.Error($"{rel}: {error}");
        return text;
    }

    public Picture Picture(string relative)
    {
        if (_pictures.TryGetValue(relative, out var p)) return p;
        bool exists = Exists(relative);
        if (!exists) _log?.Error($"{relative}: picture not found");
        p = new Picture(relative, exists);
        _pictures[relative] = p;
        return p;
    }

    public AudioClip Clip(string relative)
    {
        if (_clips.TryGetValue(relative, out var c)) return c;
        float length = 0f;
        string? fault = null;
        bool exists = Exists(relative);
        if (exists) length = AudioClip.ReadWavLength(FullPath(relative), out fault);
        else _log?.Error($"{relative}: sound not found");
        if (fault != null) _log?.Error($"{relative}: sound cannot be read ({fault}), playing silence");
        c = new AudioClip(relative, length, exists) { Readable = fault == null };
        _clips[relative] = c;
        return c;
    }
}
