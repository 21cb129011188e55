/*
 * Loads the shipped cutscene clips and checks their length, the order of their events, and that
 * the last event falls exactly on the clip's end.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Cutscenes;

public class CutsceneClipTests
{
    internal static AnimationClip Load(GameTestHost t, string path)
    {
        var clip = AnimationClip.Load(t.Host.Assets, path, out var error);
        // The loader's own error becomes the failure message.
        Assert.True(clip != null, error);
        return clip!;
    }

    [Theory]
    [InlineData("anims/cutscene1.yaml", new[] { "AnimComplete" })]
    [InlineData("anims/cutscene2.yaml", new[] { "AnimChat_1", "AnimChat_2", "AnimComplete" })]
    public void Each_clip_lasts_6_to_10_s_and_ends_on_AnimComplete(string path, string[] methods)
    {
        using var t = new GameTestHost();
        var clip = Load(t, path);
        Assert.InRange(clip.Length, 6f, 10f);
        Assert.Equal(methods, clip.Events.Select(e => e.Method));
        Assert.Equal(clip.Length, clip.Events[^1].Time);
        // The last event is left out. In a clip with AnimComplete alone nothing remains, and the
        // check passes.
        Assert.True(clip.Events.Take(clip.Events.Count - 1).All(e => e.Time < clip.Length - 1f),
            "the speeches should have time to be read before the cutscene closes");
    }
}
