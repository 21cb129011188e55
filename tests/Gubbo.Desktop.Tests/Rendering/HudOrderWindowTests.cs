/*
 * Checks what lies over what in the HUD by counting coloured pixels in screenshots of a real
 * window. Each test changes widgets under "Hud", calls Shot to step the window and read back a
 * PNG, then passes it to Count, which looks only at the title panel's area. The host, scene and
 * window are built afresh in the constructor, and Dispose closes the window before shutting down
 * the host it draws.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;
using PColor = Gubbo.Platform.Color;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>The HUD draws its plain panels in a batch ahead of its texts; what lies over what must not
/// change for it.</summary>
[Trait("Category", "Window")]
public sealed class HudOrderWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-hud-order-").FullName;
    private readonly GameHost _host;
    private readonly Scene _scene;
    private readonly GameWindow _window;

    public HudOrderWindowTests()
    {
        _host = TestRoom.NewHost(_dir);
        _scene = _host.Run(TestRoom.Build(_host, boxes: 20));
        _window = GameWindow.Open(_host, new CliOptions { Frames = 1 }) ?? throw new InvalidOperationException("window did not open");
    }

    public void Dispose()
    {
        _window.Dispose();
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The title panel: 700x110 centred 70 px below the top of a 1280x720 window.
    private const int X0 = 300, Y0 = 25, X1 = 980, Y1 = 115;

    /// <summary>
    /// Three plain frames let the latest widget changes reach the screen before the fourth is
    /// saved.
    /// </summary>
    private PngPixels Shot(string name)
    {
        string png = Path.Combine(_dir, name);
        for (int i = 0; i < 3; i++) _window.Step(1f / 60f);
        _window.Step(1f / 60f, png);
        return PngPixels.Read(png);
    }

    /// <summary>
    /// Scans the panel inset by 10 px a side: the panel spans 290..990 by 15..125, the scan
    /// 300..980 by 25..115. The upper bounds are exclusive, giving 680 x 90 = 61200 pixels.
    /// </summary>
    private static int Count(PngPixels shot, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = Y0; y < Y1; y++)
        for (int x = X0; x < X1; x++)
            if (match(shot.Rgb(x, y))) n++;
        return n;
    }

    private static bool White((byte R, byte G, byte B) c) => c.R > 230 && c.G > 230 && c.B > 230;

    [Fact]
    public void A_caption_stays_over_its_panel_and_a_panel_drawn_later_hides_it()
    {
        Assert.True(Count(Shot("caption.png"), White) > 300, "the title's caption is not over its panel");

        var hud = _scene.Find("Hud")!;
        var cover = TestRoom.Widget(_scene, "Cover", hud, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 110));
        cover.AddComponent<Image>().Color = new PColor(0, 0, 1);
        var covered = Shot("covered.png");
        Assert.Equal(0, Count(covered, White));
        // All 61200 pixels must be blue, so a blank picture cannot pass for a covered caption.
        Assert.Equal((X1 - X0) * (Y1 - Y0), Count(covered, c => c.R < 10 && c.G < 10 && c.B > 245));
    }

    /// <summary>A speech bubble emptied while open (a mission change) stays open, as the story wants,
    /// but shows no blank bar.</summary>
    [Fact]
    public void A_bubble_with_nothing_to_say_is_not_drawn()
    {
        var hud = _scene.Find("Hud")!;
        var cover = TestRoom.Widget(_scene, "Cover", hud, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 110));
        // The blue cover hides the title's white caption, so any white counted below comes from
        // the bubble.
        cover.AddComponent<Image>().Color = new PColor(0, 0, 1);
        var bubble = TestRoom.Widget(_scene, "Bubble", hud, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 110));
        var text = TestRoom.Widget(_scene, "Text", bubble, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Label>();
        // Black text on a white back keeps the glyphs out of the white count.
        text.Color = new PColor(0, 0, 0);
        var back = bubble.AddComponent<Image>();
        back.Color = new PColor(1, 1, 1);
        back.ShowWith = text;

        Assert.Equal(0, Count(Shot("empty.png"), White));
        text.Text = "a";
        Assert.True(Count(Shot("said.png"), White) > 10000, "a bubble with text is not drawn");
    }
}
