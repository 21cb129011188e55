/*
 * Checks two places that react to pets touching them: a bed that lays a pet down, and a game room
 * plane that keeps a list of the pets on it. Trigger contacts are handed to the components through
 * ComponentProbe, so no pet has to be moved into place by physics. The current mission decides
 * whether a contact has its full effect, and the manager's TargetNum shows whether it counted
 * towards the goal.
 */
using System.Numerics;
using Gubbo.Platform;
using Gubbo.Platform.Testing;
using Xunit;

namespace Gubbo.Game.Tests.World;

public sealed class BedAndGameRoomTests : IDisposable
{
    private readonly WorldScene _w = new();

    public BedAndGameRoomTests() => _w.HoverPlayer(Vector3.Zero);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BedLaysTheWholePetDownFrozen(bool byChildCollider)
    {
        var pets = _w.T.Obj("Pets");
        var pet = _w.AddPet<gubbo>("Gubbo", new Vector3(2, 0, 2));
        pet.Root.SetParent(pets);
        // The pet's own collider field points at the ears, so the test can see that the bed
        // disables this collider as well as the one on the root.
        pet.G.thisCollider = pet.Ears;
        var bedObj = _w.T.Obj("Bed");
        var bed = bedObj.AddComponent<bed>();
        bed.readyStage = TargetStage.Day1_Mession2;
        var pillow = _w.T.Obj("Pillow", bedObj);
        pillow.Position = new Vector3(-100, -3.9f, -20);
        pillow.LocalEulerAngles = new Vector3(0, 90, 0);
        bed.sleepTrans = pillow;
        Collider touching = byChildCollider ? pet.Food : pet.Root.GetComponent<Collider>()!;
        // The bed is told which object may touch it: the food part in one case, the root in the
        // other. Both must move the whole pet.
        bed.interactiveTargets.Add(touching.Owner);
        _w.Begin();

        // One mission before the bed's readyStage, the same contact must leave the pet where it
        // is.
        _w.Mission = TargetStage.Day1_Mession1;
        ComponentProbe.TriggerEnter(bed, touching);
        Assert.Equal(new Vector3(2, 0, 2), pet.Root.Position);

        _w.Mission = TargetStage.Day1_Mession2;
        ComponentProbe.TriggerEnter(bed, touching);
        // The pet takes the pillow's place and yaw in the world but keeps its old parent.
        Assert.Same(pets, pet.Root.Parent);
        Assert.True(Vector3.Distance(pillow.Position, pet.Root.Position) < 1e-4f);
        Assert.Equal(90f, pet.Root.EulerAngles.Y, 2);
        Assert.Equal(BodyConstraints.FreezeAll, pet.Body.Constraints);
        Assert.False(pet.Root.GetComponent<Collider>()!.Enabled);
        Assert.False(pet.Ears.Enabled);
        // The food part has not shifted against its root, so the pet moved as one even when that
        // part made the contact.
        Assert.Equal(Vector3.Zero, pet.Food.Owner.LocalPosition);
        Assert.Equal(99, _w.Gm.TargetNum);
    }

    [Fact]
    public void GameRoomFollowsThePetsInAndOut()
    {
        var a = _w.AddPet<gubbo>("Gubbo", new Vector3(0, 0, 2));
        var b = _w.AddPet<zarodovav>("Zarodovav", new Vector3(1, 0, 2));
        var stranger = _w.T.Obj("Ball");
        var ballCollider = _w.T.Add<SphereCollider>("Skin", stranger);
        _w.Begin();
        _w.Mission = TargetStage.Day2_Mession3;
        a.G.ChangeEmotion(EmotionState.玩);
        b.G.ChangeEmotion(EmotionState.玩);

        ComponentProbe.TriggerEnter(_w.Plane, ballCollider);
        ComponentProbe.TriggerEnter(_w.Plane, a.Root.GetComponent<Collider>()!); // the root has no pet parent
        Assert.Empty(_w.Plane.gubbosOnPlane);

        ComponentProbe.TriggerEnter(_w.Plane, a.Food);
        Assert.Equal(new[] { a.G }, _w.Plane.gubbosOnPlane);
        Assert.Equal(EmotionState.正在玩, a.G.emotion);
        // A second collider of a pet already listed adds neither an entry nor a log line.
        ComponentProbe.TriggerEnter(_w.Plane, a.Ears);
        Assert.Equal(1, _w.Log.Count("log", "已添加"));
        Assert.Single(_w.Plane.gubbosOnPlane);

        // One pet in the room does not lower the count; it goes from 100 to 99 only when the
        // second one joins.
        Assert.Equal(100, _w.Gm.TargetNum);
        ComponentProbe.TriggerEnter(_w.Plane, b.Ears);
        Assert.Equal(2, _w.Plane.gubbosOnPlane.Count);
        Assert.Equal(EmotionState.正在玩, b.G.emotion);
        Assert.Equal(99, _w.Gm.TargetNum);
        ComponentProbe.TriggerEnter(_w.Plane, b.Food); // counts again while both are in, after the log
        Assert.Equal(2, _w.Log.Count("log", "已添加"));
        Assert.Equal(98, _w.Gm.TargetNum);

        ComponentProbe.TriggerExit(_w.Plane, a.Ears); // one collider leaving is enough
        Assert.Equal(new[] { b.G }, _w.Plane.gubbosOnPlane);
        Assert.Equal(EmotionState.玩, a.G.emotion);

        // In the next mission the list still follows pets in and out, but emotions and the count
        // stay put: a enters and remains 玩, b leaves and remains 正在玩.
        _w.Mission = TargetStage.Day2_Mession4;
        ComponentProbe.TriggerEnter(_w.Plane, a.Food);
        Assert.Equal(2, _w.Plane.gubbosOnPlane.Count);
        Assert.Equal(EmotionState.玩, a.G.emotion);
        ComponentProbe.TriggerExit(_w.Plane, b.Food);
        Assert.Equal(EmotionState.正在玩, b.G.emotion);
        Assert.Equal(98, _w.Gm.TargetNum);
    }
}
