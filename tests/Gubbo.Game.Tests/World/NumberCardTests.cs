/*
 * Taps the kitchen's number card through the HUD in Chinese and in English, and checks the remark,
 * the closed hint and the mission count after each tap.
 */
using Gubbo.Game.Tests.Story;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>Finding the takeout number is answered by a remark, and still counts exactly once.</summary>
public class NumberCardTests
{
    [Theory]
    [InlineData("zh", "记下了外卖电话")]
    [InlineData("en", "Noted down the takeout number")]
    public void The_number_card_says_it_was_noted_and_counts_once(string lang, string remark)
    {
        using var p = new HudPlayer(settings: s => s.SetString("lang", lang));
        p.Gm.ChangeTarget(TargetStage.Day1_Mession4);
        p.Frames(2);
        // Read after the mission change, so the checks are relative: the first tap gives left - 1
        // and the second must leave it there.
        int left = p.Gm.TargetNum;
        p.Tap("House/Kitchen/NumberCard");
        Assert.Equal(remark, p.Hud.playerChat!.chatText!.Shown);
        Assert.True(p.Hud.playerChat.Owner.ActiveSelf);
        Assert.False(p.HintOpen);
        Assert.Equal(left - 1, p.Gm.TargetNum);
        p.Tap("House/Kitchen/NumberCard");
        Assert.Equal(left - 1, p.Gm.TargetNum);
    }
}
