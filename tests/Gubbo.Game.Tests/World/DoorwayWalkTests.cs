using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>Walking through the shipped house's doorways as a keyboard player does: the leaf swings away
/// from the player, and a walk that is off the doorway's middle slides along the frame and through.</summary>
public sealed class DoorwayWalkTests : IDisposable
{
    private readonly ShippedGameScene _game = new(seed: 2);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.35f, 0f)]
    [InlineData(-0.35f, 0f)]
    [InlineData(0.3f, 20f)]
    [InlineData(-0.3f, -20f)]
    public void From_the_bedroom_into_the_living_room(float offset, float yawOff)
    {
        var host = _game.Host;
        host.Step(2);
        var gm = GameManager.instance!;
        var me = gm.player!.Owner;
        // The bedroom's door to the living room stands at x -100, its doorway from z -10.6 to -9.4.
        me.Position = new Vector3(-102f, me.Position.Y, -10f + offset);
        me.LocalEulerAngles = new Vector3(0, 90f + yawOff, 0);
        host.Step(2);
        var door = _game.Find("House/Bedroom/LivingDoor/Hinge/Leaf").GetComponent<Door>()!;
        door.ChangeDoorState();
        host.Step(60);
        // Swung away from the player: into the living room (x > -100).
        Assert.True(door.Owner.Position.X > -99.6f, $"the leaf swung towards the player, to x {door.Owner.Position.X}");

        gm.gamePlayPanel!.moveJoystick!.InjectedDirection = new Vector2(0, 1);
        host.Step(60 * 3);
        gm.gamePlayPanel.moveJoystick.InjectedDirection = Vector2.Zero;
        Assert.True(me.Position.X > -99.2f, $"stuck at {me.Position}");
    }

    /// <summary>The started scene's player and the door at <paramref name="doorPath"/> (its frame and leaf).</summary>
    private (GameManager Gm, SceneObject Me, SceneObject Root, Door Door) Doorway(string doorPath)
    {
        _game.Host.Step(2);
        var gm = GameManager.instance!;
        return (gm, gm.player!.Owner, _game.Find(doorPath), _game.Find(doorPath + "/Hinge/Leaf").GetComponent<Door>()!);
    }

    /// <summary>A leaf last opened from the other side rests on the player's side; walking into it from
    /// the nook between the leaf and the wall pushes it through, so the player is never shut in.</summary>
    [Theory]
    [InlineData("House/Bedroom/LivingDoor", 1f)]
    [InlineData("House/Bedroom/LivingDoor", -1f)]
    [InlineData("House/Bathroom/LivingDoor", 1f)]
    [InlineData("House/LivingRoom/KitchenDoorLeft", 1f)]
    [InlineData("House/LivingRoom/KitchenDoorRight", -1f)]
    public void A_leaf_resting_on_your_side_gives_way(string doorPath, float openFrom)
    {
        var host = _game.Host;
        var (gm, me, root, door) = Doorway(doorPath);
        Vector3 normal = root.Forward * openFrom;
        Vector3 hinge = door.rotateT!.Position;
        Vector3 along = Vector3.Normalize(new Vector3(hinge.X - root.Position.X, 0, hinge.Z - root.Position.Z));
        Vector3 Flat(Vector3 v) => new(v.X, me.Position.Y, v.Z);

        // Opened from one side, the leaf rests on the other.
        me.Position = Flat(root.Position + normal * 1.5f);
        host.Step(2);
        door.ChangeDoorState();
        host.Step(60);
        Assert.True(Vector3.Dot(door.Owner.Position - root.Position, normal) < -0.3f, "the leaf did not swing away");

        // Now from that side, standing behind the leaf, make for the doorway.
        me.Position = Flat(hinge + along * 0.45f - normal * 0.7f);
        Vector3 to = root.Position + normal * 1.5f - me.Position;
        me.LocalEulerAngles = new Vector3(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
        host.Step(2);
        gm.gamePlayPanel!.moveJoystick!.InjectedDirection = new Vector2(0, 1);
        host.Step(60 * 3);
        gm.gamePlayPanel.moveJoystick.InjectedDirection = Vector2.Zero;
        Assert.True(Vector3.Dot(me.Position - root.Position, normal) > 0.4f, $"shut in behind the leaf at {me.Position}");
        Assert.True(Vector3.Dot(door.Owner.Position - root.Position, normal) > 0.3f, "the leaf did not give way");
    }

    public static TheoryData<string, float, float, float> Approaches()
    {
        var rows = new TheoryData<string, float, float, float>();
        string[] doors = { "House/Bedroom/LivingDoor", "House/Bedroom/BathDoor", "House/Bathroom/LivingDoor", "House/GameRoom/LivingDoor", "House/LivingRoom/KitchenDoorLeft" };
        foreach (var door in doors)
            foreach (float side in new[] { 1f, -1f })
                foreach (var (offset, yaw) in new[] { (0.45f, 0f), (-0.45f, 0f), (0.3f, 25f), (-0.3f, -25f), (0.35f, -20f), (-0.35f, 20f) })
                    rows.Add(door, side, offset, yaw);
        return rows;
    }

    /// <summary>Every doorway, from both sides, walked with full keys a hand's width off its middle and
    /// at an angle: the walk ends on the far side.</summary>
    [Theory]
    [MemberData(nameof(Approaches))]
    public void Every_doorway_is_walked_through_off_its_middle(string doorPath, float side, float offset, float yawOff)
    {
        float best = WalkAt(doorPath, side, offset, yawOff, back: 1.8f);
        Assert.True(best >= 0.7f, $"stopped {best:F2} m past the doorway");
    }

    /// <summary>A walk straight at the wall a metre beside the kitchen's double doorway, from either
    /// room (one side has the television stand by the doorway), is eased through; a walk at the wall
    /// twice as far beside it is left to the player.</summary>
    [Theory]
    [InlineData(1f, 2.2f, true)]
    [InlineData(1f, -2.2f, true)]
    [InlineData(-1f, 2.2f, true)]
    [InlineData(-1f, -2.2f, true)]
    [InlineData(1f, 3.4f, false)]
    [InlineData(-1f, -3.4f, false)]
    public void A_walk_at_the_wall_beside_the_double_doorway_finds_it(float side, float offset, bool through)
    {
        float best = WalkAt("House/LivingRoom/KitchenDoorLeft", side, offset, 0f, back: 2.5f);
        if (through) Assert.True(best >= 0.7f, $"stopped {best:F2} m past the doorway");
        else Assert.True(best < 0f, $"pulled {best:F2} m through a doorway it walked past");
    }

    /// <summary>Opens the door at <paramref name="doorPath"/> and walks at it with full keys from
    /// <paramref name="back"/> m before its opening, <paramref name="offset"/> m beside its middle,
    /// turned <paramref name="yawOff"/>°; returns how far past the doorway the walk got (3 s at most).</summary>
    private float WalkAt(string doorPath, float side, float offset, float yawOff, float back)
    {
        var host = _game.Host;
        var (gm, me, root, door) = Doorway(doorPath);
        Vector3 normal = root.Forward * side;
        Vector3 along = root.Right;
        Vector3 middle = root.Position;
        // A double door's opening is the middle between its two leaves.
        if (door.otherDoor != null && door.otherDoor != door) middle = (middle + door.otherDoor.rotateT!.Parent!.Position) * 0.5f;
        Vector3 start = middle - normal * back + along * offset;
        // A step where the player stands first, so the walk below starts far from where the last one was.
        gm.gamePlayPanel!.moveJoystick!.InjectedDirection = new Vector2(0, 1);
        host.Step(1);
        gm.gamePlayPanel.moveJoystick.InjectedDirection = Vector2.Zero;
        me.Position = new Vector3(start.X, me.Position.Y, start.Z);
        float yaw = MathF.Atan2(normal.X, normal.Z) * 180f / MathF.PI + yawOff;
        me.LocalEulerAngles = new Vector3(0, yaw, 0);
        host.Step(2);
        door.ChangeDoorState();
        host.Step(60);

        gm.gamePlayPanel.moveJoystick.InjectedDirection = new Vector2(0, 1);
        float best = float.MinValue;
        for (int i = 0; i < 60 * 3 && best < 0.7f; i++)
        {
            host.Step(1);
            best = MathF.Max(best, Vector3.Dot(me.Position - middle, normal));
        }
        gm.gamePlayPanel.moveJoystick.InjectedDirection = Vector2.Zero;
        return best;
    }
}
