using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

public sealed class InteractivePropTests : IDisposable
{
    private readonly WorldScene _w = new();
    private readonly Pet _pet;

    public InteractivePropTests()
    {
        _pet = _w.AddPet<gubbo>("Gubbo", new Vector3(0, 0, 3));
        _w.HoverPlayer(Vector3.Zero);
        _pet.Body.UseGravity = false;
    }

    public void Dispose() => _w.Dispose();

    private InteractiveProp Food(string name = "Fish", bool destroy = true)
    {
        var food = _w.Prop<InteractiveProp>(name, new Vector3(0, 0, 1));
        food.rigd!.UseGravity = false;
        food.readyStage = TargetStage.Day1_Mession1;
        food.readyStage2 = TargetStage.Day2_Mession2;
        food.needDestory = destroy;
        food.interactiveTargets.Add(_pet.Food.Owner);
        return food;
    }

    [Fact]
    public void FeedingOutsideItsMissionsOrAnUnlistedColliderDoesNothing()
    {
        var food = Food();
        _w.Begin();
        _pet.G.canEatNum = 2;
        _pet.G.ChangeEmotion(EmotionState.饿);
        _w.Mission = TargetStage.Day1_Mession2;
        Events.TriggerEnter(food, _pet.Food);
        _w.Mission = TargetStage.Day2_Mession2;
        Events.TriggerEnter(food, _pet.Ears);
        _w.Frames(1);
        Assert.Equal(2, _pet.G.canEatNum);
        Assert.Equal(EmotionState.饿, _pet.G.emotion);
        Assert.True(food.Owner.IsAlive);
        Assert.Equal(100, _w.Gm.TargetNum);
    }

    [Fact]
    public void EachPortionShowsEatingAndTheFullPetRefusesMore()
    {
        var first = Food("Fish");
        var second = Food("Bread");
        var third = Food("Spare", destroy: true);
        _w.Begin();
        _w.Mission = TargetStage.Day2_Mession2;
        _pet.G.canEatNum = 2;
        _pet.G.ChangeEmotion(EmotionState.饿);

        Events.TriggerEnter(first, _pet.Food);
        Assert.Equal(1, _pet.G.canEatNum);
        Assert.Equal(EmotionState.吃, _pet.G.emotion);
        Assert.Same(_pet.G.eatImg, _pet.Shown);
        _w.Frames(1);
        Assert.False(first.Owner.IsAlive);

        Events.TriggerEnter(second, _pet.Food);
        Assert.Equal(0, _pet.G.canEatNum);
        Assert.Equal(EmotionState.吃, _pet.G.emotion);

        Events.TriggerEnter(third, _pet.Food);
        _w.Frames(1);
        Assert.Equal(0, _pet.G.canEatNum);
        Assert.True(third.Owner.IsAlive);
    }

    [Fact]
    public void GrownPetIsSoothedOnlyWhenHurtInTheBandageMission()
    {
        var adultRoot = _w.T.Obj("Adult");
        var adult = adultRoot.AddComponent<gubbo_Adlut>();
        var arm = _w.T.Add<BoxCollider>("Arm", adultRoot);
        var bandage = _w.Prop<InteractiveProp>("Bandage", Vector3.One);
        bandage.readyStage = TargetStage.Final_Mession1;
        bandage.readyStage2 = TargetStage.Final_Mession2;
        bandage.interactiveTargets.Add(arm.Owner);
        _w.Begin();

        adult.nowEmotion = AdultEmotion.疼;
        _w.Mission = TargetStage.Final_Mession2;
        Events.TriggerEnter(bandage, arm);
        Assert.Equal(AdultEmotion.疼, adult.nowEmotion);
        Assert.True(bandage.Owner.IsAlive);
    }
}
