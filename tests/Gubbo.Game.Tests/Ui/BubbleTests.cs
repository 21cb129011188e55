/*
 * Checks when speech bubbles and the completion notice open, close and come back, and which way a
 * bubble faces. Most tests take a StoryFixture, open the pet's or the player's bubble and step
 * time just past a limit: 3 s open for a bubble, 2 s for the notice. The last test plays through a
 * HudPlayer instead, because it checks the images behind the texts, which the fixture's bubbles
 * lack.
 */
using System.Numerics;
using Gubbo.Game.Tests.Story;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

public class BubbleTests
{
    private static ChatBox PetBubble(StoryFixture f) => f.Pet.chatBox!;

    [Fact]
    public void Creature_bubble_comes_back_three_or_four_seconds_after_closing_with_the_text_then_held()
    {
        using var f = new StoryFixture();
        f.Frames(1);
        var box = PetBubble(f);
        box.OpenChatBox("饿了");
        Assert.True(box.Owner.ActiveSelf);
        f.Seconds(3.05f);
        Assert.False(box.Owner.ActiveSelf);
        // Changed while the bubble is closed: it must come back with the text it holds by then,
        // not with the one it was opened with.
        box.chatText!.Text = "困了";
        // Just over the longest delay of 4 s, so the bubble must be back wherever in the range the
        // delay fell.
        f.Seconds(4.05f);
        Assert.True(box.Owner.ActiveSelf);
        Assert.True(f.Log.Contains("say", "Chat 困了"));

        // emptied while open: closes at the end of its time and stays closed
        box.OpenChatBox("");
        Assert.True(box.Owner.ActiveSelf);
        f.Seconds(3.05f);
        Assert.False(box.Owner.ActiveSelf);
        // Well beyond the 4 s delay, so an empty bubble is shown to stay closed and not merely to
        // be late.
        f.Seconds(10f);
        Assert.False(box.Owner.ActiveSelf);
    }

    [Fact]
    public void Closing_by_hand_and_the_player_bubble_never_come_back_by_themselves()
    {
        using var f = new StoryFixture();
        f.Frames(1);
        var box = PetBubble(f);
        box.OpenChatBox("饿了");
        box.CloseChatBox();
        Assert.Equal("饿了", box.chatText!.Text);
        var player = f.Hud.playerChat!;
        player.OpenChatBox("想一想");
        // Longer than 3 s open plus 4 s delay, so a return of either bubble would have shown by
        // now.
        f.Seconds(12f);
        Assert.False(box.Owner.ActiveSelf);
        Assert.False(player.Owner.ActiveSelf);
        Assert.Equal(1, f.Log.Count("say", "playerChat 想一想"));
    }

    [Fact]
    public void Empty_text_leaves_a_closed_bubble_closed_and_no_time_keeps_it_open()
    {
        using var f = new StoryFixture();
        f.Frames(1);
        var box = PetBubble(f);
        box.CloseChatBox(); // the pet's first mood has opened it
        box.OpenChatBox("");
        Assert.False(box.Owner.ActiveSelf);
        // With an aliveTime of zero the bubble has no closing time, so it is still open after 20
        // s.
        box.aliveTime = 0f;
        box.OpenChatBox("一直在");
        f.Seconds(20f);
        Assert.True(box.Owner.ActiveSelf);
    }

    [Fact]
    public void Creature_bubble_stands_upright_with_its_back_to_the_player()
    {
        using var f = new StoryFixture();
        f.Player.Owner.Position = new Vector3(10, 5, 0);
        f.Pet.Owner.Position = Vector3.Zero;
        f.Frames(1);
        var box = PetBubble(f);
        box.OpenChatBox("饿了");
        var e = box.Owner.EulerAngles;
        // The player stands 5 units higher, yet the bubble does not tilt: only the horizontal
        // direction counts.
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        // the player is at +X (yaw 90), so the bubble's forward points away, to -X
        Assert.Equal(270f, e.Y, 1);
        // Height is removed from both positions before comparing; a dot product of -1 means
        // exactly opposite directions.
        var toPlayer = Vector3.Normalize(f.Player.Owner.Position with { Y = 0 } - box.Owner.Position with { Y = 0 });
        Assert.Equal(-1f, Vector3.Dot(box.Owner.Forward, toPlayer), 3);

        // it keeps turning on the frame its time runs out, closing included
        f.Player.Owner.Position = new Vector3(0, 5, 10);
        // Less than one frame is left, so the next frame both turns the bubble and closes it. The
        // player is now at +Z, yaw 0, so the bubble faces 180.
        box.timeIndex = StoryFixture.Dt / 2;
        f.Frames(1);
        Assert.False(box.Owner.ActiveSelf);
        Assert.Equal(180f, box.Owner.EulerAngles.Y, 1);

        // the player bubble does not turn
        var chat = f.Hud.playerChat!;
        var before = chat.Owner.Rotation;
        chat.OpenChatBox("嗯");
        f.Frames(2);
        Assert.Equal(before, chat.Owner.Rotation);
    }

    [Fact]
    public void Completion_notice_hides_after_its_time_and_restarts_when_reopened()
    {
        using var f = new StoryFixture();
        var hint = f.Hud.completeHint!;
        // Switched on directly, without OpenHint to start its time, the notice closes on the first
        // frame.
        hint.Owner.SetActive(true);
        f.Frames(1);
        Assert.False(hint.Owner.ActiveSelf);

        hint.OpenHint();
        f.Seconds(1.5f);
        hint.OpenHint();
        // 3.4 s after the first opening but only 1.9 s after the second, so it is still open; 0.2
        // s more takes it past its 2 s.
        f.Seconds(1.9f);
        Assert.True(hint.Owner.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(hint.Owner.ActiveSelf);
    }

    /// <summary>Each mission change empties the player's open bubble and leaves it open; the shipped
    /// bubbles then show nothing (their backgrounds go with their texts).</summary>
    [Fact]
    public void A_bubble_emptied_at_a_mission_change_stays_open_but_shows_nothing()
    {
        using var p = new HudPlayer();
        p.Frames(30);
        var chat = p.Hud.playerChat!;
        // Four deliveries match the four reports that the first mission needs.
        for (int i = 1; i <= 4; i++) p.Deliver(p.At($"House/Kitchen/Food{i}"), p.At("Pets/Gubbo/FoodCheck"));
        p.Continue();
        p.Frames(2);
        Assert.Equal(TargetStage.Day1_Mession2, p.Gm.nowTarget);
        Assert.True(chat.Owner.ActiveSelf);
        Assert.Equal("", chat.chatText!.Text);
        Assert.False(chat.Owner.GetComponent<Image>()!.Showing);
        foreach (var path in new[] { "Pets/Gubbo/Bubble", "Pets/Zarodovav/Bubble", "Grown/GubboAdult/Bubble" })
        {
            var image = p.At(path).GetComponent<Image>()!;
            // The image must point at this very label, as that link is what hides the background
            // when the text is empty.
            Assert.Same(p.At(path + "/Text").GetComponent<Label>(), image.ShowWith);
        }
    }
}
