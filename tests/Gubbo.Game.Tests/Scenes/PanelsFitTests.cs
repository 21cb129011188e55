using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Scenes;

/// <summary>Every panel, button and text of the shipped screens lies inside the window, at any size
/// from 640x480 up.</summary>
public sealed class PanelsFitTests
{
    [Theory]
    [InlineData("GameScene", 640, 480)]
    [InlineData("GameScene", 640, 700)]
    [InlineData("GameScene", 1280, 720)]
    [InlineData("GameScene", 2560, 1080)]
    [InlineData("GameScene", 720, 1280)]
    [InlineData("MenuScene", 640, 480)]
    [InlineData("MenuScene", 640, 700)]
    [InlineData("MenuScene", 2560, 1080)]
    public void Nothing_on_a_screen_canvas_is_cut_off(string sceneName, int w, int h)
    {
        using var game = new ShippedGameScene(seed: 1, scene: sceneName);
        var input = game.Host.Host.Input;
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        game.Host.Step(1);
        var rects = new List<RectTransform>();
        game.Scene.FindComponents(rects);
        var cut = new List<string>();
        foreach (var rt in rects)
        {
            var canvas = rt.Canvas;
            if (canvas == null || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            if (rt.Owner.GetComponent<Image>() == null && rt.Owner.GetComponent<Label>() == null) continue;
            var r = rt.ScreenRect();
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
                cut.Add($"{rt.Owner.Path} ({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
        }
        Assert.True(cut.Count == 0, $"cut off at {w}x{h}: " + string.Join("; ", cut));
    }
}
