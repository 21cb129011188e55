/*
 * Checks how a screen-space canvas derives its scale from the screen size, and how screen points
 * map back into widget space. The tests set the screen size on the fixture's input and read the
 * results directly, without beginning the scene or stepping a frame. Expected numbers rest on a
 * 1280x720 reference resolution.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The width and height ratios are blended as exponents. For 2560x720 they are 2 and 1, so
    /// match 0.5 gives 2^0.5 * 1^0.5 = 1.41421, where a linear blend would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]        // match width
    [InlineData(2560, 720, 1f, 1f)]        // match height
    [InlineData(2560, 720, 0.5f, 1.41421f)] // halfway on a log scale
    public void Screen_space_canvas_scales_from_its_reference_resolution(int w, int h, float match, float scale)
    {
        using var f = new UiFixture();
        f.Input.ScreenWidth = w;
        f.Input.ScreenHeight = h;
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(w / scale, f.Canvas.CanvasSize.X, 1);

        // A widget anchored to the top right corner stays there at any size.
        var o = f.T.Obj("Corner", f.CanvasObj);
        var rt = o.AddComponent<RectTransform>();
        // With anchors and pivot all at (1, 1) and no offset, the widget's top right corner must
        // land on the screen's corner.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(100, 50);
        var r = rt.ScreenRect();
        Assert.Equal(w, r.X + r.Width, 1);
        Assert.Equal(h, r.Y + r.Height, 1);
        Assert.Equal(100 * scale, r.Width, 1);
    }

    /// <summary>
    /// The smaller ratio wins: 640x480 gives 0.5 and 0.667, so the scale is 0.5 and the canvas
    /// measures 1280x960, which still holds the reference layout.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(640, 480, 0.5f)]     // narrow: the width decides
    [InlineData(640, 700, 0.5f)]
    [InlineData(2560, 720, 1f)]      // wide: the height decides
    [InlineData(2560, 1440, 2f)]
    public void A_shrinking_canvas_fits_its_whole_reference_layout(int w, int h, float scale)
    {
        using var f = new UiFixture();
        f.Input.ScreenWidth = w;
        f.Input.ScreenHeight = h;
        f.Canvas.ScreenMatch = CanvasScreenMatch.Shrink;
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.True(f.Canvas.CanvasSize.X >= 1280 - 0.01f && f.Canvas.CanvasSize.Y >= 720 - 0.01f);
    }

    [Fact]
    public void Screen_point_to_local_is_relative_to_the_pivot_and_fails_off_a_screen_canvas()
    {
        using var f = new UiFixture();
        f.Input.ScreenWidth = 2560;
        f.Input.ScreenHeight = 1440;   // scale 2
        var w = f.Widget("W", new(100, 100), new(50, 50)).GetComponent<RectTransform>()!;
        // At scale 2 the widget's centre is at pixel (200, 200). The point is (20, -20) pixels
        // away, which halves to (10, -10) canvas units.
        Assert.True(w.ScreenPointToLocal(new Vector2(220, 180), null, out var local));
        Assert.Equal(new Vector2(10, -10), local);

        f.Canvas.RenderMode = CanvasRenderMode.WorldSpace;
        Assert.False(w.ScreenPointToLocal(new Vector2(220, 180), null, out _));

        var loose = f.T.Obj("Loose").AddComponent<RectTransform>();
        Assert.False(loose.ScreenPointToLocal(Vector2.Zero, null, out _));
    }
}
