/*
 * Plays a session in a window with xdotool while a recorder writes it to a file, then replays that
 * file without a window. The two runs are compared by Trace, the log lines, and Pose, where the
 * player ends up and looks. The recorder has to be finished and its writer closed before the file
 * is read back.
 */
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Input;

/// <summary>Input played in a window through real X events, recorded, then replayed without a window.</summary>
[Trait("Category", "Window")]
public sealed class RecordingWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-recwin-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Xdo(params string[] args) => XInput.Xdo(args);

    /// <summary>
    /// Lines of kind "log" are left out; the rest are joined in order, so a missing, extra or
    /// swapped line breaks the match.
    /// </summary>
    private static string Trace(GameHost host) => string.Join("\n", host.Log.Lines.Where(l => l.Kind != "log").Select(l => l.ToString()));

    private static string Pose(GameHost host)
    {
        var player = host.Scene!.FindComponent<Player>()!;
        return $"{player.Owner.Position} {player.Owner.EulerAngles} {player.HeadCamera!.LocalEulerAngles}";
    }

    [Fact]
    public void A_recording_made_in_the_window_replays_headless_to_the_same_trace()
    {
        string file = Path.Combine(_dir, "window.rec");
        string trace, pose;
        var host = new GameHost(new HostOptions { ConfigDirectory = Path.Combine(_dir, "config"), Seed = 5 });
        GameScenes.Install(host);
        host.DrawBeforeSceneSwap = true;
        using (var writer = new StreamWriter(file))
        {
            // Attached before the scene loads. The seed 5 must equal the one in the host's
            // options, because the replay takes its seed from the recording's header.
            var recorder = Recordings.Record(host, writer, 5, "GameScene");
            host.LoadScene("GameScene");
            var window = GameWindow.Open(host, new CliOptions { Frames = 1 }) ?? throw new InvalidOperationException("window did not open");
            void Steps(int n) { for (int i = 0; i < n; i++) window.Step(1f / 60f); }
            void Key(string key) { Xdo("keydown", key); Steps(5); Xdo("keyup", key); Steps(5); }
            try
            {
                Steps(10);
                // Capture the mouse with a click on the view, look around, walk, use, hint, pause.
                Xdo("mousemove", "700", "330");
                Steps(3);
                Xdo("mousedown", "1"); Steps(4); Xdo("mouseup", "1"); Steps(4);
                // Adds up to 72 px right and 24 px up; "--" keeps xdotool from reading -3 as an
                // option.
                for (int i = 0; i < 8; i++) { Xdo("mousemove_relative", "--", "9", "-3"); Steps(2); }
                // Walks 60 frames forward, the last 20 of them also to the right.
                Xdo("keydown", "w"); Steps(40); Xdo("keydown", "d"); Steps(20); Xdo("keyup", "d"); Xdo("keyup", "w");
                Steps(10);
                Key("e");
                Key("h");
                Key("Return");
                Key("Tab");
                Key("Escape");
                // The second Escape closes the pause panel that the first one opened, so the last
                // 30 frames run in play.
                Key("Escape");
                Steps(30);
                recorder.Finish(host.Step);
                trace = Trace(host);
                pose = Pose(host);
            }
            finally
            {
                // Runs after a failed step too, window first, then the host it draws.
                window.Dispose();
                host.Shutdown();
            }
        }
        var lines = File.ReadAllLines(file);
        // Guards against an empty success: two runs without input could also agree.
        Assert.Contains(lines, l => l.EndsWith(" hold MoveForward"));
        Assert.Contains(lines, l => l.EndsWith(" press Hint"));
        Assert.Contains(lines, l => l.Contains(" look "));

        var replay = Recordings.Load(file);
        string config = Path.Combine(_dir, "replay");
        // A fresh directory filled from the header keeps the live run's saved files out of the
        // replay.
        replay.Header.WriteFiles(config);
        using var headless = new GameSession(new HostOptions { ConfigDirectory = config, Seed = replay.Header.Seed }, GameScenes.Loader);
        headless.Load(replay.Header.Scene);
        Recordings.PlayHeadless(headless.Host, replay);
        Assert.Equal(trace, Trace(headless.Host));
        Assert.Equal(pose, Pose(headless.Host));
    }
}
