/*
 * Drives a grown creature through a list of moods and checks what is left showing after the last
 * one: picture, wound object, speech text and bubble. The whole creature is wired by hand before
 * the scene begins, so the test needs no scene file.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Grown;

public class AdultMoodTests
{
    [Theory]
    [InlineData(new[] { AdultEmotion.疼 }, true, "pictures/adult_hurt.png", true, "疼。。", true)]
    [InlineData(new[] { AdultEmotion.饿 }, true, "pictures/adult_hungry.png", false, "饿。。", true)]
    [InlineData(new[] { AdultEmotion.疼, AdultEmotion.无 }, false, null, false, "", false)]
    [InlineData(new[] { AdultEmotion.疼, AdultEmotion.饿 }, true, "pictures/adult_hungry.png", false, "饿。。", true)]
    [InlineData(new[] { AdultEmotion.饿, AdultEmotion.疼 }, true, "pictures/adult_hurt.png", true, "疼。。", true)]
    [InlineData(new[] { AdultEmotion.疼, (AdultEmotion)7 }, true, "pictures/adult_hurt.png", false, "疼。。", true)]
    public void Moods_show_the_picture_the_wound_and_the_speech(AdultEmotion[] moods, bool pictureShown, string? picture,
        bool woundShown, string speech, bool bubbleOpen)
    {
        using var t = new GameTestHost();
        var g = t.Add<gubbo_Adlut>("GubboAdult");
        g.hurtImg = t.Host.Assets.Picture("pictures/adult_hurt.png");
        g.hungryImg = t.Host.Assets.Picture("pictures/adult_hungry.png");
        g.emotionImg = t.Add<PictureRenderer>("Mood", g.Owner);
        g.hurtObj = t.Obj("Wound", g.Owner);
        var bubble = t.Add<ChatBox>("Bubble", g.Owner);
        bubble.Enabled = false;
        bubble.aliveTime = 3f;
        bubble.chatText = t.Add<Label>("Text", bubble.Owner);
        // The bubble starts closed, so finding it open proves that a mood opened it.
        bubble.Owner.SetActive(false);
        g.chatBox = bubble;
        t.Begin();

        foreach (var m in moods) g.ChangeEmotion(m);

        Assert.Equal(moods[^1], g.nowEmotion);
        Assert.Equal(pictureShown, g.emotionImg.Owner.ActiveSelf);
        if (picture != null) Assert.Equal(picture, g.emotionImg.Picture?.Path);
        Assert.Equal(woundShown, g.hurtObj.ActiveSelf);
        Assert.Equal(speech, bubble.chatText.Text);
        Assert.Equal(bubbleOpen, bubble.Owner.ActiveSelf);
    }
}
