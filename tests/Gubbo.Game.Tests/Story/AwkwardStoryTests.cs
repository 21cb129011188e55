using Gubbo.Autoplay;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

/// <summary>The whole story on the shipped scene, played clumsily: the hint in one mission (left open
/// while the player goes on), pages continued at awkward moments, a catch in the final stage. Each way
/// must still reach the end screen.</summary>
public sealed class AwkwardStoryTests
{
    public static TheoryData<TargetStage> Missions()
    {
        var rows = new TheoryData<TargetStage>();
        for (var m = TargetStage.Day1_Mession1; m <= TargetStage.Final_Mession2; m++) rows.Add(m);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_story_reaches_its_end_with_the_hint_used_in(TargetStage hintAt)
    {
        using var p = new HudPlayer(seed: 30 + (int)hintAt);
        // Odd rows are caught in the bandage mission, even ones after the first feeding with the hint open.
        var caughtIn = (int)hintAt % 2 == 1 ? TargetStage.Final_Mession1 : TargetStage.Final_Mession2;
        new ClumsyRun(p, hintAt, caughtIn, awkwardness: (int)hintAt % 3).PlayToEnd();

        Assert.True(p.GameOverShown && !p.ReviveShown);
        var missions = p.Log.Lines.Where(l => l.Kind == "mission").Select(l => l.Text);
        Assert.Equal(Enum.GetNames<TargetStage>().Skip(1), missions);
        Assert.Equal(1, p.Log.Count("caught", "你被波利娜抓到了"));
        Assert.Equal(new[] { "revive=true", "revive=false" },
            p.Log.Lines.Where(l => l.Kind == "gameover").Select(l => l.Text));
        Assert.DoesNotContain(p.Log.Lines, l => l.Kind == "error");
    }

    // Seeds whose clumsy bot walked into the patrol several times in the final stage when they were
    // chosen (the house may change that): each catch gets its own end screen and revive, and the story
    // still ends on the screen without one.
    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    public void The_clumsy_bot_caught_in_the_final_stage_still_reaches_the_end(int seed)
    {
        using var game = new ShippedGameScene(seed);
        var said = new StringWriter();
        Assert.Equal(0, AutoplayRun.Headless(game.Host, said, clumsySeed: seed));

        var log = game.Host.Host.Log;
        Assert.Equal(Enum.GetNames<TargetStage>().Skip(1), log.Lines.Where(l => l.Kind == "mission").Select(l => l.Text));
        int caught = log.Count("caught", "你被波利娜抓到了");
        var ends = log.Lines.Where(l => l.Kind == "gameover").Select(l => l.Text).ToList();
        Assert.Equal(Enumerable.Repeat("revive=true", caught).Append("revive=false"), ends);
        Assert.DoesNotContain(log.Lines, l => l.Kind == "error");
    }

    /// <summary>Plays from wherever the story is to the end screen, one action at a time.</summary>
    private sealed class ClumsyRun(HudPlayer p, TargetStage hintAt, TargetStage caughtIn, int awkwardness)
    {
        private const float GiveUpAfter = 900f;
        private readonly HashSet<TargetStage> _started = new();
        private bool _caught;

        private GameManager Gm => p.Gm;

        public void PlayToEnd()
        {
            while (true)
            {
                Assert.True(p.Now < GiveUpAfter, $"stuck at {Gm.nowTarget} (left {Gm.TargetNum})");
                if (p.GameOverShown)
                {
                    if (!p.ReviveShown) return;
                    p.Revive();
                    p.Frames(1);
                }
                else if (p.PlotOpen) AwkwardContinue();
                else if (p.HintOpen) p.CloseHint();
                else if (Gm.inAnim)
                {
                    if (AnimManager.instance!.IsPlayingCutscene) AnimManager.instance.SkipCutscene();
                    p.Frames(1);
                }
                else if (p.Hud.fade!.Owner.ActiveInHierarchy) p.Frames(1);
                else Act(Gm.nowTarget);
            }
        }

        private void AwkwardContinue()
        {
            var panel = Gm.plotFade!;
            switch (awkwardness)
            {
                case 0:
                    // Taps on the page while it fades in, then again once a line shows: all lines at once.
                    panel.Click();
                    while (!Gm.plotText!.Owner.ActiveInHierarchy) p.Frames(1);
                    panel.Click();
                    p.Continue();
                    break;
                case 1:
                    // The instant the button shows, twice.
                    p.Continue();
                    Gm.plotContinueBrn!.Click();
                    break;
                default:
                    // A long read first.
                    p.WaitForContinue();
                    p.Seconds(2.5f);
                    p.Continue();
                    break;
            }
            p.Frames(1);
        }

        private void Act(TargetStage m)
        {
            if (_started.Add(m) && m == hintAt)
            {
                // The hint stays open while the player goes on with the mission.
                p.Hint();
                Step(m);
                return;
            }
            if (m == caughtIn && !_caught && (m == TargetStage.Final_Mession1 || Gm.TargetNum == 1))
            {
                _caught = true;
                if (m == TargetStage.Final_Mession2 && !p.HintOpen) p.Hint();
                Assert.True(p.WalkIntoPatrol(), $"not caught in {m}");
                // Closing the hint now reports while the catch message is up.
                if (p.HintOpen) p.CloseHint();
                return;
            }
            Step(m);
        }

        /// <summary>The next thing a player does for <paramref name="m"/>; waits when all is done.</summary>
        private void Step(TargetStage m)
        {
            switch (m)
            {
                case TargetStage.Day1_Mession1:
                case TargetStage.Day2_Mession2:
                    if (!FeedHungryPet(m)) p.Frames(10);
                    break;
                case TargetStage.Day1_Mession2:
                    p.Deliver(p.At("Pets/Gubbo"), p.At("House/Bedroom/Bed"));
                    break;
                case TargetStage.Day1_Mession3:
                    if (!DeliverIfThere("House/LivingRoom/Camera", "House/Bathroom/Toilet/Bowl")) p.Frames(10);
                    break;
                case TargetStage.Day1_Mession4:
                    TapFirst("House/Kitchen/NumberCard", "House/Bedroom/Telephone");
                    break;
                case TargetStage.Day1_Mession5:
                    TapFirst("House/LivingRoom/PizzaTakeOut", "House/Bedroom/FishingRod");
                    break;
                case TargetStage.Day1_Mession6:
                    p.Tap("House/Bedroom/Bed");
                    p.Frames(10);
                    break;
                case TargetStage.Day2_Mession1:
                    TapFirst("House/LivingRoom/SecurityDoor/Hinge/Leaf");
                    break;
                case TargetStage.Day2_Mession3:
                    p.Deliver(p.At("Pets/Gubbo"), p.At("House/GameRoom/Floor"));
                    p.Deliver(p.At("Pets/Zarodovav"), p.At("House/GameRoom/Floor"));
                    p.Frames(10);
                    break;
                case TargetStage.Day2_Mession4:
                    TapFirst("House/Kitchen/Cup", "House/GameRoom/WoodenStick");
                    break;
                case TargetStage.Day2_Mession5:
                    p.Tap("House/GotoFishing");
                    break;
                case TargetStage.Final_Mession1:
                    if (!DeliverIfThere("House/Bathroom/Bandage", "Grown/GubboAdult/FoodCheck")) p.Frames(10);
                    break;
                case TargetStage.Final_Mession2:
                    if (!DeliverIfThere("House/LivingRoom/FinalPizza", "Grown/GubboAdult/FoodCheck")
                        && !DeliverIfThere("House/Bedroom/Fish", "Grown/GubboAdult/FoodCheck")) p.Frames(10);
                    break;
                default:
                    p.Frames(10);
                    break;
            }
        }

        private bool FeedHungryPet(TargetStage m)
        {
            gubbo? pet = null;
            foreach (var candidate in new gubbo[] { Gm.smallGubbo!, Gm.zarodovav! })
                if (candidate.Owner.ActiveInHierarchy && candidate.canEatNum > 0) { pet = candidate; break; }
            if (pet == null) return false;
            var food = new List<InteractiveProp>();
            p.Game.Scene.FindComponents(food);
            foreach (var f in food)
            {
                if (f.Owner.ActiveInHierarchy && (f.readyStage == m || f.readyStage2 == m))
                {
                    p.Deliver(f.Owner, pet.foodCheck!.Owner);
                    return true;
                }
            }
            return false;
        }

        private bool DeliverIfThere(string item, string target)
        {
            var obj = p.Game.Scene.Find(item);
            if (obj == null || !obj.ActiveInHierarchy) return false;
            p.Deliver(obj, p.At(target));
            return true;
        }

        /// <summary>Taps the first of the fixtures not yet used; waits when all are.</summary>
        private void TapFirst(params string[] fixtures)
        {
            foreach (var path in fixtures)
            {
                var obj = p.Game.Scene.Find(path);
                if (obj == null || !obj.ActiveInHierarchy) continue;
                var watch = obj.GetComponent<WatchThing>();
                var get = obj.GetComponent<GetThing>();
                if ((watch != null && watch.alwaysFind) || (get != null && get.AlwaysGet)) continue;
                p.Tap(path);
                return;
            }
            p.Frames(10);
        }
    }
}
