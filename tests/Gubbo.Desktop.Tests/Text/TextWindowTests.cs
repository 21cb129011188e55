/*
 * Draws the test room in a real window to check that the glyph atlas changes only when a text
 * brings new characters, and that an unreadable font file does not stop the drawing. The first
 * test steps the window by hand and reads the font's counters between frames; the second goes
 * through WindowApp.Run and judges the log and a screenshot.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Glyphs loaded on demand, and the fallback when the font is damaged.</summary>
[Trait("Category", "Window")]
public sealed class TextWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-text-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Steps(GameWindow w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(1f / 60f);
    }

    [Fact]
    public void A_new_text_gets_its_glyphs_before_it_is_drawn_and_steady_text_reuses_the_atlas()
    {
        var host = TestRoom.NewHost(_dir);
        var scene = host.Run(TestRoom.Build(host));
        // The block closes the window before the host shuts down.
        using (var window = GameWindow.Open(host, new CliOptions { Frames = 1 })!)
        {
            Steps(window, 3);
            // Taken after three frames, once the room's own texts have their glyphs.
            int glyphs = window.Font.GlyphCount, version = window.Font.Version;
            Steps(window, 10);
            Assert.Equal(version, window.Font.Version);

            var label = scene.Find("Hud/Title")!.GetComponent<Label>()!;
            label.Text = "龘靐齉"; // rare characters no shipped text uses
            window.Step(1f / 60f);
            Assert.Equal(glyphs + 3, window.Font.GlyphCount);
            // Three new characters in one frame cost one new version, not three.
            Assert.Equal(version + 1, window.Font.Version);

            label.Text = "龘齉"; // known glyphs: no rebuild
            Steps(window, 2);
            Assert.Equal(version + 1, window.Font.Version);
        }
        host.Shutdown();
    }

    [Fact]
    public void A_damaged_font_is_reported_once_and_the_game_still_draws()
    {
        var assets = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        Directory.CreateDirectory(Path.Combine(assets, "fonts"));
        // The host below takes this folder as its assets root, so this is the font it finds.
        File.WriteAllText(Path.Combine(assets, WindowApp.FontFile), "not a font");
        var host = new GameHost(new HostOptions { ConfigDirectory = Path.Combine(_dir, "config"), AssetsRoot = assets, Seed = 1 });
        host.Run(TestRoom.Build(host));
        string png = Path.Combine(_dir, "fallback.png");
        Assert.Equal(0, WindowApp.Run(host, new CliOptions { Screenshot = png, Frames = 5 }));
        host.Shutdown();
        // Fails on no report as well as on one repeated over the five frames.
        Assert.Single(host.Log.Lines, l => l.Text.Contains("wqy-microhei.ttf"));
        // A blank or single-colour picture would fall far below 100 colours.
        Assert.True(PngPixels.Read(png).DistinctColours(0, 0, 1280, 720) > 100);
    }
}
