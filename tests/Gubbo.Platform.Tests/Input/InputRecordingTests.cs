/*
 * Runs a scripted player through a TestHost while an InputRecorder writes each change as a line of
 * text, then parses the lines and replays them into a second host. Both runs note the actions and
 * touches of every frame, and the two lists must match. Further tests cut a recording short,
 * damage its text, or replay it into a scene that lacks the clicked object. The recorder or replay
 * has to be attached before the frames it is to cover.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Input;

/// <summary>What a recording writes, what a replay feeds back, and how a bad file is turned away.</summary>
public sealed class InputRecordingTests
{
    /// <summary>
    /// The position in this array is the action number: Hold(0) is written as "hold Walk" and
    /// Press(1) as "press Use". Recorder and parser must be given the same order.
    /// </summary>
    private static readonly string[] Names = { "Walk", "Use", "Back" };

    /// <summary>
    /// An empty version means the running one, which is what the parser accepts.
    /// </summary>
    private static RecordingHeader Header(string version = "") => new()
    {
        Version = version.Length > 0 ? version : GameVersion.Text,
        Seed = 3,
        Scene = "Test",
        Files = new[] { new KeyValuePair<string, byte[]>("settings.json", "{\"a\":1}"u8.ToArray()) },
    };

    // What a player's devices do over a few frames, and what the host saw of it, frame by frame.
    private static (List<ActionFrame> Frames, List<string> Touches) Play(TestHost t, Action<InputState, int>? devices)
    {
        var frames = new List<ActionFrame>();
        var touches = new List<string>();
        // Notes each frame once the host has finished it. Touches become text right away, so two
        // runs can be compared by value.
        t.Host.FrameDone += () =>
        {
            frames.Add(t.Host.Input.Actions.LastFrame);
            touches.Add(string.Join(",", t.Host.Input.Touches.Select(x => $"{x.Id}@{x.Position}")) + $" {t.Host.Input.ScreenWidth}");
        };
        t.Begin();
        for (int i = 0; i < 40; i++)
        {
            // Devices act before the frame that should see them. A replay passes null, so what its
            // frames contain can come only from the recording.
            devices?.Invoke(t.Host.Input, i);
            t.Host.Frame(1f / 60f);
        }
        return (frames, touches);
    }

    private static void Devices(InputState input, int i)
    {
        var a = input.Actions;
        // Starts each frame from nothing held, so a hold lasts only while its condition sets it
        // again. Walk is set in frames 5 to 29, which makes 25 frames and a release at 30.
        a.ReleaseAll();
        if (i is >= 5 and < 30) a.Hold(0);
        if (i == 8 || i == 9) a.Press(1);
        // Look differs in each of these frames, so each needs its own line. The third of a unit
        // tests that a float survives being written as text.
        if (i is >= 10 and < 13) a.Look = new Vector2(0.1f * i, -1f / 3f);
        if (i == 12) input.SetTouch(0, new Vector2(10.25f, 20.5f));
        if (i == 14) input.SetTouch(0, new Vector2(11, 21));
        if (i == 16) input.ReleaseTouch(0);
        if (i == 20) input.ScreenWidth = 800;
    }

    [Fact]
    public void A_replay_feeds_the_game_exactly_what_the_devices_did_one_line_per_change()
    {
        var file = new StringWriter();
        List<ActionFrame> played;
        List<string> playedTouches;
        using (var t = new TestHost())
        {
            var recorder = new InputRecorder(file, Header(), Names);
            recorder.Attach(t.Host);
            (played, playedTouches) = Play(t, Devices);
            // Writes the closing line with the step count, here "end 40".
            recorder.Finish(t.Host.Step);
        }
        var lines = file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Held for 25 frames is two lines; a still frame writes nothing.
        Assert.Single(lines, l => l == "5 hold Walk");
        Assert.Single(lines, l => l == "30 release Walk");
        Assert.Equal(2, lines.Count(l => l.EndsWith(" press Use")));
        Assert.Contains("11 look 1.1 -0.33333334", lines);
        Assert.Contains("12 touch 0 10.25 20.5", lines);
        Assert.Contains("16 lift 0", lines);
        Assert.Equal("end 40", lines[^1]);
        // Header and changes together stay within this range; writing the held state on every one
        // of the 40 frames would go well past it.
        Assert.InRange(lines.Length, 16, 20);

        var replay = InputReplay.Parse("x.rec", lines, Names);
        Assert.Equal(3, replay.Header.Seed);
        Assert.Equal("{\"a\":1}", System.Text.Encoding.UTF8.GetString(replay.Header.Files[0].Value));
        using (var t = new TestHost())
        {
            replay.Attach(t.Host);
            var (again, againTouches) = Play(t, null);
            // Compares all frames in order, so input that arrives even one frame early or late
            // fails here.
            Assert.Equal(played, again);
            Assert.Equal(playedTouches, againTouches);
            Assert.True(replay.Done);
        }
    }

    [Fact]
    public void A_run_that_dies_keeps_its_recording_but_the_last_second_and_that_replays()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("gubbo-rec-cut-").FullName, "cut.rec");
        using var t = new TestHost();
        var writer = new StreamWriter(file);
        new InputRecorder(writer, Header(), Names).Attach(t.Host);
        t.Begin();
        for (int i = 0; i < 130; i++)
        {
            t.Host.Input.Actions.ReleaseAll();
            // Walk changes every 10 frames: held from 100, released at 110, held again from 120.
            // This puts a change near the point where the recording breaks off.
            if (i % 20 < 10) t.Host.Input.Actions.Hold(0);
            t.Host.Frame(1f / 60f);
        }
        // No end line, nothing closed: as after a crash.
        var lines = File.ReadAllLines(file);
        Assert.Contains("100 hold Walk", lines);
        var replay = InputReplay.Parse(file, lines, Names);
        // The last change that reached the file is the release at step 110. Without an end line
        // the replay ends one step after it: 110 + 1 = 111.
        Assert.Equal(111, replay.EndStep);
        // Closed only after the file was read, because closing flushes the buffered rest and would
        // undo the cut.
        writer.Dispose();
    }

    [Theory]
    [InlineData("", 1, "not an input recording")]
    [InlineData("gubbo-input 1\nversion 0.0.1\nseed 1\nscene Test", 2, "recorded by version 0.0.1; this is version")]
    [InlineData("gubbo-input 1\nversion V\nseed x\nscene Test", 3, "'x' is not a seed")]
    [InlineData("gubbo-input 1\nversion V\nscene Test\n0 press Use", 4, "no seed line")]
    [InlineData("gubbo-input 1\nversion V\nseed 1\nscene Test\n0 press Jump", 5, "names no action")]
    [InlineData("gubbo-input 1\nversion V\nseed 1\nscene Test\n4 press Use\n3 press Use", 6, "step 3 comes after step 4")]
    [InlineData("gubbo-input 1\nversion V\nseed 1\nscene Test\n4 look 1", 5, "needs a number in place 4")]
    [InlineData("gubbo-input 1\nversion V\nseed 1\nscene Test\n4 jump", 5, "'jump' is not an input")]
    [InlineData("gubbo-input 1\nversion V\nseed 1\nscene Test\n4 click", 5, "names no object")]
    [InlineData("gubbo-input 1\nversion V\nseed 1\nscene Test\nend 9\n10 press Use", 6, "after the end line")]
    [InlineData("gubbo-input 1\nversion V\nseed 1\nscene Test\nfile ../x AAAA", 5, "plain file name")]
    public void A_damaged_file_or_another_version_is_refused_naming_file_and_line(string text, int line, string problem)
    {
        // Puts the running version in place of V, so that each row fails on its own problem and
        // not already on the version line.
        var lines = text.Replace("version V", "version " + GameVersion.Text).Split('\n');
        var ex = Assert.Throws<ReplayException>(() => InputReplay.Parse("run.rec", text.Length == 0 ? Array.Empty<string>() : lines, Names));
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"run.rec:{line}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_replay_whose_game_went_another_way_stops_naming_the_line()
    {
        var lines = $"gubbo-input 1\nversion {GameVersion.Text}\nseed 1\nscene Test\n2 click Nowhere/Button".Split('\n');
        // Parsing succeeds although the object does not exist, because a clicked path is looked up
        // only when its step is played.
        var replay = InputReplay.Parse("run.rec", lines, Names);
        using var t = new TestHost();
        t.Obj("Somewhere");
        t.Begin();
        replay.Attach(t.Host);
        // These two frames play steps 0 and 1, which have no input. The next one is step 2, where
        // the click finds no target.
        t.Frames(2);
        var ex = Assert.Throws<ReplayException>(() => t.Frames(1));
        Assert.Equal("run.rec:5: the game went another way: there is no Nowhere/Button in scene Test at step 2", ex.Message);
    }
}
