using System.Numerics;
using Gubbo.Platform.Tests.Physics;
using Xunit;

namespace Gubbo.Platform.Tests.Core;

/// <summary>Work the engine keeps between frames (world poses, the lists a frame visits, contact pairs)
/// must give what working it out afresh would.</summary>
public class KeptWorkTests
{
    // The world pose composed from the local poses up the tree, independently of what objects keep.
    private static (Vector3 Pos, Quaternion Rot, Vector3 Scale) Composed(SceneObject o)
    {
        if (o.Parent == null) return (o.LocalPosition, o.LocalRotation, o.LocalScale);
        var (pp, pr, ps) = Composed(o.Parent);
        return (pp + Vector3.Transform(o.LocalPosition * ps, pr), pr * o.LocalRotation, ps * o.LocalScale);
    }

    private static void Same(SceneObject o, string after)
    {
        var (pos, rot, scale) = Composed(o);
        Assert.True(o.Position == pos && o.Rotation == rot && o.LossyScale == scale, $"{o.Name} after {after}: {o.Position} {o.Rotation} {o.LossyScale}, composed {pos} {rot} {scale}");
    }

    [Fact]
    public void Kept_world_poses_follow_every_change_above_them()
    {
        using var ps = new PhysicsScene();
        ps.Floor();
        var carrier = ps.Box("Carrier", new Vector3(0, 3, 0));
        var arm = ps.Obj("Arm", Vector3.Zero, carrier);
        arm.LocalPosition = new Vector3(0.5f, 0.2f, 0);
        var hand = ps.Obj("Hand", Vector3.Zero, arm);
        hand.LocalPosition = new Vector3(0, 0, 0.3f);
        var other = ps.Obj("Other", new Vector3(4, 1, 0));
        ps.Begin();
        Same(hand, "loading");
        var changes = new (string Name, Action Do)[]
        {
            ("a parent turned", () => arm.LocalEulerAngles = new Vector3(0, 40, 10)),
            ("a grandparent scaled", () => carrier.LocalScale = new Vector3(2, 1, 1)),
            ("a fall under physics", () => ps.Steps(30)),
            ("a move into another parent", () => hand.SetParent(other)),
            ("the new parent moved", () => other.Position = new Vector3(-2, 0, 1)),
            ("its own pose set", () => hand.SetLocalPose(new Vector3(1, 1, 1), Quaternion.CreateFromYawPitchRoll(1, 0, 0))),
            ("a copy of its parent", () => hand = ps.Scene.Instantiate(other, carrier).GetChild(0)),
            ("more steps", () => ps.Steps(10)),
        };
        foreach (var (name, act) in changes)
        {
            hand.Position.ToString(); // read before the change, so a kept value exists to go stale
            act();
            Same(hand, name);
            Same(arm, name);
        }
    }

    private sealed class StartOnly : Component
    {
        public int Starts;
        protected internal override void Start() => Starts++;
    }

    private sealed class FixedOnly : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    private sealed class Waker : Component
    {
        public SceneObject? Target;
        protected internal override void Update() => Target!.SetActive(true);
    }

    [Fact]
    public void Components_without_Update_still_start_in_the_frame_they_wake_and_get_their_fixed_steps()
    {
        using var host = new TestHost();
        var o = host.Obj("O");
        var waker = o.AddComponent<Waker>();
        var fixedOnly = o.AddComponent<FixedOnly>();
        var later = host.Obj("Later");
        later.SetActive(false);
        var starter = later.AddComponent<StartOnly>();
        waker.Target = later;
        var camera = host.Obj("Cam").AddComponent<Camera>();
        host.Begin();
        host.Frames(1);
        // Woken by an earlier Update, it starts in the same frame's update pass, as it always did.
        Assert.Equal(1, starter.Starts);
        host.Frames(10, 0.02f);
        Assert.Equal(1, starter.Starts);
        Assert.InRange(fixedOnly.Steps, 10, 11);
        Assert.Same(camera, host.Scene.MainCamera);
        camera.Owner.SetActive(false);
        Assert.Null(host.Scene.MainCamera);
    }

    /// <summary>Writes its calls to a shared log and runs a scripted action in its Start, its Update or
    /// its fixed step.</summary>
    private sealed class Scripted : Component
    {
        public List<string> Calls = null!;
        public string Tag = "";
        public Action? OnStart, OnUpdate, OnFixed;
        protected internal override void Start() { Calls.Add(Tag + ".start"); OnStart?.Invoke(); }
        protected internal override void Update() { Calls.Add(Tag + ".update"); OnUpdate?.Invoke(); OnUpdate = null; }
        protected internal override void FixedUpdate() { Calls.Add(Tag + ".fixed"); OnFixed?.Invoke(); OnFixed = null; }
    }

    [Fact]
    public void Components_woken_or_put_to_sleep_during_a_pass_start_and_update_in_scene_order()
    {
        using var host = new TestHost();
        var log = new List<string>();
        var s = new Dictionary<string, Scripted>();
        foreach (var name in new[] { "A", "B", "C", "D", "E", "F", "G" })
        {
            var c = host.Obj(name).AddComponent<Scripted>();
            c.Calls = log;
            c.Tag = name;
            s[name] = c;
        }
        s["B"].Owner.SetActive(false);
        s["D"].Owner.SetActive(false);
        s["E"].Enabled = false;
        s["G"].Owner.SetActive(false);
        // Frame 1, start pass: A wakes D (ahead of it: starts in this pass); C wakes B (behind it: starts
        // in the update pass); D puts F to sleep before its turn. Update pass: D enables E (ahead).
        s["A"].OnStart = () => s["D"].Owner.SetActive(true);
        s["C"].OnStart = () => s["B"].Owner.SetActive(true);
        s["D"].OnStart = () => s["F"].Owner.SetActive(false);
        s["D"].OnUpdate = () => s["E"].Enabled = true;
        // Frame 2: F wakes again, G wakes and sleeps again within the pass, C puts B to sleep (behind it).
        s["A"].OnUpdate = null;
        host.Begin();
        host.Frames(1, 0.005f);
        Assert.Equal("A.start C.start D.start A.update B.start B.update C.update D.update E.start E.update", string.Join(' ', log));
        log.Clear();
        s["A"].OnUpdate = () => { s["F"].Owner.SetActive(true); s["G"].Owner.SetActive(true); };
        s["B"].OnUpdate = () => s["G"].Owner.SetActive(false);
        s["C"].OnUpdate = () => s["B"].Owner.SetActive(false);
        host.Frames(1, 0.005f);
        Assert.Equal("A.update B.update C.update D.update E.update F.start F.update", string.Join(' ', log));
        log.Clear();
        // A fixed step that wakes a component ahead of it gives that one its step once it has started;
        // a structure change in mid-pass (a new parent, then a lookup that re-orders the scene) neither
        // skips nor repeats anyone.
        s["B"].Owner.SetActive(true);
        s["A"].OnFixed = () => s["G"].Owner.SetActive(true);
        s["C"].OnUpdate = () => { s["A"].Owner.SetParent(s["F"].Owner); host.Scene.FindComponent<Camera>(); };
        host.Frames(1, 0.02f);
        Assert.Equal("A.fixed B.fixed C.fixed D.fixed E.fixed F.fixed A.update B.update C.update D.update E.update F.update G.start G.update", string.Join(' ', log));
        log.Clear();
        host.Frames(1, 0.02f);
        Assert.Equal("B.fixed C.fixed D.fixed E.fixed F.fixed A.fixed G.fixed B.update C.update D.update E.update F.update A.update G.update", string.Join(' ', log));
    }

    private static void InSceneOrder(SceneObject o, List<Component> into, bool activeOnly)
    {
        if (!o.IsAlive || (activeOnly && !o.ActiveInHierarchy)) return;
        foreach (var c in o.Components) if (c.IsAlive && (!activeOnly || (c.Enabled && c is Scripted))) into.Add(c);
        foreach (var k in o.Children) InSceneOrder(k, into, activeOnly);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(21)]
    [InlineData(49)]
    public void Scene_order_kept_through_moves_and_removals_is_that_of_a_fresh_walk(int seed)
    {
        using var host = new TestHost();
        var rng = new Random(seed);
        var log = new List<string>();
        var objects = new List<SceneObject>();
        void Add(SceneObject? parent)
        {
            var o = host.Obj("O" + objects.Count, parent);
            objects.Add(o);
            // Some objects hold nothing, some a camera (listed in order too), some two components.
            int kind = objects.Count % 5;
            if (kind == 1) return;
            if (objects.Count % 10 == 2) o.AddComponent<Camera>();
            var c = o.AddComponent<Scripted>();
            c.Calls = log;
            c.Tag = o.Name;
            if (kind == 3) o.AddComponent<Scripted>().Calls = log;
        }
        for (int i = 0; i < 30; i++) Add(i == 0 || rng.Next(4) == 0 ? null : objects[rng.Next(objects.Count)]);
        host.Begin();
        host.Frames(1, 0.005f);
        var live = objects.FindAll(o => o.IsAlive);
        for (int step = 0; step < 300; step++)
        {
            live = objects.FindAll(o => o.IsAlive);
            // A destroyed root takes its whole subtree along: the scene is topped up now and then.
            if (live.Count < 8) { Add(null); live = objects.FindAll(o => o.IsAlive); }
            var o = live[rng.Next(live.Count)];
            int op = rng.Next(20);
            if (op < 12)
            {
                var to = rng.Next(5) == 0 ? null : live[rng.Next(live.Count)];
                if (to == null || !to.IsDescendantOf(o)) o.SetParent(to);
            }
            else if (op < 14 && live.Count > 10) o.Destroy();
            else if (op < 16) o.SetActive(!o.ActiveSelf);
            else if (op < 17 && o.GetComponent<Scripted>() is { } toggled) toggled.Enabled = !toggled.Enabled;
            else if (op < 18) Add(rng.Next(2) == 0 ? null : o);
            else
            {
                // Back and forth between the same neighbours, until the room between them runs out.
                var (a, b) = (live[rng.Next(live.Count)], live[rng.Next(live.Count)]);
                for (int k = 0; k < 40; k++)
                    foreach (var x in new[] { a, b })
                        if (!o.IsDescendantOf(x) && x != o) x.SetParent(o);
            }
            // What a frame updates is read before it (a destroyed object goes at its end).
            var active = new List<Component>();
            foreach (var r in host.Scene.Roots) InSceneOrder(r, active, true);
            log.Clear();
            host.Frames(1, 0.005f);
            var all = new List<Component>();
            foreach (var r in host.Scene.Roots) InSceneOrder(r, all, false);
            Assert.Equal(all, host.Scene.OrderedComponents);
            Assert.Equal(active.ConvertAll(c => ((Scripted)c).Tag + ".update"), log.FindAll(l => l.EndsWith(".update")));
        }
    }

    private sealed class Rester : Component
    {
        public int Updates;
        protected internal override void Update() { Updates++; WantsUpdate = false; }
        public void Go() => WantsUpdate = true;
    }

    [Fact]
    public void A_component_at_rest_gets_no_Update_until_it_wants_one_again()
    {
        using var host = new TestHost();
        var log = new List<string>();
        var before = host.Obj("Before").AddComponent<Scripted>();
        var rester = host.Obj("Rester").AddComponent<Rester>();
        var after = host.Obj("After").AddComponent<Scripted>();
        before.Calls = after.Calls = log;
        host.Begin();
        host.Frames(5, 0.005f);
        Assert.Equal(1, rester.Updates);
        // Woken by a component ahead of it in scene order, it updates in the same frame; by one behind it,
        // in the next.
        before.OnUpdate = rester.Go;
        host.Frames(1, 0.005f);
        Assert.Equal(2, rester.Updates);
        after.OnUpdate = rester.Go;
        host.Frames(1, 0.005f);
        Assert.Equal(2, rester.Updates);
        host.Frames(3, 0.005f);
        Assert.Equal(3, rester.Updates);
        // Asleep and woken while at rest, it still waits to be set going.
        rester.Owner.SetActive(false);
        rester.Owner.SetActive(true);
        host.Frames(2, 0.005f);
        Assert.Equal(3, rester.Updates);
    }

    [Fact]
    public void A_resting_body_keeps_its_contact_and_a_pile_without_listeners_sleeps_without_events()
    {
        using var ps = new PhysicsScene();
        ps.Floor();
        var box = ps.Box("Box", new Vector3(0, 0.6f, 0));
        var rec = box.AddComponent<PhysicsRecorder>();
        for (int i = 0; i < 20; i++) ps.Box("Pile" + i, new Vector3(3 + i % 5 * 1.1f, 0.6f + i / 5 * 1.05f, 0));
        ps.Begin();
        ps.Steps(300);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping, "the box fell asleep");
        int stays = rec.Stays;
        ps.Steps(10);
        Assert.Equal(stays + 10, rec.Stays);
        Assert.Equal(new[] { "hit Floor" }, rec.Events);
        var pile = new List<RigidBody>();
        ps.Scene.FindComponents(pile);
        Assert.All(pile, b => Assert.True(b.IsSleeping, $"{b.Owner.Name} asleep"));
    }
}
