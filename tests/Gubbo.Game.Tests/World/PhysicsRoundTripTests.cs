/*
 * Steps real physics and waits for throws, falls and contacts to bring about the game's reactions.
 * xUnit makes a new instance for each test, so each gets its own WorldScene with the ground slab
 * laid by the constructor. A test places pets, props and the player, calls Begin, sets the mission
 * where the reaction depends on one, and then runs StepUntil before it asserts.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>The world rules on the real physics: throws fly, triggers and contacts raise the reactions.</summary>
public sealed class PhysicsRoundTripTests : IDisposable
{
    private readonly WorldScene _w = new();

    public PhysicsRoundTripTests()
    {
        // The slab is 0.4 thick and centred at -4.6, so its top face is at -4.4; it reaches 20
        // from the origin in X and Z.
        var ground = _w.T.Obj("Ground");
        ground.Position = new Vector3(0, -4.6f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 0.4f, 40);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Tests the condition before each frame and returns without failing when the frames run out,
    /// so callers must assert the outcome themselves afterwards.
    /// </summary>
    private void StepUntil(Func<bool> done, int maxFrames = 180)
    {
        for (int i = 0; i < maxFrames && !done(); i++) _w.Frames(1);
    }

    [Fact]
    public void ThrownFoodFeedsThePetThroughItsFeedingSphere()
    {
        var pet = _w.AddPet<gubbo>("Gubbo", new Vector3(0, -2.6f, 2.2f));
        // Without gravity and frozen, the pet hangs still at z 2.2, so its feeding sphere stays in
        // the path of the throw.
        pet.Body.UseGravity = false;
        pet.Body.Constraints = BodyConstraints.FreezeAll;
        pet.Food.Radius = 0.55f;
        var food = _w.Prop<InteractiveProp>("Fish", new Vector3(3, -4.2f, 0));
        food.readyStage = TargetStage.Day1_Mession1;
        food.needDestory = true;
        food.interactiveTargets.Add(pet.Food.Owner);
        _w.HoverPlayer(new Vector3(0, -3.5f, 0));
        _w.Begin();
        _w.Mission = TargetStage.Day1_Mession1;
        // Starting from 2, one feeding leaves 1; food counted twice would leave 0.
        pet.G.canEatNum = 2;

        _w.Player.Catched(food);
        _w.Frames(2);
        Assert.Same(_w.Player.catchTrans, food.Owner.Parent);
        _w.Player.ThrowProp();
        _w.T.Host.Frame(Clock.FixedStep); // exactly one physics step of the throw force
        Assert.Equal(_w.Player.throwForce * Clock.FixedStep / food.rigd!.Mass, food.rigd.Velocity.Z, 1);

        // The food is marked needDestory, so its end is the sign that it reached the sphere.
        StepUntil(() => !food.Owner.IsAlive);
        Assert.False(food.Owner.IsAlive);
        Assert.Equal(1, pet.G.canEatNum);
        Assert.Equal(EmotionState.吃, pet.G.emotion);
        Assert.Equal(99, _w.Gm.TargetNum);
    }

    [Fact]
    public void PetDroppedOnTheBedIsLaidDownAndStaysFrozen()
    {
        var pets = _w.T.Obj("Pets");
        var pet = _w.AddPet<gubbo>("Gubbo", new Vector3(-109, -2.8f, -21));
        pet.Root.SetParent(pets);
        var bedObj = _w.T.Obj("Bed");
        bedObj.Position = new Vector3(-109, -3.9f, -21.5f);
        // As a trigger the box does not stop the pet, which starts 1.1 above its centre and falls
        // into it.
        bedObj.AddComponent<BoxCollider>().IsTrigger = true;
        var bed = bedObj.AddComponent<bed>();
        bed.readyStage = TargetStage.Day1_Mession2;
        bed.sleepTrans = _w.T.Obj("SleepPoint", bedObj);
        bed.sleepTrans.LocalPosition = new Vector3(0, 0.3f, -0.6f);
        bed.interactiveTargets.Add(pet.Root);
        _w.HoverPlayer(new Vector3(-105, -3.8845f, -17.5f));
        _w.Begin();
        _w.Mission = TargetStage.Day1_Mession2;

        StepUntil(() => _w.Gm.TargetNum < 100);
        Assert.Equal(99, _w.Gm.TargetNum);
        // One more second shows that the pet stays at the sleep point and was not just passing it.
        _w.Seconds(1f);
        Assert.True(Vector3.Distance(bed.sleepTrans.Position, pet.Root.Position) < 0.01f, $"pet at {pet.Root.Position}");
        Assert.Same(pets, pet.Root.Parent);
        Assert.Equal(BodyConstraints.FreezeAll, pet.Body.Constraints);
    }

    [Fact]
    public void PetsLandingInTheGameRoomAreCountedByTheirParent()
    {
        var floor = _w.Plane.Owner;
        // This is beyond the ground slab, which ends at x = -20. The trigger spans y -4.4 to -4.1,
        // and both pets start above it.
        floor.Position = new Vector3(-94, -4.25f, -18);
        floor.AddComponent<BoxCollider>().IsTrigger = true;
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(11.6f, 0.3f, 11.6f);
        var a = _w.AddPet<gubbo>("Gubbo", new Vector3(-95, -3, -18));
        var b = _w.AddPet<zarodovav>("Zarodovav", new Vector3(-92, -3, -18));
        _w.HoverPlayer(new Vector3(-94, -3.8845f, -10));
        _w.Begin();
        _w.Mission = TargetStage.Day2_Mession3;

        StepUntil(() => _w.Plane.gubbosOnPlane.Count == 2);
        Assert.Equal(2, _w.Plane.gubbosOnPlane.Count);
        Assert.Equal(EmotionState.正在玩, a.G.emotion);
        Assert.Equal(EmotionState.正在玩, b.G.emotion);
        Assert.True(_w.Gm.TargetNum < 100);

        // Picking up one pet must take only that one off the list, and its mood goes from 正在玩 back
        // to 玩.
        _w.Player.Catched(a.G);
        Assert.Equal(new[] { b.G }, _w.Plane.gubbosOnPlane);
        Assert.Equal(EmotionState.玩, a.G.emotion);
    }

    [Fact]
    public void PropLyingOnABlockingColliderIsSentBackToThePlayer()
    {
        var block = _w.T.Obj("Block");
        // The block's top is at -3.4 + 1.1 = -2.3, so the cup, starting at -2.1, comes down on it.
        block.Position = new Vector3(5, -3.4f, 5);
        block.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2.2f, 0.2f);
        block.AddComponent<FullCollider>();
        var cup = _w.Prop<Catched>("Cup", new Vector3(5, -2.1f, 5));
        _w.HoverPlayer(new Vector3(0, -3.8845f, 0));
        _w.Begin();

        // Only the horizontal distance counts. The cup starts about 7.07 away, so coming under 1
        // means it was moved to the player, to 0.5 in front.
        StepUntil(() => new Vector2(cup.Owner.Position.X, cup.Owner.Position.Z).Length() < 1f);
        Assert.Equal(0f, cup.Owner.Position.X, 1);
        Assert.Equal(0.5f, cup.Owner.Position.Z, 1);
    }
}
