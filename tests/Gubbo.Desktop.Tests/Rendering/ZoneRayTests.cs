/*
 * Checks two shortcuts for deciding what the camera can see against slower references.
 * ZoneCulling's box test is compared with the physics rays, and the outlook from a room with the
 * segment tests written here against drawn walls and floors. Both house tests draw eyes and
 * targets from fixed seeds, so a failure repeats with the same numbers; a small built room covers
 * exact counts of things before a wall. A SceneWalk must collect the scene before
 * ZoneCulling.Update, and Update must run for an eye and view before anything is asked about them.
 */
using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>The box test that settles most lines of sight without the physics tree must give the
/// physics rays' answer every time it answers at all.</summary>
public sealed class ZoneRayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-zone-rays-").FullName;
    private readonly GameHost _host;

    public ZoneRayTests() => _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });

    public void Dispose()
    {
        _host.Shutdown();
        // A directory that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Frustum View(Vector3 eye, float yaw, float pitch)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        // Half the height of a 60 degree view at distance 1: tan 30° is about 0.577, and times
        // 16/9 gives about 1.026 for half the width.
        float ty = MathF.Tan(30f * MathX.Deg2Rad);
        return new Frustum(eye, Quaternion.Inverse(rot), ty * 16f / 9f, ty, 100f);
    }

    /// <summary>Both answers for a line of sight: (physics rays, box test first, decided by boxes).</summary>
    private static (bool Physics, bool Fast, bool ByBoxes) Both(ZoneCulling culling, Scene scene, Vector3 eye, Vector3 target, in Frustum view)
    {
        culling.BoxTest = false;
        bool physics = culling.LineOfSight(scene.Physics, eye, target, view, out _);
        // The same culling object answers twice for the same eye, target and view, so only this
        // switch can make the answers differ. It stays on when the method returns.
        culling.BoxTest = true;
        bool fast = culling.LineOfSight(scene.Physics, eye, target, view, out bool byBoxes);
        return (physics, fast, byBoxes);
    }

    /// <summary>The shipped house a moment after loading, walked once, with its rooms' boxes.</summary>
    private (Scene Scene, SceneWalk Walk, List<(Vector3 Min, Vector3 Max)> Rooms) LoadHouse()
    {
        GameScenes.Install(_host);
        _host.LoadScene("GameScene");
        _host.Frames(30);
        var scene = _host.Scene!;
        var walk = new SceneWalk();
        walk.Collect(scene);
        var rooms = walk.Zones.ConvertAll(d =>
        {
            // The centre is scaled and moved but not turned, so these boxes fit rooms that stand
            // unturned. Abs keeps Min below Max even under a mirrored scale.
            var c = d.Pose.Position + d.Item.Center * d.Pose.Scale;
            var h = Vector3.Abs(d.Item.Size * d.Pose.Scale) * 0.5f;
            return (Min: c - h, Max: c + h);
        });
        return (scene, walk, rooms);
    }

    [Fact]
    public void In_the_house_the_box_test_agrees_with_the_physics_rays_on_random_lines_of_sight()
    {
        var (scene, walk, boxes) = LoadHouse();
        var culling = new ZoneCulling();
        // The box round all the rooms, widened by 2 to each side but not in height, so that some
        // targets lie outside the outer walls.
        var lo = boxes.Aggregate(new Vector3(float.MaxValue), (a, b) => Vector3.Min(a, b.Min)) - new Vector3(2f, 0f, 2f);
        var hi = boxes.Aggregate(new Vector3(float.MinValue), (a, b) => Vector3.Max(a, b.Max)) + new Vector3(2f, 0f, 2f);
        var rng = new Random(21);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        int rays = 0, byBoxes = 0, blocked = 0, clear = 0;
        for (int e = 0; e < 300; e++)
        {
            var room = boxes[rng.Next(boxes.Count)];
            var eye = new Vector3(R(room.Min.X + 0.4f, room.Max.X - 0.4f), R(room.Min.Y + 0.3f, room.Min.Y + 2.2f), R(room.Min.Z + 0.4f, room.Max.Z - 0.4f));
            var view = View(eye, R(0f, 2f * MathF.PI), R(-0.4f, 0.4f));
            // Must come before the queries below, with the same eye and view they are given.
            culling.Update(scene, walk, eye, view);
            for (int t = 0; t < 40; t++)
            {
                var target = new Vector3(R(lo.X, hi.X), R(lo.Y, hi.Y), R(lo.Z, hi.Z));
                // Only targets in view count as rays, so the 300 × 40 = 12,000 tries yield fewer;
                // the totals at the end make sure enough remain.
                if (!view.Sees(target, 0.3f)) continue;
                var (physics, fast, decided) = Both(culling, scene, eye, target, view);
                Assert.True(physics == fast, $"eye {eye}, target {target}: physics {physics}, box test {fast}");
                rays++;
                if (decided) byBoxes++;
                if (physics) clear++; else blocked++;
            }
        }
        // Most lines of sight end on a wall of the camera's room, and those the boxes settle.
        Assert.True(rays > 2000 && clear > 100 && blocked > 1000, $"{rays} rays, {clear} clear, {blocked} blocked");
        // A box test that never answered would leave every ray to physics and agree trivially;
        // this floor rules that out.
        Assert.True(byBoxes > blocked / 2, $"{byBoxes} of {blocked} blocked rays settled by boxes");
    }

    [Fact]
    public void In_the_house_whatever_the_view_out_of_a_room_leaves_out_is_behind_a_drawn_wall()
    {
        var (scene, walk, rooms) = LoadHouse();
        var culling = new ZoneCulling();
        // Floors of boards, seen from above.
        var shapes = new List<ShapeRenderer>();
        scene.FindComponents(shapes);
        // Only opaque planes hide what lies below them. The limit on Y keeps those whose own up
        // axis is within about 0.8 degrees of straight up, which drops planes facing down or
        // sideways.
        var floors = shapes.FindAll(r => r.Shape == ShapeKind.Plane && r.Enabled && r.Owner.ActiveInHierarchy && r.Color.A >= 0.999f
                                         && Vector3.Transform(Vector3.UnitY, r.Owner.Rotation).Y > 0.9999f);
        Assert.NotEmpty(floors);
        var rng = new Random(22);
        int looked = 0, hidden = 0, seen = 0;
        for (int e = 0; e < 200; e++)
        {
            var room = rooms[rng.Next(rooms.Count)];
            var eye = new Vector3(Between(rng, room.Min.X + 0.4f, room.Max.X - 0.4f), Between(rng, room.Min.Y + 0.3f, room.Min.Y + 2.2f),
                Between(rng, room.Min.Z + 0.4f, room.Max.Z - 0.4f));
            var view = View(eye, Between(rng, 0f, 2f * MathF.PI), Between(rng, -0.4f, 0.4f));
            culling.Update(scene, walk, eye, view);
            Assert.True(culling.Outlook.Active, $"eye {eye}");
            LookAround(scene.Physics, floors, culling.Outlook, rng, eye, view, ref looked, ref hidden, ref seen);
        }
        // The check runs one way: a point left out must be hidden, while one that may be seen is
        // merely counted. An outlook that left out nothing would pass without these totals, and
        // one that left out nearly everything would fail on the second.
        Assert.True(hidden > looked / 2 && seen > 100, $"{looked} looked at, {hidden} left out, {seen} may be seen");
    }

    private static float Between(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    // Targets anywhere round the house, out to a neighbour's distance. A loop of its own: the runtime's
    // on-stack replacement of one long method holding both loops was seen to spin in it for good.
    private static void LookAround(PhysicsWorld physics, List<ShapeRenderer> floors, Outlook outlook, Random rng, Vector3 eye, in Frustum view, ref int looked, ref int hidden, ref int seen)
    {
        for (int t = 0; t < 60; t++)
        {
            var target = eye + new Vector3(Between(rng, -60f, 60f), Between(rng, -6f, 6f), Between(rng, -60f, 60f));
            if (!view.Sees(target, 0f)) continue;
            looked++;
            // Radius 0 asks about the bare point, to match the segment tests, which have no width
            // either.
            if (outlook.MaySee(target, 0f)) { seen++; continue; }
            hidden++;
            Assert.True(BehindDrawnWall(physics, eye, target) || BelowFloor(floors, eye, target), $"eye {eye}, target {target}: left out but in sight");
        }
    }

    // Whether the segment goes down through one of the floors (unturned), within half a millimetre of its edge.
    private static bool BelowFloor(List<ShapeRenderer> floors, Vector3 eye, Vector3 target)
    {
        foreach (var r in floors)
        {
            var c = r.Owner.TransformPoint(r.Offset);
            // Only a segment that starts above the floor and ends below it goes on, so the
            // division below has a divisor above zero.
            if (eye.Y <= c.Y || target.Y >= c.Y) continue;
            var half = new Vector3(r.Size.X, 0f, r.Size.Z) * 0.5f * Vector3.Abs(r.Owner.LossyScale) + new Vector3(5e-4f);
            // With the eye at 1.6, the floor at 0 and the target at -0.4, the crossing lies 1.6 /
            // 2.0 = 0.8 of the way along.
            var p = Vector3.Lerp(eye, target, (eye.Y - c.Y) / (eye.Y - target.Y));
            if (MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Z - c.Z) <= half.Z) return true;
        }
        return false;
    }

    // Whether the segment runs through a static box drawn as itself, grown by half a millimetre: seams
    // narrower than a millimetre between walls are taken as filled.
    private static bool BehindDrawnWall(PhysicsWorld physics, Vector3 eye, Vector3 target)
    {
        var found = new List<RayBlocker>();
        physics.GatherRayBlockers(Vector3.Min(eye, target), Vector3.Max(eye, target), found);
        foreach (var b in found)
        {
            // A collider that is not drawn as it stands can stop a ray without hiding anything, so
            // it is no excuse for leaving a point out.
            if (!b.Exact || !RoomOpenings.DrawnAsItIs(b.Collider)) continue;
            var inv = Quaternion.Inverse(b.Rotation);
            var p = Vector3.Transform(eye - b.Center, inv);
            // Eye and direction are taken into the box's own frame, so turned boxes work too. The
            // direction keeps its full length: t runs from 0 at the eye to 1 at the target.
            var d = Vector3.Transform(target - eye, inv);
            float t0 = 0f, t1 = 1f;
            for (int a = 0; a < 3 && t0 < t1; a++)
            {
                float h = b.Half[a] + 5e-4f;
                // Along an axis the segment barely moves on, dividing would be meaningless: it is
                // either between the two faces throughout, or misses the box, and t1 = -1 then
                // ends the loop.
                if (MathF.Abs(d[a]) < 1e-9f) { if (MathF.Abs(p[a]) >= h) t1 = -1f; continue; }
                // Where the segment crosses the two faces: p = -2, d = 4 and h = 0.5 give 0.375
                // and 0.625. The overlap of these spans over all three axes is the part inside the
                // box.
                float ta = (-h - p[a]) / d[a], tb = (h - p[a]) / d[a];
                t0 = MathF.Max(t0, MathF.Min(ta, tb));
                t1 = MathF.Min(t1, MathF.Max(ta, tb));
            }
            // Strict, so a segment that only touches a face or an edge does not count as hidden.
            if (t0 < t1) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)] // more than the physics walk looks through: it calls the line clear
    [InlineData(5, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Things_before_a_wall_count_as_the_physics_walk_counts_them(int things, bool moving)
    {
        var scene = _host.Run(new Scene(_host, "Room"));
        var room = scene.CreateObject("Room");
        var zone = room.AddComponent<VisibilityZone>();
        zone.Center = new Vector3(3, 1.5f, 2);
        zone.Size = new Vector3(6, 3, 4);
        var wall = scene.CreateObject("Wall");
        wall.LocalPosition = new Vector3(6, 1.5f, 2);
        wall.AddComponent<ShapeRenderer>().Size = new Vector3(0.2f, 3, 4);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3, 4);
        for (int i = 0; i < things; i++)
        {
            var thing = scene.CreateObject("Thing");
            // The things stand at x 1.5, 2.3, 3.1 and so on, all on the line of sight; even the
            // fifth ends at 4.85, short of the wall's near face at 5.9.
            thing.LocalPosition = new Vector3(1.5f + i * 0.8f, 1.6f, 2);
            // Without gravity the thing stays on the line while the frames below run.
            if (moving) thing.AddComponent<RigidBody>().UseGravity = false;
            thing.AddComponent<ShapeRenderer>().Size = new Vector3(0.3f);
            thing.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        }
        // Kept level and standing off the things, so the answer does not hang on rounding.
        var eye = new Vector3(0.5f, 1.6f, 2.01f);
        var target = new Vector3(9f, 1.6f, 2.05f);
        // A quarter turn about Y carries +Z to +X, towards the wall.
        var view = View(eye, MathF.PI / 2f, 0f);
        var walk = new SceneWalk();
        var culling = new ZoneCulling();
        _host.Frames(2);
        walk.Collect(scene);
        culling.Update(scene, walk, eye, view);
        var (physics, fast, byBoxes) = Both(culling, scene, eye, target, view);
        Assert.Equal(things >= 4, physics);
        Assert.Equal(physics, fast);
        // Up to three things the boxes must settle the line as blocked by the wall. From four on
        // they must leave it to the physics walk, since answering from the wall would say blocked
        // where the walk says clear.
        Assert.Equal(things < 4, byBoxes);
    }
}
