/*
 * Compares a long-lived SceneWalk, which reuses results for unchanged subtrees, with a new one
 * that has nothing to reuse. The constructor builds a small scene with two zoned rooms, nested
 * shapes, a picture, canvases, a light and a shape outside the rooms. SameAsFresh collects the
 * scene with both walks and compares the text Given makes of them. One test applies a list of
 * edits, one lets physics move a body, and the last checks through Visited that unchanged parts
 * are skipped.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>The walk keeps what an unchanged subtree gave: after every kind of change it must give
/// exactly what a walk that keeps nothing gives, while visiting only what changed.</summary>
public sealed class SceneWalkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-walk-").FullName;
    private readonly GameHost _host;
    private readonly Scene _scene;
    /// <summary>
    /// Reused for the whole test, so what it kept from earlier collects is put to the proof;
    /// replacing it between checks would leave nothing to test.
    /// </summary>
    private readonly SceneWalk _kept = new();
    private readonly SceneObject _roomA, _roomB, _lamp, _table, _cup, _zoneless;

    public SceneWalkTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        _scene = _host.Run(new Scene(_host, "Walk"));
        var sun = _scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        _roomA = Room("A", 0);
        _roomB = Room("B", 6);
        // The cup hangs under the table and the table under room A, which gives a path three
        // objects deep for the change and visit tests.
        _table = Shape("Table", _roomA, new Vector3(1, 0.5f, 1));
        _cup = Shape("Cup", _table, new Vector3(0, 0.6f, 0));
        _lamp = Shape("Lamp", _roomB, new Vector3(6, 2, 1));
        _lamp.AddComponent<PictureRenderer>();
        var sign = _scene.CreateObject("Sign", _roomB);
        sign.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        _scene.CreateObject("Hud").AddComponent<Canvas>();
        _zoneless = Shape("Tree", null, new Vector3(20, 1, 0));
    }

    public void Dispose()
    {
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The room object itself is not moved; x goes into the zone's centre and the floor's position.
    /// Zones are 4 wide, so A covers x -2..2 and B 4..8, with a gap between them.
    /// </summary>
    private SceneObject Room(string name, float x)
    {
        var room = _scene.CreateObject(name);
        var zone = room.AddComponent<VisibilityZone>();
        zone.Center = new Vector3(x, 1.5f, 2);
        zone.Size = new Vector3(4, 3, 4);
        Shape("Floor", room, new Vector3(x, 0, 2));
        return room;
    }

    private SceneObject Shape(string name, SceneObject? parent, Vector3 at)
    {
        var o = _scene.CreateObject(name, parent);
        o.Position = at;
        o.AddComponent<ShapeRenderer>().Size = new Vector3(0.5f);
        return o;
    }

    // Everything a walk gave, in order, as text.
    private static string Given(SceneWalk w)
    {
        var sb = new System.Text.StringBuilder();
        // Writes a node's own shapes before going down into its children, so a change of order in
        // the tree shows up as different text.
        void Node(DrawnNode n)
        {
            foreach (var s in n.Shapes)
                sb.Append($"shape {s.Item.Owner.Path} {s.Pose.Position} {s.Pose.Rotation} {s.Pose.Scale} z{s.Zone} {s.Item.Color} {s.Item.Size}\n");
            foreach (var c in n.Children) Node(c);
        }
        foreach (var r in w.Roots) Node(r);
        foreach (var z in w.Zones) sb.Append($"zone {z.Item.Owner.Path} {z.Pose.Position} z{z.Zone}\n");
        foreach (var p in w.Pictures) sb.Append($"picture {p.Item.Owner.Path} {p.Pose.Position} z{p.Zone}\n");
        foreach (var c in w.WorldCanvases) sb.Append($"world canvas {c.Item.Owner.Path} {c.Pose.Position} z{c.Zone}\n");
        foreach (var c in w.ScreenCanvases) sb.Append($"screen canvas {c.Owner.Path}\n");
        sb.Append(w.Light == null ? "no light" : $"light {w.Light.Owner.Path} {w.LightPose.Rotation}").Append($"; {w.ShapeCount} shapes\n");
        return sb.ToString();
    }

    /// <summary>
    /// Both walks collect with no frame between them, so they see the same state of the scene. The
    /// failure message prints both texts whole, to show which entry went stale.
    /// </summary>
    private void SameAsFresh(string after)
    {
        _kept.Collect(_scene);
        var fresh = new SceneWalk();
        fresh.Collect(_scene);
        Assert.True(Given(fresh) == Given(_kept), $"after {after}:\nkept:\n{Given(_kept)}\nfresh:\n{Given(fresh)}");
    }

    [Fact]
    public void After_every_kind_of_change_the_walk_gives_what_a_fresh_walk_gives()
    {
        // The edits build on each other, so their order matters: the table is hidden before it is
        // shown again, and the cup leaves for room B before the table is destroyed, since it would
        // otherwise go with its parent.
        var changes = new (string Name, Action Do)[]
        {
            ("nothing", () => { }),
            ("a deep child moved", () => _cup.LocalPosition += new Vector3(0.1f, 0, 0)),
            ("a parent turned", () => _table.LocalEulerAngles = new Vector3(0, 30, 0)),
            ("a room scaled", () => _roomA.LocalScale = new Vector3(1, 1.2f, 1)),
            ("a shape recoloured", () => _cup.GetComponent<ShapeRenderer>()!.Color = new Color(1, 0, 0, 1)),
            ("a shape resized", () => _lamp.GetComponent<ShapeRenderer>()!.Size = new Vector3(2, 1, 1)),
            ("an object hidden", () => _table.SetActive(false)),
            ("an object shown", () => _table.SetActive(true)),
            ("a renderer switched off", () => _lamp.GetComponent<ShapeRenderer>()!.Enabled = false),
            ("a zone switched off", () => _roomA.GetComponent<VisibilityZone>()!.Enabled = false),
            ("a zone switched on", () => _roomA.GetComponent<VisibilityZone>()!.Enabled = true),
            ("a light switched off", () => _scene.Find("Sun")!.GetComponent<DirectionalLight>()!.Enabled = false),
            ("a child added", () => Shape("Book", _table, new Vector3(1, 1.2f, 1))),
            ("a renderer added", () => _scene.Find("B/Sign")!.AddComponent<ShapeRenderer>()),
            // Moved first, so that its own stamp is already this frame's when it changes parents.
            ("moved to another room", () => { _cup.LocalPosition += Vector3.UnitY; _cup.SetParent(_roomB); }),
            ("a copy made", () => _scene.Instantiate(_lamp, _roomA)),
            ("an object destroyed", () => _table.Destroy()),
            ("a root hidden", () => _zoneless.SetActive(false)),
        };
        // Fills the kept walk before the first edit, so that there is something to go stale.
        SameAsFresh("the first walk");
        foreach (var (name, change) in changes)
        {
            change();
            // Destruction happens at the end of a frame.
            _host.Frames(1);
            SameAsFresh(name);
            // Nothing has changed since the check above, so this answer rests on what the kept
            // walk stored while taking in the edit.
            SameAsFresh(name + ", a frame later");
        }
    }

    [Fact]
    public void A_body_moved_by_physics_is_seen_by_the_walk()
    {
        var ball = Shape("Ball", _roomB, new Vector3(6, 2.5f, 2));
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>();
        SameAsFresh("adding the body");
        // Here no test code touches the ball's position: the walk has to notice movement that
        // comes from the physics step, frame after frame.
        for (int i = 0; i < 20; i++)
        {
            _host.Frames(1);
            SameAsFresh($"falling frame {i}");
        }
        // Guards against an empty success: a ball that stayed at 2.5 would match the fresh walk
        // too.
        Assert.True(ball.Position.Y < 2.4f, "the ball did not fall");
    }

    [Fact]
    public void Only_what_changed_is_visited()
    {
        _kept.Collect(_scene);
        _host.Frames(1);
        _kept.Collect(_scene);
        // Visited counts the latest Collect alone: the first had to go through the scene, and this
        // one, after an idle frame, touches nothing.
        Assert.Equal(0, _kept.Visited);
        // No frame runs before the next Collect, so a move has to be noticed at once and not at
        // the next frame.
        _cup.LocalPosition += new Vector3(0.1f, 0, 0);
        _kept.Collect(_scene);
        // The path down to the cup: the room, the table and the cup itself.
        Assert.Equal(3, _kept.Visited);
    }
}
