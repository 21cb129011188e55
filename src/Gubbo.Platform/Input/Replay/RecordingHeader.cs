namespace Gubbo.Platform;

/// <summary>What a recording starts from: the game's version, the seed, the first scene and the
/// files of the config folder that decide how the game plays (settings, a saved story).</summary>
public sealed class RecordingHeader
{
    public const string Magic = "gubbo-input 1";

    public required string Version { get; init; }
    public required int Seed { get; init; }
    public required string Scene { get; init; }
    /// <summary>Scene loads wait a frame for the loading notice to be drawn, as in a window
    /// (<see cref="GameHost.DrawBeforeSceneSwap"/>); a replay does the same whatever runs it.</summary>
    public bool SwapLate { get; init; }
    /// <summary>Config files by name (no folders) with their contents.</summary>
    public IReadOnlyList<KeyValuePair<string, byte[]>> Files { get; init; } = Array.Empty<KeyValuePair<string, byte[]>>();

    /// <summary>The header for a run starting now: <paramref name="fileNames"/> that exist in
    /// <paramref name="configDirectory"/> are taken along.</summary>
    public static RecordingHeader Capture(int seed, string scene, bool swapLate, string configDirectory, IEnumerable<string> fileNames)
    {
        var files = new List<KeyValuePair<string, byte[]>>();
        foreach (var name in fileNames)
        {
            var path = Path.Combine(configDirectory, name);
            if (File.Exists(path)) files.Add(new(name, File.ReadAllBytes(path)));
        }
        return new RecordingHeader { Version = GameVersion.Text, Seed = seed, Scene = scene, SwapLate = swapLate, Files = files };
    }

    /// <summary>Writes the recorded config files into <paramref name="directory"/> (a replay's own folder).</summary>
    public void WriteFiles(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var (name, bytes) in Files) File.WriteAllBytes(Path.Combine(directory, name), bytes);
    }
}
