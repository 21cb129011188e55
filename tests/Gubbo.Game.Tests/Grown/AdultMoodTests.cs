/*
 * Drives a grown creature through a list of moods and checks the picture, the wound and the bubble
 * text left at the end. The creature is wired by hand from assets and child objects before the
 * scene begins.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Grown;

public class AdultMoodTests
{
    /// <summary>
    /// Rows with two moods check that the second replaces what the first showed. In the last row
    /// the value 7 clears the wound but leaves the hurt picture up.
    /// </summary>
    [Theory]
    [InlineData(new[] { AdultEmotion.疼 }, true, "pictures/adult_hurt.png", true)]
    [InlineData(new[] { AdultEmotion.饿 }, true, "pictures/adult_hungry.png", false)]
    [InlineData(new[] { AdultEmotion.疼, AdultEmotion.无 }, false, null, false)]
    [InlineData(new[] { AdultEmotion.疼, AdultEmotion.饿 }, true, "pictures/adult_hungry.png", false)]
    [InlineData(new[] { AdultEmotion.饿, AdultEmotion.疼 }, true, "pictures/adult_hurt.png", true)]
    [InlineData(new[] { AdultEmotion.疼, (AdultEmotion)7 }, true, "pictures/adult_hurt.png", false)]
    public void Moods_show_the_picture_and_the_wound(AdultEmotion[] moods, bool pictureShown, string? picture, bool woundShown)
    {
        using var t = new GameTestHost();
        var g = t.Add<gubbo_Adlut>("GubboAdult");
        g.hurtImg = t.Host.Assets.Picture("pictures/adult_hurt.png");
        g.hungryImg = t.Host.Assets.Picture("pictures/adult_hungry.png");
        g.emotionImg = t.Add<PictureRenderer>("Mood", g.Owner);
        g.hurtObj = t.Obj("Wound", g.Owner);
        var bubble = t.Add<ChatBox>("Bubble", g.Owner);
        // Switched off so that only the mood change affects the bubble's text.
        bubble.Enabled = false;
        bubble.chatText = t.Add<Label>("Text", bubble.Owner);
        t.Begin();

        foreach (var m in moods) g.ChangeEmotion(m);

        Assert.Equal(moods[^1], g.nowEmotion);
        Assert.Equal(pictureShown, g.emotionImg.Owner.ActiveSelf);
        // A null picture marks a row where the picture is hidden, so its path does not matter.
        if (picture != null) Assert.Equal(picture, g.emotionImg.Picture?.Path);
        Assert.Equal(woundShown, g.hurtObj.ActiveSelf);
        if (moods[^1] == AdultEmotion.无) Assert.Equal("", bubble.chatText.Text);
    }
}
