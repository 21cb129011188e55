using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Which rooms the renderer draws, decided headless on three rooms in a row along X
/// (A x 0..4, B x 4..8, C x 8..12; z 0..4, 3 m high): A and B share a doorway at z 1.4..2.6,
/// B and C a solid wall.</summary>
public sealed class ZoneCullingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-zones-").FullName;
    private readonly GameHost _host;
    private readonly Scene _scene;
    private readonly SceneWalk _walk = new();
    private readonly ZoneCulling _culling = new();
    private readonly VisibilityZone _a, _b, _c;
    private readonly SceneObject _block;

    public ZoneCullingTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        _scene = _host.Run(new Scene(_host, "Rooms"));
        _a = Room("A", 2);
        _b = Room("B", 6);
        _c = Room("C", 10);
        Wall(new Vector3(4, 1.5f, 0.7f), new Vector3(0.2f, 3, 1.4f));
        Wall(new Vector3(4, 1.5f, 3.3f), new Vector3(0.2f, 3, 1.4f));
        Wall(new Vector3(4, 2.6f, 2), new Vector3(0.2f, 0.8f, 1.2f));
        Wall(new Vector3(8, 1.5f, 2), new Vector3(0.2f, 3, 4));
        // A shut door's blocker: it draws nothing, the door leaf does.
        _block = _scene.CreateObject("Block");
        _block.LocalPosition = new Vector3(4, 1.1f, 2);
        _block.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2.2f, 1.2f);
        _block.SetActive(false);
    }

    public void Dispose()
    {
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private VisibilityZone Room(string name, float x)
    {
        var room = _scene.CreateObject(name);
        var zone = room.AddComponent<VisibilityZone>();
        zone.Center = new Vector3(x, 1.5f, 2);
        zone.Size = new Vector3(4, 3, 4);
        var chair = _scene.CreateObject("Chair", room);
        chair.LocalPosition = new Vector3(x, 0.5f, 3);
        chair.AddComponent<ShapeRenderer>();
        return zone;
    }

    private void Wall(Vector3 at, Vector3 size)
    {
        var w = _scene.CreateObject("Wall");
        w.LocalPosition = at;
        w.AddComponent<ShapeRenderer>().Size = size;
        w.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Zones drawn for a camera at <paramref name="eye"/> looking along yaw degrees
    /// (0 = +Z, 90 = +X), as "ABC" with a dash for each zone left out.</summary>
    private string Seen(Vector3 eye, float yaw)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        float ty = MathF.Tan(30f * MathX.Deg2Rad);
        var frustum = new Frustum(eye, Quaternion.Inverse(rot), ty * 16f / 9f, ty, 100f);
        _walk.Collect(_scene);
        _culling.Update(_scene, _walk, eye, frustum);
        return $"{(_culling.Sees(_a) ? 'A' : '-')}{(_culling.Sees(_b) ? 'B' : '-')}{(_culling.Sees(_c) ? 'C' : '-')}";
    }

    [Theory]
    [InlineData(2, 2, 90, "AB-")]    // through the doorway; C is behind a solid wall
    [InlineData(2, 0.5f, 75, "AB-")] // the doorway at a slant
    [InlineData(2, 2, 270, "A--")]   // the doorway behind the camera
    [InlineData(4, 2, 0, "AB-")]     // standing in the doorway, looking along the wall
    [InlineData(6, 2, 90, "-B-")]    // facing the solid wall
    [InlineData(6, 2, 270, "AB-")]   // back through the doorway
    [InlineData(10, 1, 300, "--C")]
    public void Rooms_are_drawn_when_the_camera_is_in_them_or_sees_through_an_opening(float x, float z, float yaw, string seen)
    {
        Assert.Equal(seen, Seen(new Vector3(x, 1.6f, z), yaw));
    }

    [Fact]
    public void A_shut_door_hides_the_room_behind_it_once_the_leaf_has_had_time_to_close()
    {
        var eye = new Vector3(2, 1.6f, 2);
        _block.SetActive(true);
        Assert.Equal("A--", Seen(eye, 90));
        _block.SetActive(false);
        Assert.Equal("AB-", Seen(eye, 90));
        // Shutting: the blocker is on while the leaf still swings, so the room stays a while.
        _block.SetActive(true);
        Assert.Equal("AB-", Seen(eye, 90));
        _host.Advance(0.5f);
        Assert.Equal("AB-", Seen(eye, 90));
        _host.Advance(2f);
        Assert.Equal("A--", Seen(eye, 90));
    }

    [Fact]
    public void Furniture_and_moving_bodies_do_not_hide_a_room()
    {
        // A cupboard in A right in front of the doorway, and a body standing in the doorway.
        var cupboard = _scene.CreateObject("Cupboard");
        cupboard.LocalPosition = new Vector3(3, 1.3f, 2);
        cupboard.AddComponent<ShapeRenderer>().Size = new Vector3(0.5f, 2.6f, 2f);
        cupboard.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2.6f, 2f);
        var pet = _scene.CreateObject("Pet");
        pet.LocalPosition = new Vector3(4.3f, 1.1f, 2);
        pet.AddComponent<RigidBody>();
        pet.AddComponent<BoxCollider>().Size = new Vector3(1f, 2.2f, 1.4f);
        Assert.Equal("AB-", Seen(new Vector3(1, 1.6f, 2), 90));
    }

    [Theory]
    [InlineData(2, 1, 2, 0.5f, 0.5f, true)]      // well inside
    [InlineData(0.3f, 1, 2, 0.4f, 0.4f, true)]   // backed into the wall it stands against
    [InlineData(3.95f, 1.2f, 2, 0.03f, 1.1f, false)] // a door leaf in the doorway, seen from both rooms
    [InlineData(-1, 1, 2, 0.5f, 0.5f, false)]    // outside the room altogether
    [InlineData(2, 0.05f, 2, 1.9f, 0.05f, false)] // the floor, seen through the cracks round a shut door
    public void Only_shapes_within_their_room_are_left_out_with_it(float x, float y, float z, float half, float halfY, bool inA)
    {
        Seen(new Vector3(2, 1.6f, 2), 90);
        int a = _walk.Zones.FindIndex(d => d.Item == _a);
        Assert.Equal(inA ? a : -1, _culling.Contain(a, new Vector3(x, y, z), new Vector3(half, halfY, half)));
    }
}
