/*
 * Checks when the door's audio source plays, for a mission finished through its hints, a takeout
 * that arrives after its mission, and a delivery taken at the door. A test jumps to a mission with
 * ChangeTarget, lets scene time run and samples the source through Ringing.
 */
using Xunit;

namespace Gubbo.Game.Tests.Story;

/// <summary>The doorbell loops until its delivery is taken at the door. A mission finished another way
/// (its hint) used to leave it ringing for the rest of the game.</summary>
public class DoorbellTests
{
    private static bool Ringing(HudPlayer p) => AudioManager.instance!.doorSource!.IsPlaying;

    private static void FinishByHints(HudPlayer p, TargetStage mission)
    {
        // Stops as soon as the mission's page opens; six rounds cap the loop, so a mission that
        // hints cannot finish fails in Continue's wait instead of hanging.
        for (int i = 0; i < 6 && p.Gm.nowTarget == mission && !p.PlotOpen; i++)
        {
            p.Hint();
            p.Frames(2);
            p.CloseHint();
            p.Frames(2);
        }
        p.Continue();
    }

    [Theory]
    [InlineData(TargetStage.Day2_Mession1)]
    [InlineData(TargetStage.Day1_Mession5)]
    public void A_delivery_left_at_the_door_stops_ringing_when_its_mission_ends(TargetStage mission)
    {
        using var p = new HudPlayer();
        p.Gm.ChangeTarget(mission);
        // Six seconds outlast the takeout's five, so one wait serves both missions.
        p.Seconds(6f);
        Assert.True(Ringing(p), "the delivery does not ring");
        FinishByHints(p, mission);
        // Relies on TargetStage listing missions in story order: Day1_Mession5 plus one is
        // Day1_Mession6.
        Assert.Equal(mission + 1, p.Gm.nowTarget);
        p.Frames(2);
        Assert.False(Ringing(p));
    }

    [Fact]
    public void A_takeout_arriving_after_its_mission_rings_once()
    {
        using var p = new HudPlayer();
        p.Gm.ChangeTarget(TargetStage.Day1_Mession5);
        p.Frames(2);
        // Over before the takeout's five seconds are up.
        p.Gm.ChangeTarget(TargetStage.Day1_Mession6);
        Assert.False(Ringing(p));
        bool rang = false;
        // Sampled frame by frame over eight seconds, since the bell starts near the fifth and is
        // silent again by the end; one check there would miss it.
        for (int i = 0; i < 8f / HudPlayer.Dt; i++)
        {
            p.Frames(1);
            rang |= Ringing(p);
        }
        Assert.True(rang, "the late takeout did not ring");
        Assert.Equal("外卖已送达", p.Hud.pizzaHintTitle!.GetComponentInChildren<Gubbo.Platform.Label>()!.Text);
        Assert.False(p.At("House/LivingRoom/PizzaTakeOut").ActiveSelf);
        Assert.False(Ringing(p));
    }

    [Fact]
    public void Taking_the_delivery_still_stops_the_bell()
    {
        using var p = new HudPlayer();
        p.Gm.ChangeTarget(TargetStage.Day2_Mession1);
        p.Seconds(1f);
        Assert.True(Ringing(p));
        p.Tap("House/LivingRoom/SecurityDoor/Hinge/Leaf");
        Assert.False(Ringing(p));
    }
}
