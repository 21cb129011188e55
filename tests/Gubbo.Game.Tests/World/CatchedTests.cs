/*
 * Covers loose props that return to the player after falling out of the house, along with their
 * switches for freezing and colliders, their reset, and a blocking collider that sends props and
 * pets back the same way. Returned objects land half a unit ahead of the player at world height
 * -2, whatever the player's own height. Most tests build a prop in a WorldScene, place the player,
 * call Begin and then step frames; the switch and reset tests call the prop directly without
 * starting the scene.
 */
using System.Numerics;
using Gubbo.Platform;
using Gubbo.Platform.Testing;
using Xunit;

namespace Gubbo.Game.Tests.World;

public sealed class CatchedTests : IDisposable
{
    private readonly WorldScene _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(-7.7f, false)]
    [InlineData(-7.71f, true)]
    public void FallenObjectComesBackInFrontOfThePlayer(float height, bool rescued)
    {
        var cup = _w.Prop<Catched>("Cup", new Vector3(3, height, 3));
        // Without gravity the prop stays at the tested height, so the limit itself is checked:
        // -7.7 is left alone and -7.71 is brought back.
        cup.rigd!.UseGravity = false;
        _w.HoverPlayer(new Vector3(-105, -3.8845f, -17.5f));
        _w.Player.Owner.LocalEulerAngles = new Vector3(0, 90, 0);
        _w.Begin();
        // Tilt, speed and spin are set so the test can tell what a return clears: only the linear
        // velocity goes, while rotation and angular velocity are kept.
        cup.Owner.LocalEulerAngles = new Vector3(0, 0, 30);
        cup.Owner.Position = new Vector3(3, height, 3);
        cup.rigd.Velocity = new Vector3(0, -4, 0);
        cup.rigd.AngularVelocity = new Vector3(1, 0, 0);
        _w.Frames(1);
        if (!rescued)
        {
            Assert.Equal(height, cup.Owner.Position.Y, 3);
            return;
        }
        Vector3 p = cup.Owner.Position;
        // With a yaw of 90 the player faces +X, so the prop lands at -105 + 0.5 = -104.5 while Z
        // stays the player's.
        Assert.Equal(-104.5f, p.X, 3);
        Assert.Equal(-2f, p.Y, 2);
        Assert.Equal(-17.5f, p.Z, 3);
        Assert.Equal(Vector3.Zero, cup.rigd.Velocity);
        Assert.Equal(new Vector3(1, 0, 0), cup.rigd.AngularVelocity);
        Assert.Equal(30f, cup.Owner.LocalEulerAngles.Z, 1);
    }

    [Theory]
    [InlineData("set below the fall line")]
    [InlineData("carried down by its parent")]
    [InlineData("falling under its own weight")]
    public void ACupAtRestThatLaterLeavesTheHouseStillComesBack(string how)
    {
        var shelf = _w.T.Obj("Shelf");
        var cup = _w.Prop<Catched>("Cup", new Vector3(3, -7f, 3), how == "carried down by its parent" ? shelf : null);
        cup.rigd!.UseGravity = false;
        // With its body fully frozen, the cup can only get below the line by being carried along
        // with the shelf.
        if (how == "carried down by its parent") cup.rigd.Constraints = BodyConstraints.FreezeAll;
        _w.HoverPlayer(new Vector3(-105, -3.8845f, -17.5f));
        _w.Begin();
        // The cup first rests for 60 frames above the line, so the return must also work for a
        // prop that has long been still.
        _w.Frames(60);
        Assert.Equal(-7f, cup.Owner.Position.Y, 2);
        switch (how)
        {
            case "set below the fall line": cup.Owner.Position = new Vector3(3, -9f, 3); break;
            // The shelf moves down by 2, taking the cup from -7 to -9, past the -7.7 line.
            case "carried down by its parent": shelf.Position = new Vector3(0, -2f, 0); break;
            default: cup.rigd.UseGravity = true; break;
        }
        _w.Frames(40);
        var p = cup.Owner.Position;
        // The player faces +Z here, so the cup belongs at Z -17.5 + 0.5 = -17. Height is not
        // checked, since in the gravity case the cup may already be falling again.
        Assert.True(MathF.Abs(p.X + 105f) < 0.01f && MathF.Abs(p.Z + 17f) < 0.01f, $"{how}: at {p}, not in front of the player");
    }

    [Fact]
    public void CameraPropNeverComesBackNorLooksUpItsBody()
    {
        var cam = _w.Prop<CatchedCamera>("Camera", new Vector3(0, -50, 0));
        cam.rigd = null;
        var plain = _w.T.Obj("NoBody").AddComponent<Catched>();
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(3);
        Assert.Equal(-50f, cam.Owner.Position.Y, 1); // falls a little under gravity, never brought back
        Assert.Null(cam.rigd);
        // The single error comes from the plain prop, which looks for a body and finds none. The
        // camera prop's null body stays null without a message.
        Assert.Equal(1, _w.Log.Count("error", "没找到"));
        Assert.Null(plain.rigd);
    }

    [Theory]
    [InlineData(false, false, BodyConstraints.FreezeAll)]
    [InlineData(false, true, BodyConstraints.FreezeAll)]
    [InlineData(true, false, BodyConstraints.None)]
    [InlineData(true, true, BodyConstraints.FreezeRotationX)]
    public void FreezeSwitch(bool open, bool freezeX, BodyConstraints expected)
    {
        var cup = _w.Prop<Catched>("Cup", Vector3.Zero);
        cup.freezeX = freezeX;
        // Starting from other constraints shows that the switch replaces them and does not add to
        // them.
        cup.rigd!.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotationZ;
        cup.FreezeSwtich(open);
        Assert.Equal(expected, cup.rigd.Constraints);
    }

    [Fact]
    public void ColliderSwitchTakesTheSecondColliderAlong()
    {
        var cup = _w.Prop<Catched>("Cup", Vector3.Zero);
        var own = cup.Owner.GetComponent<Collider>()!;
        var other = _w.T.Add<SphereCollider>("Handle", cup.Owner);
        // The handle's collider follows the switch only once it is assigned to thisCollider; until
        // then only the prop's own one changes.
        cup.ColliderSwtich(false);
        Assert.False(own.Enabled);
        Assert.True(other.Enabled);
        cup.thisCollider = other;
        cup.ColliderSwtich(false);
        Assert.False(other.Enabled);
        cup.ColliderSwtich(true);
        Assert.True(own.Enabled && other.Enabled);
    }

    [Fact]
    public void ResetStateUsesTheCurrentParent()
    {
        var shelf = _w.T.Obj("Shelf");
        shelf.Position = new Vector3(10, 0, 0);
        var cup = _w.Prop<Catched>("Cup", new Vector3(12, 3, 0), shelf);
        // The stored local position is applied under the present parent: shelf at X 10 plus (0, 1,
        // 0) gives (10, 1, 0). Linear velocity is cleared, spin is not.
        cup.localpos = new Vector3(0, 1, 0);
        cup.localrot = new Vector3(0, 45, 0);
        cup.rigd!.Velocity = Vector3.One;
        cup.rigd.AngularVelocity = Vector3.One;
        cup.ResetState();
        Assert.Equal(new Vector3(10, 1, 0), cup.Owner.Position);
        Assert.Equal(45f, cup.Owner.LocalEulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, cup.rigd.Velocity);
        Assert.Equal(Vector3.One, cup.rigd.AngularVelocity);
    }

    [Fact]
    public void BlockingColliderSendsBackPropsAndPets()
    {
        var block = _w.T.Obj("Block");
        var full = block.AddComponent<FullCollider>();
        var cup = _w.Prop<Catched>("Cup", new Vector3(4, 0, 4));
        var pet = _w.AddPet<zarodovav>("Zarodovav", new Vector3(8, 0, 8));
        var other = _w.AddPet<gubbo>("Gubbo", new Vector3(-8, 0, 8));
        // A part with its own body: the contact reports that part, whose parent is the pet.
        var tail = _w.T.Obj("Tail", other.Root);
        // Its own body makes the tail the object that the contact reports, unlike the ears, whose
        // contact leaves the pet where it was.
        tail.AddComponent<RigidBody>().IsKinematic = true;
        var tailCollider = tail.AddComponent<BoxCollider>();
        var loose = _w.T.Obj("Loose").AddComponent<BoxCollider>();
        _w.HoverPlayer(new Vector3(0, -3, 0));
        _w.Begin();
        cup.rigd!.Velocity = Vector3.One;
        pet.Body.Velocity = Vector3.One;

        ComponentProbe.CollisionStay(full, cup.Owner.GetComponent<Collider>()!);
        ComponentProbe.CollisionStay(full, pet.Root.GetComponent<Collider>()!);
        // A collider with neither a prop nor a pet behind it must be ignored, and stays at the
        // origin.
        ComponentProbe.CollisionStay(full, loose);
        ComponentProbe.CollisionStay(full, other.Ears);
        Assert.Equal(new Vector3(-8, 0, 8), other.Root.Position);
        ComponentProbe.CollisionStay(full, tailCollider);
        Assert.Equal(new Vector3(0, -2, 0.5f), other.Root.Position);

        Assert.Equal(new Vector3(0, -2, 0.5f), cup.Owner.Position);
        Assert.Equal(new Vector3(0, -2, 0.5f), pet.Root.Position);
        Assert.Equal(Vector3.Zero, cup.rigd.Velocity);
        Assert.Equal(Vector3.Zero, pet.Body.Velocity);
        Assert.Equal(Vector3.Zero, loose.Owner.Position);
    }
}
