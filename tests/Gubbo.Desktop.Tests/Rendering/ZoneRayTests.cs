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
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Frustum View(Vector3 eye, float yaw, float pitch)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        float ty = MathF.Tan(30f * MathX.Deg2Rad);
        return new Frustum(eye, Quaternion.Inverse(rot), ty * 16f / 9f, ty, 100f);
    }

    /// <summary>Both answers for a line of sight: (physics rays, box test first, decided by boxes).</summary>
    private static (bool Physics, bool Fast, bool ByBoxes) Both(ZoneCulling culling, Scene scene, Vector3 eye, Vector3 target, in Frustum view)
    {
        culling.BoxTest = false;
        bool physics = culling.LineOfSight(scene.Physics, eye, target, view, out _);
        culling.BoxTest = true;
        bool fast = culling.LineOfSight(scene.Physics, eye, target, view, out bool byBoxes);
        return (physics, fast, byBoxes);
    }

    [Fact]
    public void In_the_house_the_box_test_agrees_with_the_physics_rays_on_random_lines_of_sight()
    {
        GameScenes.Install(_host);
        _host.LoadScene("GameScene");
        _host.Frames(30);
        var scene = _host.Scene!;
        var walk = new SceneWalk();
        var culling = new ZoneCulling();
        walk.Collect(scene);
        var boxes = walk.Zones.ConvertAll(d =>
        {
            var c = d.Pose.Position + d.Item.Center * d.Pose.Scale;
            var h = Vector3.Abs(d.Item.Size * d.Pose.Scale) * 0.5f;
            return (Min: c - h, Max: c + h);
        });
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
            culling.Update(scene, walk, eye, view);
            for (int t = 0; t < 40; t++)
            {
                var target = new Vector3(R(lo.X, hi.X), R(lo.Y, hi.Y), R(lo.Z, hi.Z));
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
        Assert.True(byBoxes > blocked / 2, $"{byBoxes} of {blocked} blocked rays settled by boxes");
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
            thing.LocalPosition = new Vector3(1.5f + i * 0.8f, 1.6f, 2);
            if (moving) thing.AddComponent<RigidBody>().UseGravity = false;
            thing.AddComponent<ShapeRenderer>().Size = new Vector3(0.3f);
            thing.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        }
        // Kept level and standing off the things, so the answer does not hang on rounding.
        var eye = new Vector3(0.5f, 1.6f, 2.01f);
        var target = new Vector3(9f, 1.6f, 2.05f);
        var view = View(eye, MathF.PI / 2f, 0f);
        var walk = new SceneWalk();
        var culling = new ZoneCulling();
        _host.Frames(2);
        walk.Collect(scene);
        culling.Update(scene, walk, eye, view);
        var (physics, fast, byBoxes) = Both(culling, scene, eye, target, view);
        Assert.Equal(things >= 4, physics);
        Assert.Equal(physics, fast);
        Assert.Equal(things < 4, byBoxes);
    }
}
