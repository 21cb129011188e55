using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>This game's input recordings: its action names, and the config files a recording takes
/// along so that a replay starts from the same settings and saved story.</summary>
public static class Recordings
{
    /// <summary>Action names by number, as recordings write them.</summary>
    public static IReadOnlyList<string> ActionNames { get; } = Enum.GetNames<GameAction>();

    public static IReadOnlyList<string> ConfigFiles { get; } = new[] { SettingsStore.FileName, Checkpoint.FileName };

    /// <summary>Starts recording <paramref name="host"/> (not yet stepped) into <paramref name="output"/>.</summary>
    public static InputRecorder Record(GameHost host, TextWriter output, int seed, string scene)
    {
        var header = RecordingHeader.Capture(seed, scene, host.DrawBeforeSceneSwap, host.Store.Directory, ConfigFiles);
        var recorder = new InputRecorder(output, header, ActionNames, host.Log);
        recorder.Attach(host);
        return recorder;
    }

    /// <summary>Reads a recording; throws <see cref="ReplayException"/> (file:line: problem).</summary>
    public static InputReplay Load(string path) => InputReplay.Load(path, ActionNames);

    /// <summary>Plays a whole recording on a host that has loaded its scene; throws
    /// <see cref="ReplayException"/> when the game does not follow it.</summary>
    public static void PlayHeadless(GameHost host, InputReplay replay)
    {
        replay.Attach(host);
        while (!replay.Done && !host.QuitRequested) host.Frame(1f / 60f);
    }
}
