using System.Text.Json;
using System.Text.Json.Nodes;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Where the story stands when a mission starts: the mission, whether it is reached through
/// its day's opening, and how the world differs from a fresh house at that moment.</summary>
public sealed class Checkpoint
{
    /// <summary>Bumped whenever the file's layout changes; other versions are not restored.</summary>
    public const int FormatVersion = 1;
    public const string FileName = "checkpoint.json";

    public Checkpoint(TargetStage mission, bool dayStart, JsonObject world)
    {
        Mission = mission;
        DayStart = dayStart;
        World = world;
    }

    public TargetStage Mission { get; }
    /// <summary>The mission is reached through its day's opening (the day's list, and for the second
    /// day the closing lines of the first).</summary>
    public bool DayStart { get; }
    /// <summary>Objects whose state differs from the fresh house, by object key; see <see cref="WorldSnapshot"/>.</summary>
    public JsonObject World { get; }
    /// <summary>Read from the saved file (which is set aside when it cannot be put back).</summary>
    public bool FromFile { get; private set; }

    public static string PathIn(string configDirectory) => Path.Combine(configDirectory, FileName);

    /// <summary>The missions a checkpoint can name.</summary>
    public static bool IsMission(TargetStage s) => s >= TargetStage.Day1_Mession1 && s <= TargetStage.GameOver;

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["format"] = FormatVersion,
            // Which release wrote it, for a look at a file sent to us; the format number decides.
            ["game"] = GameVersion.Text,
            ["mission"] = Mission.ToString(),
            ["dayStart"] = DayStart,
            ["world"] = World.DeepClone(),
        };
        return root.ToJsonString(JsonOptions);
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads a checkpoint; on any fault returns null with a short reason.</summary>
    public static Checkpoint? Parse(string text, out string? problem)
    {
        problem = null;
        JsonNode? node;
        // A name given twice is a damaged file, not a choice of one of the two values.
        try { node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }); }
        catch (JsonException ex)
        {
            problem = $"damaged ({FirstLine(ex.Message)})";
            return null;
        }
        if (node is not JsonObject root) { problem = "damaged (not an object)"; return null; }
        if (root["format"] is not JsonValue fv || !fv.TryGetValue(out int format))
        {
            problem = "damaged (no format version)";
            return null;
        }
        if (format != FormatVersion)
        {
            problem = $"made by another version (format {format}, this game reads {FormatVersion})";
            return null;
        }
        if (root["mission"] is not JsonValue mv || !mv.TryGetValue(out string? name)
            || !Enum.TryParse(name, out TargetStage mission) || !Enum.IsDefined(mission) || !IsMission(mission)
            || name != mission.ToString())
        {
            problem = $"names no mission of this game ({root["mission"]?.ToJsonString() ?? "none"})";
            return null;
        }
        bool dayStart = root["dayStart"] is JsonValue dv && dv.TryGetValue(out bool d) && d;
        if (dayStart && GameManager.MissionsOf(GameManager.DayOf(mission)).First != mission)
        {
            problem = $"damaged ({mission} does not open a day)";
            return null;
        }
        if (root["world"] is not JsonObject world) { problem = "damaged (no world)"; return null; }
        return new Checkpoint(mission, dayStart, (JsonObject)world.DeepClone());
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n];
    }

    // ---- the file beside the settings ----

    private static readonly HashSet<string> CannotSave = new();

    /// <summary>Writes the checkpoint through a temp file and a rename; false (and one log line) when
    /// the disk refuses it. The old checkpoint stays until the new one is complete.</summary>
    public bool Save(string configDirectory, GameLog log)
    {
        string path = PathIn(configDirectory);
        try
        {
            SettingsStore.WriteFileAtomically(path, ToJson());
            return true;
        }
        // ArgumentException: a number that JSON cannot hold (a world thrown out to infinity).
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Said once per folder and run: an unwritable folder would say it at every mission.
            lock (CannotSave)
                if (CannotSave.Add(configDirectory)) log.Error($"{path}: cannot save the checkpoint ({ex.Message}); the last one stays");
            return false;
        }
    }

    /// <summary>The saved checkpoint, or null when there is none or it cannot be restored; a file that
    /// cannot be restored is reported once and moved aside (see <see cref="SetAside"/>).</summary>
    public static Checkpoint? Load(string configDirectory, GameLog log)
    {
        string path = PathIn(configDirectory);
        string text;
        if (Directory.Exists(configDirectory)) SettingsStore.SweepTemps(configDirectory, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: cannot read the checkpoint ({ex.Message})");
            return null;
        }
        var cp = Parse(text, out var problem);
        if (cp == null) SetAside(configDirectory, log, problem!);
        else cp.FromFile = true;
        return cp;
    }

    /// <summary>Moves a checkpoint that cannot be restored out of the way, keeping it for a look:
    /// checkpoint.json becomes checkpoint.json.bad (or .bad2, .bad3…). Logs one line naming both files.</summary>
    public static void SetAside(string configDirectory, GameLog log, string problem)
    {
        string path = PathIn(configDirectory);
        string aside = path + ".bad";
        for (int i = 2; File.Exists(aside); i++) aside = $"{path}.bad{i}";
        try
        {
            File.Move(path, aside);
            log.Error($"{path}: checkpoint {problem}; kept as {Path.GetFileName(aside)}, a new story can start");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: checkpoint {problem}; it could not be moved aside ({ex.Message})");
        }
    }

    /// <summary>The story has been played to its end: nothing is left to continue.</summary>
    public static void Clear(string configDirectory, GameLog log)
    {
        string path = PathIn(configDirectory);
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: cannot remove the finished story's checkpoint ({ex.Message})");
        }
    }
}
