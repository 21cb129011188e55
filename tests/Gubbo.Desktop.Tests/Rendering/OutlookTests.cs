using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>What a camera inside a room can see outside it, decided headless on one room x 0..4,
/// z 0..4, 3 m high, with a floor and a ceiling, walls all round and a doorway in the west wall at
/// z 1.4..2.6, up to 2.2 m.</summary>
public sealed class OutlookTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-outlook-").FullName;
    private readonly GameHost _host;
    private readonly Scene _scene;

    public OutlookTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        _scene = _host.Run(new Scene(_host, "Room"));
        var room = _scene.CreateObject("Room");
        var zone = room.AddComponent<VisibilityZone>();
        zone.Center = new Vector3(2, 1.5f, 2);
        zone.Size = new Vector3(4, 3, 4);
        Wall("West1", new Vector3(0, 1.5f, 0.7f), new Vector3(0.2f, 3, 1.4f));
        Wall("West2", new Vector3(0, 1.5f, 3.3f), new Vector3(0.2f, 3, 1.4f));
        Wall("Lintel", new Vector3(0, 2.6f, 2), new Vector3(0.2f, 0.8f, 1.2f));
        Wall("East", new Vector3(4, 1.5f, 2), new Vector3(0.2f, 3, 4));
        Wall("South", new Vector3(2, 1.5f, 0), new Vector3(4, 3, 0.2f));
        Wall("North", new Vector3(2, 1.5f, 4), new Vector3(4, 3, 0.2f));
        Wall("Ceiling", new Vector3(2, 3.05f, 2), new Vector3(4, 0.1f, 4));
        Wall("Floor", new Vector3(2, -0.05f, 2), new Vector3(4, 0.1f, 4));
    }

    public void Dispose()
    {
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Wall(string name, Vector3 at, Vector3 size)
    {
        var w = _scene.CreateObject(name);
        w.LocalPosition = at;
        w.AddComponent<ShapeRenderer>().Size = size;
        w.AddComponent<BoxCollider>().Size = size;
    }

    private Outlook Look(Vector3 eye, float yaw, ZoneCulling? culling = null)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        float ty = MathF.Tan(30f * MathX.Deg2Rad);
        var frustum = new Frustum(eye, Quaternion.Inverse(rot), ty * 16f / 9f, ty, 100f);
        var walk = new SceneWalk();
        culling ??= new ZoneCulling();
        walk.Collect(_scene);
        culling.Update(_scene, walk, eye, frustum);
        return culling.Outlook;
    }

    private static readonly Vector3 Eye = new(2, 1.6f, 2);

    [Theory]
    [InlineData(3, 1, 3, 0.1f, true)]        // in the room
    [InlineData(-6, 1, 2, 0.1f, true)]       // straight out through the doorway
    [InlineData(-6, 1, 9, 0.1f, false)]      // west, but the line of sight meets the west wall
    [InlineData(-6, 1, 9, 4.8f, true)]       // ... unless the thing is big enough to reach the doorway's view
    [InlineData(-6, 6, 2, 0.1f, false)]      // over the lintel
    [InlineData(9, 1, 2, 0.1f, false)]       // behind the east wall
    [InlineData(2, 6, 2, 0.1f, false)]       // above the ceiling
    [InlineData(2, -3, 2, 0.1f, false)]      // below the floor
    [InlineData(4.2f, 1, 2, 0.25f, true)]    // in the wall's thickness, reaching into the room
    public void From_inside_the_room_only_what_lies_in_it_or_through_its_doorway_may_be_seen(float x, float y, float z, float radius, bool seen)
    {
        // Looking west, so the doorway is in view.
        var outlook = Look(Eye, 270);
        Assert.True(outlook.Active);
        Assert.Equal(seen, outlook.MaySee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_doorway_out_of_view_shows_nothing_behind_the_camera()
    {
        var outlook = Look(Eye, 90);
        Assert.False(outlook.MaySee(new Vector3(-6, 1, 2), 0.1f));
        Assert.True(outlook.MaySee(new Vector3(3, 1, 3), 0.1f));
    }

    [Theory]
    [InlineData("see-through")]   // a glass pane is no wall
    [InlineData("smaller")]       // drawn smaller than what it stops: a line of sight may pass round the drawing
    [InlineData("moving")]        // a body may move out of the way
    [InlineData("hidden")]        // not drawn at all
    [InlineData("gone")]          // no wall there
    public void What_is_not_a_drawn_wall_of_its_own_size_leaves_a_gap(string how)
    {
        var east = _scene.Find("East")!;
        var shape = east.GetComponent<ShapeRenderer>()!;
        switch (how)
        {
            case "see-through": shape.Color = new Color(1, 1, 1, 0.5f); break;
            case "smaller": shape.Size = new Vector3(0.2f, 2.9f, 4f); break;
            case "moving": east.AddComponent<RigidBody>().IsKinematic = true; break;
            case "hidden": shape.Enabled = false; break;
            case "gone": east.Destroy(); _host.Frames(1); break;
        }
        _host.Frames(1);
        var outlook = Look(Eye, 90);
        Assert.True(outlook.MaySee(new Vector3(9, 1, 2), 0.1f));
        // The other walls still hide what is behind them.
        Assert.False(outlook.MaySee(new Vector3(2, 1, 9), 0.1f));
    }

    [Theory]
    [InlineData("boards", false)]         // a drawn floor of the room's own, with nothing solid under it
    [InlineData("boards upside down", true)] // seen from above, a sheet facing down is not there
    [InlineData("boards elsewhere", true)]   // the floor of no room of this one's
    [InlineData("none", true)]
    public void A_floor_of_boards_hides_what_is_below_it(string floor, bool seen)
    {
        _scene.Find("Floor")!.Destroy();
        _host.Frames(1);
        if (floor != "none")
        {
            var boards = _scene.CreateObject("Boards", floor == "boards elsewhere" ? null : _scene.Find("Room"));
            boards.LocalPosition = new Vector3(2, 0.005f, 2);
            if (floor == "boards upside down") boards.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            var shape = boards.AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Plane;
            shape.Size = new Vector3(4, 1, 4);
        }
        Assert.Equal(seen, Look(Eye, 90).MaySee(new Vector3(2, -3, 2), 0.1f));
    }

    [Theory]
    [InlineData("gone")]
    [InlineData("moved")]
    [InlineData("a trigger now")]
    [InlineData("hidden")]
    [InlineData("see-through")]
    public void A_wall_changed_later_is_looked_at_again(string how)
    {
        var culling = new ZoneCulling();
        var behind = new Vector3(9, 1, 2);
        Assert.False(Look(Eye, 90, culling).MaySee(behind, 0.1f));
        var east = _scene.Find("East")!;
        switch (how)
        {
            case "gone": east.Destroy(); break;
            case "moved": east.LocalPosition += new Vector3(0, 5, 0); break;
            case "a trigger now": east.GetComponent<BoxCollider>()!.IsTrigger = true; break;
            case "hidden": east.GetComponent<ShapeRenderer>()!.Enabled = false; break;
            case "see-through": east.GetComponent<ShapeRenderer>()!.Color = new Color(1, 1, 1, 0.4f); break;
        }
        _host.Frames(1);
        Assert.True(Look(Eye, 90, culling).MaySee(behind, 0.1f));
    }

    [Theory]
    [InlineData(0.1f, 1.6f, 2)]   // in the doorway
    [InlineData(3.85f, 1.6f, 2)]  // up against a wall
    [InlineData(-2, 1.6f, 2)]     // outside the room
    public void Near_a_wall_or_outside_the_room_nothing_is_left_out(float x, float y, float z)
    {
        var outlook = Look(new Vector3(x, y, z), 90);
        Assert.False(outlook.Active);
        Assert.True(outlook.MaySee(new Vector3(9, 1, 2), 0.1f));
    }
}
