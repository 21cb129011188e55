/*
 * Tests doors that swing a leaf over time and swap colliders as they go: one collider blocks the
 * shut doorway, and others stand in for the open leaf. MakeDoor builds a door closed at yaw 0 and
 * open at 90 with a one-second swing; tests then place the player, call Begin and step a frame so
 * the door settles before the first ChangeDoorState. That call changes state and colliders at
 * once, while the leaf's yaw follows over the next frames.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

public sealed class DoorTests : IDisposable
{
    private readonly WorldScene _w = new();

    public void Dispose() => _w.Dispose();

    private (Door door, BoxCollider block, BoxCollider stop) MakeDoor(string name, TargetStage stage = TargetStage.无)
    {
        var root = _w.T.Obj(name);
        var door = root.AddComponent<Door>();
        // With the default 无 a door opens in any mission the tests set or leave; another stage
        // ties it to that mission.
        door.targetStage = stage;
        door.closeVec = Vector3.Zero;
        door.openVec = new Vector3(0, 90, 0);
        door.rotateTime = 1f;
        door.rotateT = _w.T.Obj("Leaf", root);
        var block = _w.T.Add<BoxCollider>("Block", root);
        var stop = _w.T.Add<BoxCollider>("Stop", root);
        door.fullCollider = block;
        door.collidersIn.Add(stop);
        return (door, block, stop);
    }

    private static float Yaw(Door d) => d.rotateT!.LocalEulerAngles.Y;

    [Fact]
    public void DoorSwingsOpenAndShutsItsDoorway()
    {
        var (door, block, stop) = MakeDoor("Door");
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(1);
        Assert.True(block.Enabled);
        Assert.False(stop.Enabled);

        door.ChangeDoorState();
        Assert.Equal(DoorState.开, door.doorState);
        Assert.True(door.open);
        Assert.False(block.Enabled);
        Assert.True(stop.Enabled);
        _w.Frames(1);
        Assert.Equal(0f, Yaw(door), 3); // the first frame of a swing does not move
        _w.Seconds(1.1f);
        // RotateTimeIndex counts down from rotateTime and may end slightly below zero, which is
        // taken as finished here.
        Assert.Equal(0f, door.RotateTimeIndex < 0 ? 0 : door.RotateTimeIndex, 3);
        // The leaf need not reach exactly 90, so a shortfall of up to 10 degrees is accepted.
        Assert.InRange(Yaw(door), 80f, 90f);

        // A lone leaf keeps the open arrangement when it shuts; one that names itself as its other
        // leaf closes its doorway again.
        door.ChangeDoorState();
        Assert.False(door.open);
        Assert.False(block.Enabled);
        // Opens the door again, so that the next call is a closing one with otherDoor now set.
        door.ChangeDoorState();
        door.otherDoor = door;
        door.ChangeDoorState();
        Assert.True(block.Enabled);
        Assert.False(stop.Enabled);
    }

    [Fact]
    public void ClickDuringASwingTurnsBackFromWhereTheLeafIs()
    {
        var (door, _, _) = MakeDoor("Door");
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(1);
        door.ChangeDoorState();
        _w.Frames(8);
        float midway = Yaw(door);
        Assert.InRange(midway, 1f, 85f);
        door.ChangeDoorState();
        // The second click restarts the full swing time, and the leaf holds its midway yaw for one
        // frame before turning back, so it does not jump to the fully open angle first.
        Assert.Equal(1f, door.RotateTimeIndex);
        _w.Frames(1);
        Assert.Equal(midway, Yaw(door), 2);
        _w.Seconds(1.1f);
        Assert.True(Yaw(door) < midway * 0.5f);
    }

    [Fact]
    public void MissionDoorIgnoresOtherMissionsAndAnOpenSceneDoorShutsOnStart()
    {
        var (locked, _, _) = MakeDoor("Security", TargetStage.Day1_Mession5);
        var (ajar, block, _) = MakeDoor("Bathroom");
        // The door is left open before the scene starts, and the start must shut it and block its
        // doorway.
        ajar.doorState = DoorState.开;
        ajar.rotateT!.LocalEulerAngles = ajar.openVec;
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(1);
        Assert.Equal(DoorState.关, ajar.doorState);
        Assert.True(block.Enabled);

        _w.Mission = TargetStage.Day1_Mession4;
        locked.ChangeDoorState();
        Assert.Equal(DoorState.关, locked.doorState);
        // A refused click must not start a swing either, so the timer stays at 0.
        Assert.Equal(0f, locked.RotateTimeIndex);
        _w.Mission = TargetStage.Day1_Mession5;
        locked.ChangeDoorState();
        Assert.Equal(DoorState.开, locked.doorState);
    }

    [Fact]
    public void DoorWithoutBlockingColliderNeverSwitchesColliders()
    {
        var (door, _, stop) = MakeDoor("Cabinet");
        // Without a blocking collider the swap is skipped altogether, so the stop keeps the
        // enabled state it was made with through opening and closing.
        door.fullCollider = null;
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(1);
        door.ChangeDoorState();
        Assert.True(stop.Enabled);
        door.ChangeDoorState();
        Assert.True(stop.Enabled);
    }

    [Fact]
    public void BothLeavesOfADoubleDoorMoveTogetherAndShutTheWholeDoorway()
    {
        var (left, leftBlock, leftStop) = MakeDoor("Left");
        var (right, rightBlock, rightStop) = MakeDoor("Right");
        // Each leaf names the other, so a call on either one moves both. Opening through the left
        // and shutting through the right proves it works both ways.
        left.otherDoor = right;
        right.otherDoor = left;
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(1);

        left.ChangeDoorState();
        Assert.Equal(DoorState.开, right.doorState);
        Assert.False(leftBlock.Enabled);
        Assert.False(rightBlock.Enabled);
        Assert.True(leftStop.Enabled && rightStop.Enabled);

        right.ChangeDoorState();
        Assert.Equal(DoorState.关, left.doorState);
        Assert.True(leftBlock.Enabled);
        Assert.True(rightBlock.Enabled);
        Assert.False(leftStop.Enabled || rightStop.Enabled);
    }

    /// <summary>A doorway's leaf swings away from whoever opens it, and its stop goes to the side it
    /// rests on; shut and opened from the other side it swings back the usual way, the short way round.</summary>
    [Theory]
    [InlineData(2f, 90f, -0.6f)]
    [InlineData(-2f, 270f, 0.6f)]
    public void A_doorway_leaf_opens_away_from_the_player(float playerZ, float openYaw, float stopZ)
    {
        // Built as the house's doors are: the leaf hangs off a hinge at the doorway's edge.
        var root = _w.T.Obj("Doorway");
        var hinge = _w.T.Obj("Hinge", root);
        hinge.LocalPosition = new Vector3(-0.6f, 0, 0);
        var leaf = _w.T.Obj("Leaf", hinge);
        // The offsets cancel out (-0.6 + 0.6), so the shut leaf is centred in the doorway while it
        // turns about the hinge at its edge.
        leaf.LocalPosition = new Vector3(0.6f, 1.1f, 0);
        var door = leaf.AddComponent<Door>();
        door.closeVec = Vector3.Zero;
        door.openVec = new Vector3(0, 90, 0);
        door.rotateTime = 1f;
        door.rotateT = hinge;
        door.opensAway = true;
        // Naming itself as its other leaf lets this single door block its doorway again when it
        // shuts.
        door.otherDoor = door;
        door.fullCollider = _w.T.Add<BoxCollider>("Block", root);
        var stop = _w.T.Add<BoxCollider>("Stop", root);
        // This is where the leaf rests at yaw 90: its 0.6 along +X turns to -Z. Opened to 270 it
        // rests at +0.6 instead, and the stop must move there.
        stop.Center = new Vector3(-0.6f, 1.1f, -0.6f);
        door.collidersIn.Add(stop);
        _w.HoverPlayer(new Vector3(0, 0, playerZ));
        _w.Begin();
        _w.Frames(1);

        door.ChangeDoorState();
        _w.Seconds(1.1f);
        Assert.InRange(Yaw(door), openYaw - 10f, openYaw + 0.5f);
        Assert.Equal(stopZ, stop.Owner.TransformPoint(stop.Center).Z, 3);

        door.ChangeDoorState();
        _w.Seconds(1.1f);
        // Yaw reads from 0 to 360, so a leaf just short of shut on the far side, say 355, is taken
        // as -5 before the range check.
        float shut = Yaw(door) > 180f ? Yaw(door) - 360f : Yaw(door);
        Assert.InRange(shut, -10f, 10f);

        // The player now stands on the +Z side in both cases. After the 270 swing this changes
        // sides, so the leaf must go to 90 and the stop must return to -0.6.
        _w.HoverPlayer(new Vector3(0, 0, 2f));
        door.ChangeDoorState();
        _w.Seconds(1.1f);
        Assert.InRange(Yaw(door), 80f, 90.5f);
        Assert.Equal(-0.6f, stop.Owner.TransformPoint(stop.Center).Z, 3);
    }
}
