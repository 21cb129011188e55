using Gubbo.Platform;
using Gubbo.Platform.Testing;
using Xunit;

namespace Gubbo.Game.Tests.Grown;

public class CatchTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestHost T = new();
        public readonly StoryStandIns Story;
        public readonly zarodovav_Adlut Creature;
        public readonly Collider Prop;

        public Fixture()
        {
            Story = new StoryStandIns(T);
            Creature = T.Add<zarodovav_Adlut>("ZarodovavAdult");
            Creature.Owner.AddComponent<BoxCollider>().IsTrigger = true;
            // No waypoints: the patrol is not what these cases look at.
            Creature.Enabled = false;
            var prop = T.Obj("Fish");
            prop.AddComponent<Catched>();
            Prop = prop.AddComponent<SphereCollider>();
            T.Begin();
            // Install needs a scene that has begun, so it follows Begin; the extra frame lets the
            // scene settle before the first entry.
            Story.Install();
            T.Frames(1);
        }

        /// <summary>
        /// Calls the trigger handler directly, so no bodies have to move and each call is exactly
        /// one entry.
        /// </summary>
        public void Enter(Collider c) => ComponentProbe.TriggerEnter(Creature, c);

        public int Catches => T.Log.Count("caught", "你被波利娜抓到了");

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Entering_catches_once_and_repeated_entries_before_a_revive_are_ignored()
    {
        using var f = new Fixture();
        f.Enter(f.Story.PlayerCollider);
        Assert.True(f.Story.Player.isDie);
        Assert.Equal(1, f.Catches);
        Assert.True(f.Story.Manager.plotFade!.Owner.ActiveSelf);
        Assert.Equal("你被波利娜抓到了", f.Story.PlotText.Text);

        f.T.Seconds(0.6f);
        var panel = f.Story.Manager.plotFade.Owner.GetComponent<Image>()!;
        Assert.Equal(1f, panel.Alpha);
        f.Enter(f.Story.PlayerCollider);
        // A second plot would have restarted the panel's fade from clear.
        Assert.Equal(1f, panel.Alpha);
        f.T.Seconds(1f);
        Assert.Equal(1, f.Catches);
    }

    [Fact]
    public void After_a_revive_only_a_new_entry_catches_again()
    {
        using var f = new Fixture();
        f.Enter(f.Story.PlayerCollider);
        // Clearing the flag by hand plays the part of a revive. The two seconds without an entry
        // then show that nothing catches the player unprompted.
        f.Story.Player.isDie = false;
        f.T.Seconds(2f);
        Assert.False(f.Story.Player.isDie);

        f.Enter(f.Story.PlayerCollider);
        Assert.True(f.Story.Player.isDie);
        Assert.Equal(2, f.Catches);
    }

    [Fact]
    public void No_catch_while_a_cutscene_runs_or_a_story_page_is_open()
    {
        using var f = new Fixture();
        var gm = f.Story.Manager;
        gm.inAnim = true;
        f.Enter(f.Story.PlayerCollider);
        gm.inAnim = false;
        // The open page replaces inAnim as the only thing blocking the catch. Its text must
        // survive the entry, which shows that no second plot was started.
        gm.StartSequence(gm.ShowPlot(new List<string> { "咕宝的状态基本恢复，" }));
        f.Enter(f.Story.PlayerCollider);
        Assert.False(f.Story.Player.isDie);
        Assert.Equal(0, f.Catches);
        Assert.Equal("咕宝的状态基本恢复，", f.Story.PlotText.Text);

        // With the panel closed the same entry goes through, so the earlier refusals came from the
        // story state and not from the setup.
        gm.plotFade!.Owner.SetActive(false);
        f.Enter(f.Story.PlayerCollider);
        Assert.True(f.Story.Player.isDie);
        Assert.Equal(1, f.Catches);
    }

    [Fact]
    public void A_thrown_prop_passing_through_does_nothing()
    {
        using var f = new Fixture();
        f.Enter(f.Prop);
        f.T.Seconds(1f);
        Assert.False(f.Story.Player.isDie);
        Assert.Equal(0, f.Catches);
    }
}
