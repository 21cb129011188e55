using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

/// <summary>Plays the shipped game scene through the HUD's buttons: hint, hint close, catch, continue
/// and revive. What the hands do in the house is done the short way: a fixture is tapped with the catch
/// button while the look ray would rest on it, and an item reaching its target is put inside the
/// target's volume for the physics to notice.</summary>
public sealed class HudPlayer : IDisposable
{
    public const float Dt = 1f / 60f;

    public HudPlayer(int seed = 11, string? sceneFile = null, Action<SettingsStore>? settings = null)
    {
        Game = new ShippedGameScene(seed, settings, sceneFile);
        Frames(1);
    }

    public ShippedGameScene Game { get; }
    public GameManager Gm => GameManager.instance!;
    public GamePlayPanel Hud => Gm.gamePlayPanel!;
    public Player Me => Gm.player!;
    public GameLog Log => Game.Host.Host.Log;
    public float Now => Game.Host.Host.Time.SceneTime;

    public void Frames(int n) => Game.Host.Step(n);
    public void Seconds(float s) => Game.Host.Host.Advance(s);
    public SceneObject At(string path) => Game.Find(path);

    public bool PlotOpen => Gm.plotFade!.Owner.ActiveInHierarchy;
    public bool ContinueShown => Gm.plotContinueBrn!.Owner.ActiveInHierarchy;
    public string PlotLine => Gm.plotText!.Text;
    public bool HintOpen => Hud.hintPanel!.ActiveInHierarchy;
    public bool GameOverShown => Hud.GameOverPanel!.ActiveInHierarchy;
    public bool ReviveShown => Hud.gameOverReviveBtn!.Owner.ActiveInHierarchy;

    public void Hint() => Hud.gameHintBtn!.Click();
    public void CloseHint() => Hud.hintCloseBtn!.Click();
    public void Revive() => Hud.gameOverReviveBtn!.Click();

    public void WaitForContinue(float limit = 15f)
    {
        for (int i = 0; !ContinueShown; i++)
        {
            Assert.True(i < limit / Dt, $"no continue button in {Gm.nowTarget} (plot \"{PlotLine}\")");
            Frames(1);
        }
    }

    public void Continue()
    {
        WaitForContinue();
        Gm.plotContinueBrn!.Click();
    }

    /// <summary>The catch button pressed while the look ray rests on <paramref name="fixture"/>.</summary>
    public void Tap(string fixture)
    {
        Hud.nowWatched = At(fixture).GetComponent<Collider>();
        Hud.catchBtn!.Click();
        Frames(2);
    }

    /// <summary>An item (a prop or a pet) arrives in a target's trigger volume.</summary>
    public void Deliver(SceneObject item, SceneObject target)
    {
        var volume = target.GetComponent<Collider>()!;
        item.Position = target.TransformPoint(volume.Center);
        var body = item.GetComponent<RigidBody>();
        if (body != null) body.Velocity = Vector3.Zero;
        Frames(3);
    }

    /// <summary>Stands in the patrolling creature's way until it catches the player (or a few seconds pass).</summary>
    public bool WalkIntoPatrol(float seconds = 3f)
    {
        var hunter = At("Grown/ZarodovavAdult");
        for (int i = 0; i < seconds / Dt && !Me.isDie; i++)
        {
            // Step out now and then: a catch needs the player to come in anew.
            Me.Owner.Position = hunter.Position + (i % 30 < 25 ? new Vector3(0, 0.6f, 0) : new Vector3(0, 0.6f, 4f));
            var body = Me.Owner.GetComponent<RigidBody>();
            if (body != null) body.Velocity = Vector3.Zero;
            Frames(1);
        }
        return Me.isDie;
    }

    /// <summary>Ends the second day the quick way and watches cutscene 1 (skipped, as Space does) up to
    /// the page of lines that follows it.</summary>
    public void ToFinalStage()
    {
        Gm.ChangeDay(DayStage.最终阶段);
        SkipCutscene();
        Assert.True(PlotOpen);
        Assert.Equal(Gm.completeTextDic[TargetStage.Day2_Mession5][0], PlotLine);
    }

    public void SkipCutscene()
    {
        var director = AnimManager.instance!;
        for (int i = 0; i < 120 && !director.IsPlayingCutscene; i++) Frames(1);
        director.SkipCutscene();
        Seconds(1f);
    }

    public void Dispose() => Game.Dispose();
}
