/*
 * Tests the small pet in a world scene: moods with their pictures and speech, the timed repeat of
 * a need, rescue after a fall, the throw mark, and eyelid movement. The constructor adds the pet
 * and places the player but does not begin the scene. Each test calls Begin itself, so it can
 * first add components or set fields that must be in place at the start. After that, tests call
 * the pet directly and step time to see the delayed effects.
 */
using System.Numerics;
using Gubbo.Game.Tests.World;
using Gubbo.Platform;
using Gubbo.Platform.Testing;
using Xunit;

namespace Gubbo.Game.Tests.Creatures;

public sealed class PetTests : IDisposable
{
    private readonly WorldScene _w = new();
    private readonly Pet _pet;

    public PetTests()
    {
        _pet = _w.AddPet<zarodovav>("Zarodovav", new Vector3(-95.048f, -3.896f, -2.519f));
        // Gravity is off so that the pet does not drop away from where a test puts it.
        _pet.Body.UseGravity = false;
        _w.HoverPlayer(new Vector3(-105, -3.8845f, -17.5f));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The wish to play, 玩, has no picture of its own here and shares gubbo_normal with 无; only 正在玩
    /// shows gubbo_play.
    /// </summary>
    [Theory]
    [InlineData(EmotionState.无, "gubbo_normal")]
    [InlineData(EmotionState.睡, "gubbo_sleeping")]
    [InlineData(EmotionState.正在玩, "gubbo_play")]
    [InlineData(EmotionState.饿, "gubbo_hungry")]
    [InlineData(EmotionState.吃, "gubbo_eat")]
    [InlineData(EmotionState.困, "gubbo_sleepy")]
    [InlineData(EmotionState.玩, "gubbo_normal")]
    public void EachMoodShowsItsPicture(EmotionState mood, string picture)
    {
        _w.Begin();
        _pet.G.ChangeEmotion(mood);
        Assert.Equal(mood, _pet.G.emotion);
        Assert.Equal($"pictures/{picture}.png", _pet.Shown!.Path);
    }

    [Theory]
    [InlineData(EmotionState.无)]
    [InlineData(EmotionState.睡)]
    [InlineData(EmotionState.正在玩)]
    public void SilentMoodsEmptyTheSpeech(EmotionState mood)
    {
        _w.Begin();
        // Leftover speech is put in first, so an empty result proves that the mood cleared it.
        _pet.G.chatBox!.chatText!.Text = "ZZZ...";
        _pet.G.ChangeEmotion(mood);
        Assert.Equal("", _pet.Says);
    }

    [Fact]
    public void SpeakingMoodsOpenTheBubbleAndSilenceStopsTheRepeats()
    {
        _w.Begin();
        _pet.G.ChangeEmotion(EmotionState.困);
        Assert.Equal("ZZZ...", _pet.Says);
        _pet.G.ChangeEmotion(EmotionState.饿);
        Assert.Equal("饿~", _pet.Says);
        Assert.True(_pet.G.chatBox!.Owner.ActiveSelf);
        _pet.G.ChangeEmotion(EmotionState.玩);
        Assert.Equal("玩", _pet.Says);
        _pet.G.ChangeEmotion(EmotionState.无);
        Assert.False(_pet.G.chatBox.Owner.ActiveSelf);
        // ResetRandom draws at most 4 s, so ten seconds would be long enough for a forgotten
        // repeat to open the bubble again.
        _w.Seconds(10f);
        Assert.False(_pet.G.chatBox.Owner.ActiveSelf);
    }

    [Fact]
    public void EmptiedSpeechStaysOpenUntilItsTimeAndIsNotRepeated()
    {
        _w.Begin();
        _pet.G.ChangeEmotion(EmotionState.饿);
        _pet.G.ResetRandom();
        // Emptying the text does not close the bubble, which runs out its own time. The later five
        // seconds outlast the longest draw of 4 s, so a repeat still pending from ResetRandom
        // would be seen.
        _pet.G.ResetChat();
        Assert.Equal("", _pet.Says);
        Assert.True(_pet.G.chatBox!.Owner.ActiveSelf);
        _w.Seconds(2.1f);
        Assert.False(_pet.G.chatBox.Owner.ActiveSelf);
        _w.Seconds(5f);
        Assert.False(_pet.G.chatBox.Owner.ActiveSelf);
    }

    [Fact]
    public void ResetRandomRepeatsTheNeedOnce()
    {
        _w.Begin();
        _pet.G.ChangeEmotion(EmotionState.困);
        _pet.G.chatBox!.CloseChatBox();
        _pet.G.ResetRandom();
        // The drawn wait is random, so the test reads it and checks both sides: still closed 0.1 s
        // before it, open 0.05 s after it.
        float wait = _pet.G.RandomChatOpen;
        _w.Seconds(wait - 0.1f);
        Assert.False(_pet.G.chatBox.Owner.ActiveSelf);
        _w.Seconds(0.15f);
        Assert.True(_pet.G.chatBox.Owner.ActiveSelf);
        Assert.Equal("ZZZ...", _pet.Says);
    }

    [Fact]
    public void UnknownMoodIsOnlyStored()
    {
        _w.Begin();
        _pet.G.ChangeEmotion(EmotionState.睡);
        _pet.G.ChangeEmotion((EmotionState)9);
        Assert.Equal((EmotionState)9, _pet.G.emotion);
        // A mood without a case leaves the previous picture in place, here the sleeping one.
        Assert.Same(_pet.G.sleepingImg, _pet.Shown);
    }

    [Fact]
    public void ResetRandomDrawsThreeOrFourWholeSeconds()
    {
        _w.Begin();
        var seen = new HashSet<float>();
        // Many draws give both values a chance to appear, and the set would also expose any third
        // value or a fraction.
        for (int i = 0; i < 200; i++)
        {
            _pet.G.ResetRandom();
            seen.Add(_pet.G.RandomChatOpen);
        }
        Assert.Equal(new HashSet<float> { 3f, 4f }, seen);
    }

    /// <summary>
    /// The limit itself does not count as fallen: -7.7 stays and -7.71 is moved to the rescue spot
    /// with its velocity cleared.
    /// </summary>
    [Theory]
    [InlineData(-7.7f, false)]
    [InlineData(-7.71f, true)]
    public void FallenPetIsRescued(float height, bool rescued)
    {
        _w.Begin();
        _pet.Root.Position = new Vector3(-90, height, 0);
        _pet.Body.Velocity = new Vector3(0, -3, 0);
        _w.Frames(1);
        Vector3 expected = rescued ? new Vector3(-105, -2, -17f) : new Vector3(-90, height, 0);
        Assert.True(Vector3.Distance(expected, _pet.Root.Position) < 1e-3f, $"at {_pet.Root.Position}");
        if (rescued) Assert.Equal(Vector3.Zero, _pet.Body.Velocity);
    }

    [Fact]
    public void CentreOfGravityComesFromTheScene()
    {
        // The marker is a child of the pet, so its local position can be compared directly with
        // the body's centre of mass.
        var low = _w.T.Obj("Low", _pet.Root);
        low.LocalPosition = new Vector3(0, -0.15f, 0);
        _pet.G.centerOfGravity = low;
        _w.Begin();
        _w.Frames(1);
        Assert.Equal(new Vector3(0, -0.15f, 0), _pet.Body.CenterOfMass);
    }

    [Fact]
    public void ThrowMarkClearsOnTouchingATriggerUnlessHeld()
    {
        var trigger = _w.T.Obj("Rug").AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        _w.Begin();
        // The mark clears only when both conditions hold. First the pet is held under catchTrans
        // during mission 2, then it is loose during mission 3, and both times the mark stays;
        // loose during mission 2 it clears.
        _w.Mission = TargetStage.Day1_Mession2;
        _pet.G.haveFirstHit = true;
        _pet.Root.SetParent(_w.Player.catchTrans);
        ComponentProbe.TriggerEnter(_pet.G, trigger);
        Assert.True(_pet.G.haveFirstHit);
        _pet.Root.SetParent(null);
        _w.Mission = TargetStage.Day1_Mession3;
        ComponentProbe.TriggerEnter(_pet.G, trigger);
        Assert.True(_pet.G.haveFirstHit);
        _w.Mission = TargetStage.Day1_Mession2;
        ComponentProbe.TriggerEnter(_pet.G, trigger);
        Assert.False(_pet.G.haveFirstHit);
    }

    [Fact]
    public void EyesTweenOnlyFromTheMatchingState()
    {
        _w.Begin();
        var eye = _pet.G.leftEye!;
        _pet.G.OpenEye();
        // The eyes start open, so opening them again must add no tween.
        Assert.Equal(0, _w.T.Scene.Tweens.Count);
        _pet.G.CloseEye();
        Assert.Equal(EyeState.闭眼, eye.eyeState);
        // The state changes at once while the lids are still moving; the four tweens match two
        // lids on each of two eyes.
        Assert.Equal(4, _w.T.Scene.Tweens.Count);
        _w.Seconds(0.4f);
        Assert.Equal(0f, AngleX(eye.eyelid1!), 1);
        // With the eyes shut, neither another close nor a blink may start a tween.
        _pet.G.CloseEye();
        _pet.G.BlinkAnim();
        Assert.Equal(0, _w.T.Scene.Tweens.Count);
        _pet.G.OpenEye();
        Assert.Equal(EyeState.睁眼, eye.eyeState);
        _w.Seconds(0.4f);
        Assert.Equal(300f, AngleX(eye.eyelid1!), 1);
    }

    [Fact]
    public void BlinkClosesForHalfTheWinkTimeThenOpens()
    {
        _w.Begin();
        var eye = _pet.G.rightEye!;
        _pet.G.BlinkAnim();
        Assert.Equal(EyeState.睁眼, eye.eyeState);
        // A blink moves the lids without changing eyeState. After five frames the lid is almost
        // shut at under 3 degrees, and after twelve it is back at its open angle of 60.
        _w.Frames(5);
        Assert.True(AngleX(eye.eyelid2!) < 3f, $"lid at {AngleX(eye.eyelid2!)}");
        Assert.Equal(EyeState.睁眼, eye.eyeState);
        _w.Frames(7);
        Assert.Equal(60f, AngleX(eye.eyelid2!), 1);
    }

    [Fact]
    public void PetLifeBlinksAndShutsTheEyesForSleep()
    {
        var life = _pet.Root.AddComponent<PetLife>();
        // Equal limits leave nothing to chance: the pause is 0.5 s, so at 0.55 s the first blink
        // is in progress.
        life.blinkMin = life.blinkMax = 0.5f;
        life.remindEvery = 0f;
        _w.Begin();
        _w.Seconds(0.55f);
        Assert.True(_w.T.Scene.Tweens.Count > 0, "no blink after its pause");
        Assert.Equal(EyeState.睁眼, _pet.G.leftEye!.eyeState);
        _pet.G.ChangeEmotion(EmotionState.睡);
        _w.Frames(1);
        Assert.Equal(EyeState.闭眼, _pet.G.leftEye.eyeState);
        Assert.Equal(EyeState.闭眼, _pet.G.rightEye!.eyeState);
        // The mood leaves sleep before the eyes open, and a frame later they must still be open,
        // so PetLife has not shut them again.
        _pet.G.ChangeEmotion(EmotionState.无);
        _pet.G.OpenEye();
        _w.Frames(1);
        Assert.Equal(EyeState.睁眼, _pet.G.leftEye.eyeState);
    }

    /// <summary>
    /// Folds an angle just short of a full turn to zero, so a closed lid at 359.95 compares equal
    /// to 0, while an open one at 300 is left alone.
    /// </summary>
    private static float AngleX(SceneObject lid)
    {
        float x = lid.LocalEulerAngles.X;
        return x > 359.9f ? 0f : x;
    }
}
