/*
 * Checks that a fast body stops at a thin wall and that a body merely touching one is not moved.
 * The first test reads the position after every step, with the wall's near face at x = 2.9 as the
 * limit.
 */
using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.Physics;

public class TunnellingTests
{
    // A thrown item against the house's outer wall: 0.2 m of wall, items from 0.12 m spheres to 0.1 m
    // boxes, at throwing speed and well beyond, straight and at an angle.
    [Theory]
    [InlineData("sphere", 10f, 0f)]
    [InlineData("sphere", 20f, 0f)]
    [InlineData("sphere", 20f, 40f)]
    [InlineData("sphere", 60f, 10f)]
    [InlineData("sphere", 200f, 0f)]
    [InlineData("box", 20f, 0f)]
    [InlineData("box", 60f, 30f)]
    public void FastSmallBodiesNeverPassAWall(string shape, float speed, float angleDegrees)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var wall = s.Obj("Wall", new Vector3(3f, 1.5f, 0));
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3f, 20f);
        var item = s.Obj("Item", new Vector3(0, 1.2f, 0));
        var rb = item.AddComponent<RigidBody>();
        if (shape == "sphere") item.AddComponent<SphereCollider>().Radius = 0.12f;
        else item.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        s.Begin();
        float a = angleDegrees * MathF.PI / 180f;
        // A step lasts 0.02 s, so 20 m/s covers 0.4 m, twice the wall's thickness, and 200 m/s
        // covers 4 m: looking for overlap only at the end of a step could miss the wall.
        rb.Velocity = new Vector3(MathF.Cos(a), 0.05f, MathF.Sin(a)) * speed;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            Assert.True(item.Position.X < 2.9f, $"step {i}: the item is at {item.Position}");
        }
    }

    [Fact]
    public void ABodyRestingAgainstAWallIsLeftAlone()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var wall = s.Obj("Wall", new Vector3(3f, 1.5f, 0));
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3f, 20f);
        // Half a metre from centre to side puts the box's face at 2.9, against the wall.
        var box = s.Box("Box", new Vector3(2.4f, 0.5f, 0));
        s.Begin();
        s.Steps(60);
        Assert.Equal(2.4f, box.Position.X, 2);
        Assert.Equal(0.5f, box.Position.Y, 1);
    }
}
