/*
 * Plays the final stage on the shipped game scene, from the day change through cutscene 1 to the
 * patrol's catch, and on to cutscene 2 and the epilogue. PlayCutscene1 brings both tests to the
 * state after the first cutscene, and objects are then looked up by scene path. Time passes only
 * when a test advances the host. The managers are reached through their static instances, so the
 * scene must have stepped before they are used.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Cutscenes;

/// <summary>The final stage on the shipped game scene: both cutscenes, the grown creatures and the catch.</summary>
public sealed class FinalStageSceneTests : IDisposable
{
    private readonly ShippedGameScene _game = new(seed: 5);
    private GameSession _host => _game.Host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts from a fresh scene that
    /// has run two frames.
    /// </summary>
    public FinalStageSceneTests() => _host.Step(2);

    public void Dispose() => _game.Dispose();

    private Scene Scene => _game.Scene;
    private GameManager Gm => GameManager.instance!;
    private AnimManager Director => AnimManager.instance!;
    /// <summary>
    /// Fails with the missing path in the message instead of a null reference further on.
    /// </summary>
    private SceneObject Obj(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");
    private void Seconds(float s) => _host.Host.Advance(s);

    private void PlayCutscene1(bool skip)
    {
        Gm.ChangeDay(DayStage.最终阶段);
        // The opening takes 1.3 seconds before the clip plays, so 1.4 lands just inside playback.
        Seconds(1.4f);
        Assert.True(Director.IsPlayingCutscene);
        Assert.Same(Obj("Cutscenes/Cutscene1/Camera").GetComponent<Camera>(), Scene.MainCamera);
        if (skip) Director.SkipCutscene();
        else Seconds(Director.anim1!.Length);
        // The closing lifts the overlay 0.9 seconds after the clip ends, so one second covers it
        // whether the clip was skipped or watched.
        Seconds(1.0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cutscene_1_leaves_the_hurt_grown_pet_before_the_player_and_the_patrol_catches_them(bool skip)
    {
        PlayCutscene1(skip);

        Assert.True(Obj("Grown/GubboAdult").ActiveInHierarchy);
        Assert.True(Obj("Grown/ZarodovavAdult").ActiveInHierarchy);
        Assert.False(Obj("Pets/Gubbo").ActiveSelf);
        Assert.Same(Obj("Player/Head").GetComponent<Camera>(), Scene.MainCamera);
        Assert.False(Gm.inAnim);
        Assert.False(Obj("Cutscenes/FadeCanvas/Fade").ActiveSelf);
        // Placed there, then settled by its body on the floor.
        Assert.True(Vector3.Distance(GameTestHost.SpawnPosition, Gm.player!.Owner.LocalPosition) < 0.05f,
            $"player at {Gm.player.Owner.LocalPosition}");
        Assert.Equal(AdultEmotion.疼, Gm.adultGubbo!.nowEmotion);
        Assert.True(Obj("Grown/GubboAdult/Wound").ActiveInHierarchy);
        Assert.Equal(Gm.completeTextDic[TargetStage.Day2_Mession5][0], Gm.plotText!.Text);

        // The player's look after the cutscene meets the grown pet.
        var head = Obj("Player/Head");
        // Height is dropped before the comparison, so only the horizontal direction counts. A dot
        // product above 0.9 means the pet is within about 26 degrees of straight ahead.
        var toPet = Obj("Grown/GubboAdult").Position - head.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toPet.X, 0, toPet.Z)), head.Forward) > 0.9f);

        // Once the page is read, standing on the patrol's first waypoint gets the player caught when
        // the creature arrives.
        Seconds(3.6f);
        Gm.plotContinueBrn!.Click();
        Assert.False(Gm.plotFade!.Owner.ActiveSelf);
        var patrolStart = Obj("Grown/ZarodovavAdult").Position;
        Gm.player.Owner.Position = Obj("Grown/Patrol/P0").Position + new Vector3(0, 0.6f, 0);
        Seconds(6f);
        // The creature must have walked, so the catch comes from its patrol and not from where it
        // first stood.
        Assert.NotEqual(patrolStart, Obj("Grown/ZarodovavAdult").Position);
        Assert.True(Gm.player.isDie);
        // Exactly one catch is logged, even though the clock may run on after it.
        Assert.Equal(1, _host.Host.Log.Count("caught", "你被波利娜抓到了"));
        Assert.Equal("你被波利娜抓到了", Gm.plotText.Text);
        Assert.DoesNotContain(_host.Host.Log.Lines, l => l.Kind == "error");
    }

    [Fact]
    public void Cutscene_2_ends_on_the_epilogue_drawn_over_the_opaque_overlay()
    {
        // The epilogue follows the final stage, so cutscene 1 is got through first, by the quicker
        // way.
        PlayCutscene1(skip: true);
        Gm.ChangeTarget(TargetStage.GameOver);
        Seconds(1.4f);
        Assert.True(Director.IsPlayingCutscene);
        Assert.False(Obj("Grown/ZarodovavAdult").ActiveSelf);
        Seconds(Director.anim2!.Length + 1f);

        Assert.Equal(1, _host.Host.Log.Count("cutscene", "Anim2.AnimChat_1"));
        Assert.Equal(1, _host.Host.Log.Count("cutscene", "Anim2.AnimChat_2"));
        var fade = Obj("Cutscenes/FadeCanvas/Fade");
        Assert.True(fade.ActiveSelf);
        Assert.Equal(1f, fade.GetComponent<Image>()!.Alpha);
        Assert.True(Gm.plotFade!.Owner.ActiveInHierarchy);
        Assert.Equal(Gm.completeTextDic[TargetStage.GameOver][0], Gm.plotText!.Text);
        // The plot panel and the end screen live on the HUD canvas, which must draw over the overlay.
        var hudCanvas = Gm.gamePlayPanel!.Owner.GetComponentInParent<Canvas>()!;
        Assert.True(hudCanvas.SortOrder > fade.GetComponentInParent<Canvas>()!.SortOrder);
        // An active panel would still be unseen if the HUD group had stayed at the zero alpha it
        // has during a cutscene.
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(Gm.plotFade.Owner));
    }
}
