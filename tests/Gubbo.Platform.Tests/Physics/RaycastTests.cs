/*
 * Tests ray queries against colliders: which one is nearest, what is skipped, and how a camera
 * turns screen points into rays. Most tests share the line of objects that Row builds along +Z and
 * has already started. Their boxes are 1 m wide, so each front face lies half a metre before the
 * centre. Changes made after that must show up in the next query without a step in between.
 */
using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.Physics;

public class RaycastTests
{
    // Along +Z from the origin: a trigger at z = 3, a static box at z = 5, a body at z = 8.
    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        s.Trigger("Zone", new Vector3(0, 0, 3), new Vector3(1, 1, 1));
        s.Obj("Wall", new Vector3(0, 0, 5)).AddComponent<BoxCollider>();
        s.Box("Crate", new Vector3(0, 0, 8), gravity: false);
        s.Begin();
        return s;
    }

    [Theory]
    [InlineData(0f, 0f, 100f, true, "Zone", 2.5f)]
    [InlineData(0f, 0f, 100f, false, "Wall", 4.5f)]
    [InlineData(0f, 0f, 4.4f, false, null, 0f)]         // max length stops short of the wall
    [InlineData(0f, 0f, float.PositiveInfinity, false, "Wall", 4.5f)]
    [InlineData(0f, 5.5f, 100f, false, "Crate", 7.5f)] // starts inside the wall: the wall is not hit
    [InlineData(3f, 0f, 100f, true, null, 0f)]          // beside the row: miss
    public void NearestColliderAlongTheRay(float x, float z, float max, bool triggers, string? expected, float distance)
    {
        using var s = Row();
        // The direction has length 2 on purpose: distances must still come out in world units, 2.5
        // to the zone and not 1.25.
        bool hit = s.Scene.Physics.Raycast(new Ray(new Vector3(x, 0, z), new Vector3(0, 0, 2)), max, out var h, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Owner.Name);
        // The table gives the Z of the face that is hit, while the query measures from the ray's
        // start: 7.5 - 5.5 = 2 for the crate.
        Assert.Equal(distance - z, h.Distance, 3);
        Assert.Equal(new Vector3(x, 0, distance), h.Point);
        // The normal points out of the front face, against the ray.
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void AnIgnoredObjectAndItsChildrenAreSeenThrough()
    {
        using var s = Row();
        var wall = s.Scene.Find("Wall")!;
        // The plate stands before the wall as its child, so ignoring the wall must cover it too
        // for the ray to reach the crate.
        s.Obj("Plate", new Vector3(0, 0, 4), wall).AddComponent<BoxCollider>();
        Assert.True(s.Scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var h, false, ignore: wall));
        Assert.Equal("Crate", h.Collider.Owner.Name);
    }

    [Fact]
    public void DisabledColliderAndAMovedObjectAreSeenAtOnce()
    {
        using var s = Row();
        var wall = s.Scene.Find("Wall")!;
        // No step runs between this change and the query, so the query itself has to take notice
        // of it.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(s.Scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var h, false));
        Assert.Equal("Crate", h.Collider.Owner.Name);

        s.Scene.Find("Crate")!.Position = new Vector3(0, 0, 20);
        Assert.True(s.Scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out h, false));
        // The crate's centre is now at 20, so its front face is at 19.5.
        Assert.Equal(19.5f, h.Distance, 3);
    }

    [Fact]
    public void RayThroughTheScreenCentreHitsTheNearestBox()
    {
        using var s = new PhysicsScene();
        var camObj = s.Obj("Camera", new Vector3(0, 1, -10));
        // Looks along the diagonal between +X and +Z. Near and Far both have their centres on that
        // line, Near closer, while Aside lies 45 degrees off it.
        camObj.LookAt(new Vector3(10, 1, 0));
        var cam = camObj.AddComponent<Camera>();
        s.Obj("Far", new Vector3(20, 1, 10)).AddComponent<BoxCollider>();
        s.Obj("Near", new Vector3(5, 1, -5)).AddComponent<BoxCollider>();
        s.Obj("Aside", new Vector3(0, 1, 0)).AddComponent<BoxCollider>();
        s.Begin();

        var size = new Vector2(1280, 720);
        var ray = cam.ScreenPointToRay(size / 2, size);
        Assert.True(s.Scene.Physics.Raycast(ray, 100f, out var hit));
        Assert.Equal("Near", hit.Collider.Owner.Name);

        // The right edge of the screen looks further right than the centre; the top looks up.
        var right = cam.ScreenPointToRay(new Vector2(1280, 360), size);
        var top = cam.ScreenPointToRay(new Vector2(640, 720), size);
        // Subtracting the centre ray leaves only the sideways turn, which must point to the
        // camera's right.
        Assert.True(Vector3.Dot(right.Direction - ray.Direction, camObj.Right) > 0.1f);
        // The point with the largest Y looks upwards, so screen Y counts from the bottom edge.
        Assert.True(top.Direction.Y > 0.1f);
        // The way back: Near's centre lies on the line of sight and must land in the middle of the
        // screen, at (640, 360).
        var onScreen = cam.WorldToScreenPoint(new Vector3(5, 1, -5), size);
        Assert.Equal(640f, onScreen.X, 1);
        Assert.Equal(360f, onScreen.Y, 1);
    }
}
