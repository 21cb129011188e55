/*
 * Checks how a KeyframePlayer runs an AnimationClip: poses between keys, the order and number of
 * events, early finishing, validation, parsing and loading. Most tests call Build, which parses a
 * clip from text, sets up the objects it names and begins the host; the test then plays the clip
 * and advances time in frames of a chosen length. CutsceneRelay sits beside the player and notes
 * each event it receives, so the tests can compare the exact sequence of calls.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Animation;

/// <summary>Receives the clip's events.</summary>
public sealed class CutsceneRelay : Component
{
    /// <summary>
    /// Calls are appended as they arrive, so the list shows order and repeats alike.
    /// </summary>
    public readonly List<string> Calls = new();
    public KeyframePlayer? Player;
    public void First() => Calls.Add("First");
    public void Second() => Calls.Add("Second");
    public void Third() => Calls.Add("Third");
    public void Done() => Calls.Add("Done");
    /// <summary>
    /// Finishes the clip from inside one of its own events, while the player is still working
    /// through the events of that frame.
    /// </summary>
    public void Skip() { Calls.Add("Skip"); Player!.FinishNow(); }
    /// <summary>
    /// Takes a parameter, unlike the other event methods; the validation test expects an event
    /// naming it to be reported.
    /// </summary>
    public void Helper(int x) => Calls.Add("Helper" + x);
}

public class KeyframePlayerTests
{
    /// <summary>
    /// Done is listed first although it is due last, so a correct run proves that events are sorted
    /// by time. Second and Third share 0.12 and must keep their written order.
    /// </summary>
    private const string Clip = """
        length: 1.0
        tracks:
          - path: Actor
            position: [[0, [0, 0, 0]], [1, [10, 0, -4]]]
            rotation: [[0, [0, 0, 0]], [1, [0, 90, 0]]]
          - path: Actor/Sign
            active: [[0, false], [0.5, true]]
            opacity: [[0.5, 0], [1, 1]]
        events:
          - { time: 1.0, method: Done }
          - { time: 0.1, method: First }
          - { time: 0.12, method: Second }
          - { time: 0.12, method: Third }
        """;

    /// <summary>
    /// Track paths are relative to the object that holds the player: Actor/Sign is found below
    /// Cutscene. The Image on the sign is what the opacity track drives. Playback is not started
    /// here, so a test can still change the player first.
    /// </summary>
    private static (TestHost T, KeyframePlayer P, CutsceneRelay R, SceneObject Actor, SceneObject Sign) Build(string text = Clip)
    {
        var t = new TestHost();
        var root = t.Obj("Cutscene");
        var actor = t.Obj("Actor", root);
        var sign = t.Obj("Sign", actor);
        sign.AddComponent<Image>();
        var clip = AnimationClip.Parse(text, "anims/test.yaml", out var error);
        Assert.Null(error);
        var p = root.AddComponent<KeyframePlayer>();
        p.Clip = clip;
        var r = root.AddComponent<CutsceneRelay>();
        r.Player = p;
        t.Begin();
        return (t, p, r, actor, sign);
    }

    private static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-3f, $"expected {e}, got {a}");

    [Fact]
    public void Tracks_interpolate_linearly_in_scaled_time_and_the_player_stops_at_the_end()
    {
        var (t, p, _, actor, sign) = Build();
        using var _ = t;
        var img = sign.GetComponent<Image>()!;
        p.Play();
        Assert.False(sign.ActiveSelf);            // the start pose applies at once
        t.Host.Time.TimeScale = 0.5f;
        t.Frames(30, 0.05f);                       // 1.5 s real = 0.75 s of clip
        Assert.Equal(0.75f, p.PlayTime, 3);
        // At 0.75 of the way the position is 0.75 * 10 = 7.5 and 0.75 * -4 = -3, and the turn is
        // 0.75 * 90 = 67.5 degrees. Opacity has its own span from 0.5 to 1, so it is only half
        // way: (0.75 - 0.5) / 0.5 = 0.5.
        Near(new Vector3(7.5f, 0, -3f), actor.LocalPosition);
        Assert.Equal(67.5f, actor.LocalEulerAngles.Y, 1);
        Assert.True(sign.ActiveSelf);
        Assert.Equal(0.5f, img.Alpha, 3);
        Assert.True(p.IsPlaying);

        // Another 0.5 s of clip time would lead to 1.25, past the end; the play time must stop at
        // exactly the clip's length of 1.
        t.Frames(20, 0.05f);
        Assert.False(p.IsPlaying);
        Assert.Equal(1f, p.PlayTime);
        Near(new Vector3(10, 0, -4), actor.LocalPosition);
        Assert.Equal(1f, img.Alpha, 3);
    }

    [Fact]
    public void Events_fire_once_each_in_time_order_when_one_frame_skips_several()
    {
        var (t, p, r, _, _) = Build();
        using var _ = t;
        p.Play();
        // One step of 0.3 s passes 0.1 and both events at 0.12, so all three are due in the same
        // frame.
        t.Frames(1, 0.3f);
        Assert.Equal(new[] { "First", "Second", "Third" }, r.Calls);
        // These three frames bring the time to 1.2 and pass Done at 1.0; the ten that follow show
        // that nothing fires again after the end.
        t.Frames(3, 0.3f);
        t.Frames(10, 0.3f);
        Assert.Equal(new[] { "First", "Second", "Third", "Done" }, r.Calls);

        p.Play();                                   // a replay fires them all again
        t.Frames(5, 0.3f);
        Assert.Equal(8, r.Calls.Count);
    }

    [Fact]
    public void Finish_now_applies_the_end_pose_and_fires_every_remaining_event_once()
    {
        var (t, p, r, actor, _) = Build();
        using var _ = t;
        p.Play();
        // 0.11 lies between First at 0.1 and the pair at 0.12, which leaves three events for
        // FinishNow.
        t.Frames(1, 0.11f);
        Assert.Equal(new[] { "First" }, r.Calls);
        p.FinishNow();
        Assert.False(p.IsPlaying);
        Near(new Vector3(10, 0, -4), actor.LocalPosition);
        Assert.Equal(new[] { "First", "Second", "Third", "Done" }, r.Calls);
        // Finishing a player that has already stopped must do nothing, so the count stays at four.
        p.FinishNow();
        t.Frames(10);
        Assert.Equal(4, r.Calls.Count);
    }

    [Fact]
    public void An_event_that_skips_the_rest_fires_the_remaining_events_once_not_twice()
    {
        var (t, p, r, _, _) = Build("""
            length: 2
            events:
              - { time: 0.1, method: Skip }
              - { time: 0.2, method: Second }
              - { time: 2, method: Done }
            """);
        using var _ = t;
        p.Play();
        // The 0.3 s step makes Skip and Second due together. Skip calls FinishNow, which fires
        // Second and Done; when control returns to the frame's own pass over the events, Second
        // must not fire again.
        t.Frames(1, 0.3f);
        Assert.Equal(new[] { "Skip", "Second", "Done" }, r.Calls);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Validation_reports_missing_methods_and_objects_with_the_clip_line()
    {
        var (t, p, _, _, _) = Build("""
            length: 2
            tracks:
              - path: Actor/Missing
                active: [[0, true]]
              - path: Actor
                opacity: [[0, 1]]
            events:
              - { time: 1, method: Nowhere }
              - { time: 1, method: Helper }
              - { time: 1, method: Done }
            """);
        using var _ = t;
        var errors = new List<string>();
        p.OnValidate(errors);
        // Collection demands exactly four errors in this order, so the valid Done event must add
        // none. Lines count from 1 in the clip text, and a track is reported at the line of its
        // path: 3 for the first and 5 for the second.
        Assert.Collection(errors,
            e => Assert.StartsWith("anims/test.yaml:3: track path 'Actor/Missing'", e),
            e => Assert.StartsWith("anims/test.yaml:5: 'Cutscene/Actor' has no Image", e),
            e => Assert.StartsWith("anims/test.yaml:8: event method Nowhere()", e),
            e => Assert.StartsWith("anims/test.yaml:9: event method Helper()", e));
    }

    [Theory]
    [InlineData("tracks: []", "anims/bad.yaml:1: clip has no length")]
    [InlineData("length: 1\nspeed: 2", "anims/bad.yaml:2: unknown clip field 'speed'")]
    [InlineData("length: 1\nevents:\n  - { time: 3, method: Done }", "anims/bad.yaml:3: event time 3 is outside 0..1")]
    [InlineData("length: 1\nevents:\n  - { time: 0.5 }", "anims/bad.yaml:3: event has no method")]
    [InlineData("length: 1\ntracks:\n  - path: A\n    position: [[0, [1, 2]]]", "anims/bad.yaml:4: expected [x, y, z]")]
    [InlineData("length: 1\ntracks:\n  - path: A\n    opacity: [[0.5, 1], [0.2, 0]]", "anims/bad.yaml:3: opacity keys must be in time order")]
    [InlineData("length: 1\ntracks:\n  - active: [[0, yes]]", "anims/bad.yaml:3: expected true or false")]
    [InlineData("length: [1", "anims/bad.yaml:")]
    public void Bad_clips_are_refused_with_file_and_line(string text, string expected)
    {
        // A refused clip gives both null and a message, never a half-read clip. StartsWith leaves
        // the rest of the message free to change.
        Assert.Null(AnimationClip.Parse(text, "anims/bad.yaml", out var error));
        Assert.NotNull(error);
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void Load_reads_a_clip_from_the_assets_folder_and_reports_a_missing_one()
    {
        var root = Directory.CreateTempSubdirectory("gubbo-anim-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "anims"));
            File.WriteAllText(Path.Combine(root, "anims", "a.yaml"), Clip);
            var assets = new AssetStore(root);
            var clip = AnimationClip.Load(assets, "anims/a.yaml", out var error);
            Assert.Null(error);
            Assert.Equal(1f, clip!.Length);
            // The loaded list is already in time order, so the sorting happens on reading and not
            // during play.
            Assert.Equal(new[] { "First", "Second", "Third", "Done" }, clip.Events.Select(e => e.Method));

            Assert.Null(AnimationClip.Load(assets, "anims/none.yaml", out error));
            Assert.Equal("anims/none.yaml: animation clip not found", error);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Play_on_enable_starts_when_the_object_is_shown()
    {
        var (t, p, r, _, _) = Build();
        using var _ = t;
        p.PlayOnEnable = true;
        // The flag is set after the host has begun, so the object has to be hidden and shown again
        // to give the player a new enable.
        p.Owner.SetActive(false);
        t.Frames(1);
        Assert.False(p.IsPlaying);
        p.Owner.SetActive(true);
        // Checked before any frame runs: playback must start within SetActive itself.
        Assert.True(p.IsPlaying);
        t.Frames(90);
        Assert.Equal(4, r.Calls.Count);
    }
}
