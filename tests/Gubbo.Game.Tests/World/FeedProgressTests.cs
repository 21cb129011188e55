using Gubbo.Game.Tests.Story;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>The player's remark after each portion says what the feeding mission still needs, also
/// when a dismissed hint has already counted as one of its steps.</summary>
public class FeedProgressTests
{
    [Theory]
    [InlineData("zh", false, new[] { "咕宝还要吃3份", "咕宝还要吃2份", "咕宝还要吃1份", "咕宝吃饱了" })]
    [InlineData("zh", true, new[] { "咕宝还要吃2份", "咕宝还要吃1份", "咕宝吃饱了" })]
    [InlineData("en", true, new[] { "Gubbo needs 2 more", "Gubbo needs 1 more", "Gubbo is full" })]
    public void Each_portion_says_how_many_the_mission_still_needs(string lang, bool hintFirst, string[] remarks)
    {
        using var p = new HudPlayer(settings: s => s.SetString("lang", lang));
        p.Frames(60);
        if (hintFirst)
        {
            p.Hint();
            p.Frames(2);
            p.CloseHint();
            p.Frames(2);
        }
        var bubble = p.Hud.playerChat!.chatText!;
        for (int i = 0; i < remarks.Length; i++)
        {
            Assert.Equal(TargetStage.Day1_Mession1, p.Gm.nowTarget);
            p.Deliver(p.At($"House/Kitchen/Food{i + 1}"), p.At("Pets/Gubbo/FoodCheck"));
            Assert.Equal(remarks[i], bubble.Shown);
        }
        Assert.Equal(0, p.Gm.TargetNum);
        Assert.True(p.PlotOpen, "the last portion the mission needed ends it");
    }

    // The grown pet stays "hungry" between the pizza and the fish, so only the remark tells the player
    // that the first one counted.
    [Theory]
    [InlineData("zh", "咕宝还要吃1份", "咕宝吃饱了")]
    [InlineData("en", "Gubbo needs 1 more", "Gubbo is full")]
    public void The_grown_pets_meal_says_what_is_still_missing(string lang, string first, string last)
    {
        using var p = new HudPlayer(settings: s => s.SetString("lang", lang));
        p.ToFinalStage();
        p.Continue();
        p.Deliver(p.At("House/Bathroom/Bandage"), p.At("Grown/GubboAdult/FoodCheck"));
        p.Continue();
        Assert.Equal(TargetStage.Final_Mession2, p.Gm.nowTarget);
        var bubble = p.Hud.playerChat!.chatText!;
        p.Deliver(p.At("House/LivingRoom/FinalPizza"), p.At("Grown/GubboAdult/FoodCheck"));
        Assert.Equal(first, bubble.Shown);
        Assert.False(p.PlotOpen);
        p.Deliver(p.At("House/Bedroom/Fish"), p.At("Grown/GubboAdult/FoodCheck"));
        Assert.Equal(last, bubble.Shown);
        Assert.True(p.PlotOpen);
    }
}
