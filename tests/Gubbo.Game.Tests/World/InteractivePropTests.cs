/*
 * Checks what happens when a carried prop enters a collider: which missions and colliders count,
 * how the pet reacts and what the mission count loses. Each test adds its props, calls `Begin`,
 * sets the mission, and then raises the trigger entry by hand through `ComponentProbe`, so no
 * physics contact is needed. Gravity is off for the pet and the food, which keeps them where they
 * were put. The mission count starts at 100 in this world, so 97 means that three entries counted.
 * Destruction is checked only after a frame has run.
 */
using System.Numerics;
using Gubbo.Platform;
using Gubbo.Platform.Testing;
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

    /// <summary>
    /// Builds a prop that works in either of two missions and accepts only the pet's feeding
    /// trigger; tests add further targets to the list themselves.
    /// </summary>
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
        // The right collider in a mission that is neither of the food's two.
        _w.Mission = TargetStage.Day1_Mession2;
        ComponentProbe.TriggerEnter(food, _pet.Food);
        // Now the mission fits, but the ears are not in the food's target list.
        _w.Mission = TargetStage.Day2_Mession2;
        ComponentProbe.TriggerEnter(food, _pet.Ears);
        // A wrongly eaten portion would disappear only by the next frame, so one has to pass
        // before `IsAlive` means anything.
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
        // Two portions of appetite against three offered, so the last one meets a full pet.
        _pet.G.canEatNum = 2;
        _pet.G.ChangeEmotion(EmotionState.饿);

        ComponentProbe.TriggerEnter(first, _pet.Food);
        Assert.Equal(1, _pet.G.canEatNum);
        Assert.Equal(EmotionState.吃, _pet.G.emotion);
        Assert.Same(_pet.G.eatImg, _pet.Shown);
        _w.Frames(1);
        Assert.False(first.Owner.IsAlive);

        // The last portion takes the appetite to 0, yet the pet still shows eating at that moment;
        // fullness shows only later.
        ComponentProbe.TriggerEnter(second, _pet.Food);
        Assert.Equal(0, _pet.G.canEatNum);
        Assert.Equal(EmotionState.吃, _pet.G.emotion);

        // This food is marked for destruction too, so it survives because it was refused and not
        // because of its own setting.
        ComponentProbe.TriggerEnter(third, _pet.Food);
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

        // The bandage is valid in both missions, so both entries lower the count, 100 to 99 to 98,
        // but only the one in the first mission ends the pain.
        adult.nowEmotion = AdultEmotion.疼;
        _w.Mission = TargetStage.Final_Mession2;
        ComponentProbe.TriggerEnter(bandage, arm);
        Assert.Equal(AdultEmotion.疼, adult.nowEmotion);
        Assert.Equal(99, _w.Gm.TargetNum);
        _w.Mission = TargetStage.Final_Mession1;
        ComponentProbe.TriggerEnter(bandage, arm);
        Assert.Equal(AdultEmotion.无, adult.nowEmotion);
        Assert.Equal(98, _w.Gm.TargetNum);
    }

    [Fact]
    public void ThreePortionsThenThePetIsFull()
    {
        var portions = new[] { Food("A"), Food("B"), Food("C"), Food("D") };
        _w.Begin();
        _w.Mission = TargetStage.Day1_Mession1;
        _pet.G.canEatNum = 3;
        _pet.G.ChangeEmotion(EmotionState.饿);

        for (int i = 0; i < 2; i++)
        {
            ComponentProbe.TriggerEnter(portions[i], _pet.Food);
            Assert.Equal("还是饿~", _pet.Says);
            Assert.Same(_pet.G.eatImg, _pet.Shown);
            // The two waits bracket the one-second eating picture: at 0.95 s it must still show,
            // and at 1.05 s it must be gone.
            _w.Seconds(0.95f);
            Assert.Same(_pet.G.eatImg, _pet.Shown);
            _w.Seconds(0.1f);
            Assert.Same(_pet.G.hungryImg, _pet.Shown);
            // Only the picture goes back to hungry; the mood stays at eating while portions are
            // missing, so code must not read hunger from the mood here.
            Assert.Equal(EmotionState.吃, _pet.G.emotion);
        }
        // The third portion fills the pet, so the plea for more disappears at once, while the mood
        // waits for the second to pass.
        ComponentProbe.TriggerEnter(portions[2], _pet.Food);
        Assert.False(_pet.G.chatBox!.Owner.ActiveSelf);
        Assert.Equal(EmotionState.吃, _pet.G.emotion);
        _w.Seconds(1.05f);
        Assert.Equal(EmotionState.无, _pet.G.emotion);
        Assert.Same(_pet.G.normalImg, _pet.Shown);
        // Three portions from 100 leave 97, and the refused fourth below must not lower it
        // further.
        Assert.Equal(97, _w.Gm.TargetNum);

        ComponentProbe.TriggerEnter(portions[3], _pet.Food);
        _w.Frames(1);
        Assert.Equal(97, _w.Gm.TargetNum);
        Assert.True(portions[3].Owner.IsAlive);
        Assert.False(portions[0].Owner.IsAlive);
    }

    [Fact]
    public void AMoodChangeWithinTheSecondIsLeftAlone()
    {
        var a = Food("A");
        var b = Food("B");
        _w.Begin();
        _w.Mission = TargetStage.Day1_Mession1;
        _pet.G.canEatNum = 2;
        ComponentProbe.TriggerEnter(a, _pet.Food);
        // Changes the mood while the eating second is running; when it ends, the pending change of
        // picture must not overwrite the newer mood.
        _pet.G.ChangeEmotion(EmotionState.困);
        // 1.1 s lies past the one-second mark, so a late overwrite would already show.
        _w.Seconds(1.1f);
        Assert.Same(_pet.G.sleepyImg, _pet.Shown);
        ComponentProbe.TriggerEnter(b, _pet.Food);
        _pet.G.ChangeEmotion(EmotionState.玩);
        _w.Seconds(1.1f);
        Assert.Equal(EmotionState.玩, _pet.G.emotion);
    }

    [Fact]
    public void ThePropWithoutDestroyCountsEveryEntry()
    {
        var toy = Food("Toy", destroy: false);
        // The target is a rug and not a pet, so no appetite limits the count.
        var rug = _w.T.Add<BoxCollider>("Rug");
        toy.interactiveTargets.Add(rug.Owner);
        _w.Begin();
        _w.Mission = TargetStage.Day2_Mession2;
        ComponentProbe.TriggerEnter(toy, rug);
        // The same prop enters the same collider twice, and each entry takes one off: 100 to 98.
        ComponentProbe.TriggerEnter(toy, rug);
        _w.Frames(1);
        Assert.Equal(98, _w.Gm.TargetNum);
        Assert.True(toy.Owner.IsAlive);
    }

    [Fact]
    public void CameraInTheToiletGivesTheWardrobeKeyHint()
    {
        var cam = _w.Prop<CatchedCamera>("Camera", new Vector3(0, 0, 1));
        cam.showName = "摄像头";
        cam.readyStage = TargetStage.Day1_Mession3;
        cam.needDestory = true;
        var toilet = _w.T.Add<BoxCollider>("Toilet");
        cam.interactiveTargets.Add(toilet.Owner);
        _w.Begin();

        _w.Mission = TargetStage.Day1_Mession3;
        // Picking the camera up in its mission is what makes the player speak, before anything is
        // thrown.
        _w.Player.Catched(cam);
        Assert.Equal("感觉是它在盯着我，要找个地方丢掉它", _w.Panel.playerChat!.chatText!.Text);
        Assert.True(_w.Panel.playerChat.Owner.ActiveSelf);
        // Let go first, so that the camera enters the toilet as a thrown thing and not as one
        // still in the hand.
        _w.Player.ThrowProp();

        ComponentProbe.TriggerEnter(cam, toilet);
        Assert.Equal("获得衣柜的钥匙!", _w.Panel.hintText!.Text);
        Assert.True(_w.Panel.hintPanel!.ActiveSelf);
        // The panel also has a state for wrong hints; the key has to arrive as an ordinary one.
        Assert.False(_w.Panel.hintPanelIsWrong);
        Assert.Equal(99, _w.Gm.TargetNum);
        _w.Frames(1);
        Assert.False(cam.Owner.IsAlive);
    }

    [Fact]
    public void AnyOtherCarriedThingSaysNothing()
    {
        var cup = _w.Prop<Catched>("Cup", new Vector3(0, 0, 1));
        // Bears the camera's display name on purpose: a plain `Catched` must stay silent, so the
        // name alone cannot set off the remark.
        cup.showName = "摄像头";
        _w.Begin();
        _w.Mission = TargetStage.Day1_Mession4;
        _w.Player.Catched(cup);
        Assert.False(_w.Panel.playerChat!.Owner.ActiveSelf);
    }
}
