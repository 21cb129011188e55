using System.Numerics;
using Gubbo.Game.Tests.Story;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>The front door and the steel door 0.5 m outside it, as the second day uses them.</summary>
public sealed class FrontDoorTests : IDisposable
{
    private const string Front = "House/LivingRoom/MainDoor/Hinge/Leaf";
    private const string Steel = "House/LivingRoom/SecurityDoor/Hinge/Leaf";
    private readonly HudPlayer _p = new();

    public void Dispose() => _p.Dispose();

    private void StandAt(float x, float z)
    {
        _p.Me.Owner.Position = new Vector3(x, _p.Me.Owner.Position.Y, z);
        _p.Frames(2);
    }

    // The second day's first mission, with the front door opened from where the player stands.
    private void OpenFrontDoorFrom(float x, float z)
    {
        _p.Gm.ChangeTarget(TargetStage.Day2_Mession1);
        StandAt(x, z);
        _p.At(Front).GetComponent<Door>()!.ChangeDoorState();
        _p.Seconds(1.5f);
    }

    // Both doors opened on the second day's first mission, then its last mission begins.
    private void OpenBothDoorsForGoingOut()
    {
        OpenFrontDoorFrom(-90f, -6f);
        _p.Tap(Steel);
        _p.Continue();
        _p.Gm.ChangeTarget(TargetStage.Day2_Mession5);
        _p.Seconds(1.5f);
    }

    private void TakeTheWayOut()
    {
        _p.Hud.catchBtn!.Click();
        _p.Frames(2);
        Assert.Equal(DayStage.最终阶段, _p.Gm.nowDay);
    }

    // Opened from the room or from the threshold, in the order a player meets them: the front door
    // swung out used to pass through the shut steel door, and the steel door swung in through the
    // front doorway, where its leaf caught the look ray meant for the way out.
    [Theory]
    [InlineData(-90f, -6f)]
    [InlineData(-89f, -6.3f)]
    [InlineData(-88.7f, -5.9f)]
    public void Each_leaf_stays_on_its_own_side_of_the_wall(float x, float z)
    {
        OpenFrontDoorFrom(x, z);
        _p.Tap(Steel);
        _p.Seconds(1.5f);
        Assert.Equal(DoorState.开, _p.At(Front).GetComponent<Door>()!.doorState);
        Assert.Equal(DoorState.开, _p.At(Steel).GetComponent<Door>()!.doorState);
        Assert.InRange(_p.At(Front).Position.X, -89.3f, -88.3f);
        Assert.InRange(_p.At(Steel).Position.X, -87.2f, -86.3f);
        // The front door's leaf now rests in the room, where the first day's pizza is delivered.
        var pizza = _p.At("House/LivingRoom/PizzaTakeOut");
        float pizzaEdge = pizza.Position.Z - pizza.GetComponent<BoxCollider>()!.Size.Z / 2f;
        Assert.True(pizzaEdge > _p.At(Front).Position.Z + 0.05f, $"the leaf at z {_p.At(Front).Position.Z} cuts the pizza box from z {pizzaEdge}");
    }

    // Sky and grass showed round the shut steel door, between the wall's outer face and its leaf.
    // Sight lines from the room through the open front doorway, aimed past the leaf's sides and top,
    // must stop at the frame (or the wall) instead of leaving the house.
    [Theory]
    [InlineData(-89.2f, -6f)]
    [InlineData(-88.7f, -6.4f)]
    [InlineData(-88.7f, -5.6f)]
    public void The_steel_door_has_a_frame_that_closes_the_gap_round_its_leaf(float x, float z)
    {
        OpenFrontDoorFrom(x, z);
        var physics = _p.At(Front).Scene.Physics;
        var eye = new Vector3(x, -3.1f, z);
        var aims = new List<Vector3>();
        foreach (float y in new[] { -4.2f, -3.3f, -2.4f })
        {
            aims.Add(new Vector3(-87.7f, y, -6.64f));
            aims.Add(new Vector3(-87.7f, y, -5.36f));
        }
        foreach (float side in new[] { -6.4f, -6f, -5.6f }) aims.Add(new Vector3(-87.7f, -2.16f, side));
        foreach (var aim in aims)
        {
            var dir = Vector3.Normalize(aim - eye);
            bool hit = physics.Raycast(new Ray(eye, dir), 6f, out var h, hitTriggers: false);
            Assert.True(hit && h.Point.X < -87.45f,
                $"from ({x}, {z}) towards {aim} the view runs out of the house" + (hit ? $" to {h.Point}" : ""));
        }
    }

    [Theory]
    [InlineData(-91f, -6f)]
    [InlineData(-89.5f, -6.4f)]
    [InlineData(-89f, -5.7f)]
    public void The_way_out_is_named_and_taken_from_the_room_after_both_doors_opened(float x, float z)
    {
        OpenBothDoorsForGoingOut();

        StandAt(x, z);
        _p.Me.Owner.LocalEulerAngles = new Vector3(0, 90, 0);
        _p.Me.HeadCamera!.LookAt(new Vector3(-87f, -2.9f, -6f));
        _p.Frames(1);
        Assert.Equal("出门", GamePlayPanel.NameOf(_p.Hud.nowWatched!));
        TakeTheWayOut();
    }

    // A player going out walks through the doorway and onto the porch, or turns back from the lawn;
    // the way out used to be a thin spot just inside the room, named from nowhere out there.
    [Theory]
    [InlineData(-88.2f, -6f, -80f)]
    [InlineData(-87.3f, -6.3f, -80f)]
    [InlineData(-86.2f, -5.7f, -80f)]
    [InlineData(-83.8f, -6f, -88f)]
    public void The_way_out_is_named_and_taken_from_the_doorway_the_porch_and_the_lawn(float x, float z, float lookX)
    {
        OpenBothDoorsForGoingOut();

        StandAt(x, z);
        _p.Me.HeadCamera!.LookAt(new Vector3(lookX, -3.2f, z));
        _p.Frames(1);
        Assert.True(_p.Hud.nowWatched != null, $"nothing is named from ({x}, {z}) looking towards x {lookX}");
        Assert.Equal("出门", GamePlayPanel.NameOf(_p.Hud.nowWatched!));
        TakeTheWayOut();
    }
}
