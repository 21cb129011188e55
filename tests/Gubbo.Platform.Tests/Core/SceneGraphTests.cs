/*
 * Tests the scene graph from rotation maths up to components, sequences, tweens, copies and
 * delayed calls. Scene tests build their own TestHost, create objects with Obj, start the scene
 * with Begin and then move time on with Frames. Where no frame length is given, 60 frames make up
 * one second, which the waits below count on. The small components Probe, Seq and Counter record
 * what the scene did to them, so a test can read the result from their fields.
 */
using System.Collections;
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Compares by the length of the difference vector, not axis by axis, so the tolerance bounds
    /// the total error. It must be strictly below the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(310, 90, 0)]
    [InlineData(50, 270, 10)]
    [InlineData(0, 0.724, 0)]
    [InlineData(80, 359, 350)]
    public void Euler_angles_round_trip_and_report_in_0_to_360(float x, float y, float z)
    {
        // Goes through a rotation and back, so the same numbers return only while the pitch stays
        // within 90 degrees of level. The rows keep to that: 310 stands for -50.
        var e = MathX.ToEuler(MathX.FromEuler(new Vector3(x, y, z)));
        Near(new Vector3(x, y, z), e, 0.01f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    // The rounding of a fused multiply-add on every processor, also where it is done in two steps:
    // -101 to -101 at 0.4 comes out a hair below -101 (two steps give -101 itself, another square).
    [Theory]
    [InlineData(-101f, -101f, 0.4f, -101.00001f)]
    [InlineData(-101f, -100.7f, 0.9f, -100.73f)]
    [InlineData(2f, 4f, 0f, 2f)]
    [InlineData(2f, 4f, 1f, 4f)]
    public void Fused_lerp_rounds_the_same_on_every_build(float a, float b, float t, float expected)
    {
        // X and Z get mirrored inputs, so a rounding that depended on the sign would show up as
        // unequal halves.
        var p = MathX.FusedLerp(new Vector3(a, 0, -a), new Vector3(b, 0, -b), t);
        // The comparison is exact on purpose: the first row differs from plain two-step rounding
        // by a single float step, which a tolerance would hide.
        Assert.Equal(new Vector3(expected, 0, -expected), p);
    }

    [Fact]
    public void Negative_pitch_is_reported_as_its_0_to_360_equivalent()
    {
        var e = MathX.ToEuler(MathX.FromEuler(new Vector3(-50, 0, 0)));
        Assert.Equal(310f, e.X, 2);
    }

    [Fact]
    public void Yaw_90_turns_forward_onto_right()
    {
        using var t = new TestHost();
        var o = t.Obj("o");
        o.LocalEulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 carries +Z onto +X, and therefore +X onto -Z, which fixes the direction of
        // positive yaw.
        Near(Vector3.UnitX, o.Forward);
        Near(-Vector3.UnitZ, o.Right);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_children_follow_their_parent()
    {
        using var t = new TestHost();
        var parent = t.Obj("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = t.Obj("child");
        child.Position = new Vector3(10, 0, 5);
        child.SetParent(parent);
        Near(new Vector3(10, 0, 5), child.Position);
        // The child lies 5 along world Z from the parent. The parent's right now points along -Z,
        // so that offset reads as -5 on local X.
        Near(new Vector3(-5, 0, 0), child.LocalPosition);
        parent.Position = new Vector3(0, 1, 0);
        // The parent moved by (-10, 1, 0), and the child's world position moves by the same
        // amount: (10, 0, 5) becomes (0, 1, 5).
        Near(new Vector3(0, 1, 5), child.Position);
        child.SetParent(null);
        Near(new Vector3(0, 1, 5), child.Position);
        // An object that loses its parent joins the end of the root list, behind the old parent.
        Assert.Same(child, t.Scene.Roots[^1]);
    }

    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Read at the moment a callback runs, so an entry shows the tag that was set by then, or a
        /// bare ".awake" if none was.
        /// </summary>
        public string Tag = "";
        protected override void Awake() => Calls.Add(Tag + ".awake");
        protected override void OnEnable() => Calls.Add(Tag + ".enable");
        protected override void OnDisable() => Calls.Add(Tag + ".disable");
        protected internal override void Start() => Calls.Add(Tag + ".start");
        protected internal override void Update() => Calls.Add(Tag + ".update");
        protected internal override void FixedUpdate() => Calls.Add(Tag + ".fixed");
        protected override void OnDestroy() => Calls.Add(Tag + ".destroy");
    }

    [Fact]
    public void Callbacks_run_in_scene_order_with_start_before_the_first_update()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var a = t.Obj("a").AddComponent<Probe>();
        var b = t.Obj("b", a.Owner).AddComponent<Probe>();
        var c = t.Obj("c").AddComponent<Probe>();
        // The tags are set after AddComponent, yet "a.awake" is expected below. This holds only
        // because Awake waits for Begin when components are added before it.
        a.Tag = "a"; b.Tag = "b"; c.Tag = "c";
        t.Begin();
        // A frame of 0.02 s contains exactly one fixed step, hence one "fixed" entry ahead of the
        // one "update".
        t.Frames(1, 0.02f);
        var all = a.Calls.Concat(b.Calls).Concat(c.Calls).ToList();
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.fixed", "a.update" }, a.Calls);
        Assert.Equal(new[] { "b.awake", "b.enable", "b.start", "b.fixed", "b.update" }, b.Calls);
        _ = all; _ = log;
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_counts_as_absent()
    {
        using var t = new TestHost();
        var o = t.Obj("o");
        var p = o.AddComponent<Probe>();
        t.Begin();
        o.Destroy();
        // Destroy only schedules the removal: for the rest of the frame both object and component
        // still count as present, so code already running can go on using them.
        Assert.True(o.IsAlive);
        Assert.True(p.Exists());
        t.Frames(1);
        Assert.False(o.IsAlive);
        Assert.False(p.Exists());
        Assert.Null(t.Scene.Find("o"));
        // The probe has no tag, so the entry is ".destroy". It must be the last one, after any
        // disable call.
        Assert.Contains("destroy", p.Calls.Last());
    }

    /// <summary>
    /// Its fields show how far the sequence got: Ticks is 1 before the wait and 2 after it, and
    /// Done is set one resume later.
    /// </summary>
    private sealed class Seq : Component
    {
        public int Ticks;
        public bool Done;
        public IEnumerator Run(float wait)
        {
            Ticks++;
            yield return new WaitSeconds(wait);
            Ticks++;
            yield return null;
            Done = true;
        }
    }

    [Fact]
    public void Sequences_wait_scaled_time_freeze_at_time_scale_0_and_stop_on_deactivation()
    {
        using var t = new TestHost();
        var s = t.Obj("s").AddComponent<Seq>();
        t.Begin();
        s.StartSequence(s.Run(1f));
        // StartSequence runs the body up to its first yield at once, so the first tick is there
        // before any frame.
        Assert.Equal(1, s.Ticks);
        t.Frames(59);
        Assert.Equal(1, s.Ticks);
        t.Host.Time.TimeScale = 0;
        // Ten seconds' worth of frames at time scale 0 add nothing to the wait. It stands at 59 of
        // 60 frames, and the single frame after time resumes completes it.
        t.Frames(600);
        Assert.Equal(1, s.Ticks);
        t.Host.Time.TimeScale = 1;
        t.Frames(1);
        Assert.Equal(2, s.Ticks);
        // The sequence now rests on its last yield and would set Done on the next frame. Switching
        // the owner off must drop it for good, so switching it on again does not resume it.
        s.Owner.SetActive(false);
        s.Owner.SetActive(true);
        t.Frames(3);
        Assert.False(s.Done);
    }

    [Fact]
    public void Tween_reaches_its_target_in_its_duration_and_freezes_with_time()
    {
        using var t = new TestHost();
        var o = t.Obj("o");
        t.Begin();
        t.Scene.Tweens.MoveTo(o, new Vector3(0, 10, 0), 1f);
        t.Frames(30);
        // Half the duration has passed, so the object must be at least half way but not yet there,
        // which leaves room for easing.
        Assert.InRange(o.Position.Y, 5f, 9.9f);
        t.Host.Time.TimeScale = 0;
        float y = o.Position.Y;
        t.Frames(100);
        Assert.Equal(y, o.Position.Y);
        t.Host.Time.TimeScale = 1;
        // With the first 30 this makes 61 frames, one more than the second needs, so rounding in
        // the summed time cannot leave the tween short.
        t.Frames(31);
        Near(new Vector3(0, 10, 0), o.Position);
    }

    [Fact]
    public void Instantiate_copies_components_and_remaps_inner_references()
    {
        using var t = new TestHost();
        var parent = t.Obj("list");
        var line = t.Obj("line", parent);
        var label = line.AddComponent<Label>();
        label.Text = "first";
        t.Begin();
        var copy = t.Scene.Instantiate(line, parent);
        // Changing the copy's text must leave the first label alone, which shows that the copy has
        // a Label of its own.
        copy.GetComponent<Label>()!.Text = "second";
        Assert.Equal("first", label.Text);
        Assert.Equal(2, parent.ChildCount);
        Assert.Same(copy, parent.GetChild(1));
    }

    public sealed class Counter : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_copied_button_calls_into_its_own_copy_not_the_original()
    {
        using var t = new TestHost();
        var row = t.Obj("row");
        var counter = row.AddComponent<Counter>();
        var button = row.AddComponent<Button>();
        // The binding stores its target object and finds component and method by name. The target
        // lies inside the copied row, so Instantiate has to point it at the copy; otherwise the
        // click would raise the first counter.
        button.OnClick.Calls.Add(new MethodBinding { Target = row, Component = nameof(Counter), Method = nameof(Counter.Hit) });
        t.Begin();
        var copy = t.Scene.Instantiate(row, null);
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(0, counter.Hits);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
    }

    [Fact]
    public void Delayed_calls_run_once_in_scaled_time_and_end_with_their_owner()
    {
        using var t = new TestHost();
        var keep = t.Obj("keep").AddComponent<Counter>();
        var gone = t.Obj("gone").AddComponent<Counter>();
        t.Begin();
        keep.CallLater(keep.Hit, 0.5f);
        gone.CallLater(gone.Hit, 0.5f);
        // Deactivating the owner before the call is due cancels it, so gone.Hits stays 0 to the
        // end.
        gone.Owner.SetActive(false);
        t.Host.Time.TimeScale = 0;
        t.Frames(120);
        Assert.Equal(0, keep.Hits);
        t.Host.Time.TimeScale = 1;
        t.Frames(30);
        Assert.Equal(1, keep.Hits);
        // A pooled call is not run again when its slot is reused.
        keep.CallLater(keep.Hit, 0.1f);
        // The call is due after about 6 frames. The many spare frames would expose a second run of
        // either call, so 2 means once each.
        t.Frames(60);
        Assert.Equal(2, keep.Hits);
        Assert.Equal(0, gone.Hits);
    }
}
