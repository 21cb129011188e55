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
}
