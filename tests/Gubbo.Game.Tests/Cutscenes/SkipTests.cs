/*
 * Checks that skipping a cutscene runs the events not yet reached, once and in order, and that a
 * skip has no effect when nothing is playing. The tests load the real clips into a
 * DirectorFixture, move its clock into playback, skip, and read the fired events back from the
 * log.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Cutscenes;

public class SkipTests
{
    private static readonly string[] Cutscene2Events = { "Anim2.AnimChat_1", "Anim2.AnimChat_2", "Anim2.AnimComplete" };

    /// <summary>
    /// Keeps only cutscene lines that start with "Anim", so other entries of that kind do not
    /// disturb the comparison.
    /// </summary>
    private static List<string> Fired(GameTestHost t) =>
        t.Log.Lines.Where(l => l.Kind == "cutscene" && l.Text.StartsWith("Anim")).Select(l => l.Text).ToList();

    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(5.5f, 1)]
    [InlineData(8.0f, 2)]
    public void Skipping_cutscene_2_fires_each_remaining_event_once_in_order(float watched, int alreadyFired)
    {
        // This host only loads the clip; the fixture runs on its own host, whose log is the one
        // read.
        using var t0 = new GameTestHost();
        using var f = new DirectorFixture(clip2: CutsceneClipTests.Load(t0, "anims/cutscene2.yaml"));
        f.Director.Anim2Init();
        // Playback starts 1.3 seconds after the opening, so 5.5 watched seconds means offset 6.8,
        // with one event already fired.
        f.At(f.Now, 1.3f + watched);
        Assert.Equal(Cutscene2Events.Take(alreadyFired), Fired(f.T));
        Assert.True(f.Director.IsPlayingCutscene);

        f.Director.SkipCutscene();
        Assert.Equal(Cutscene2Events, Fired(f.T));
        Assert.False(f.Director.IsPlayingCutscene);
        // Skipped events do their work as well as being logged: the chat line is on screen.
        Assert.Equal("咕宝？", f.Story.PlayerChat.chatText!.Text);

        f.Director.SkipCutscene();
        f.At(f.Now, 1f);
        Assert.Equal(Cutscene2Events, Fired(f.T));
        Assert.False(f.Cut2.Owner.ActiveSelf);
        Assert.True(f.Story.Head.ActiveSelf);
    }

    [Fact]
    public void Skipping_cutscene_1_closes_it_once_and_places_the_player()
    {
        using var t0 = new GameTestHost();
        using var f = new DirectorFixture(clip1: CutsceneClipTests.Load(t0, "anims/cutscene1.yaml"));
        f.Director.Anim1Init();
        f.At(f.Now, 3f);
        f.Director.SkipCutscene();
        f.Director.SkipCutscene();
        f.At(f.Now, 1f);
        Assert.Equal(new[] { "Anim1.AnimComplete" }, Fired(f.T));
        Assert.Equal(GameTestHost.SpawnPosition, f.Story.PlayerObj.LocalPosition);
        Assert.True(f.GubboAdult.ActiveSelf && f.ZarodovavAdult.ActiveSelf);
        Assert.False(f.Story.Manager.inAnim);
    }

    [Fact]
    public void Skip_outside_a_playing_cutscene_does_nothing()
    {
        using var f = new DirectorFixture();
        Assert.False(f.Director.IsPlayingCutscene);
        f.Director.SkipCutscene();
        f.Director.Anim1Init();
        f.At(f.Now, 0.5f);
        // At 0.5 the opening is still fading, so the skip is ignored and the clip plays by 1.5.
        f.Director.SkipCutscene();
        f.At(f.Now, 1f);
        Assert.True(f.Cut1.IsPlaying);
        Assert.Empty(Fired(f.T));
    }
}
