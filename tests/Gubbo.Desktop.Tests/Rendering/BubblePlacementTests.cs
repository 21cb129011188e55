using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>A creature's bubble: limited in size, inside the screen, and off the HUD's controls.</summary>
public sealed class BubblePlacementTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    // The HUD at 1280x720: movement stick, catch button, mission list, mission-complete notice.
    private static readonly List<ScreenRect> Hud = new()
    {
        new(60, 60, 220, 220), new(1045, 85, 170, 170), new(20, 306, 340, 394), new(470, 568, 340, 64),
    };

    [Fact]
    public void A_bubble_right_in_front_of_the_camera_is_no_bigger_than_its_share_of_the_screen()
    {
        var size = new Vector2(260, 80);
        // 0.8 m away the pet's bubble would be some 800 px wide.
        float scale = BubblePlacement.ClampScale(3.1f, size, Screen);
        Assert.True(size.Y * scale <= Screen.Y * BubblePlacement.MaxHeightShare + 0.01f);
        Assert.True(size.X * scale <= Screen.X * BubblePlacement.MaxWidthShare + 0.01f);
        // Far away it keeps its own size.
        Assert.Equal(0.4f, BubblePlacement.ClampScale(0.4f, size, Screen));
    }

    [Theory]
    [InlineData(600, 300, 600, 300)]     // clear of everything: stays
    [InlineData(100, 150, 286, 150)]     // on the stick: moved right, the shortest way out
    [InlineData(500, 560, 500, 482)]     // on the notice: moved down below it
    [InlineData(1200, 700, 1020, 640)]   // past the corner: pulled inside the screen
    [InlineData(200, 400, 366, 400)]     // on the mission list: moved right of it
    public void A_bubble_is_moved_off_the_hud_as_little_as_it_takes(float x, float y, float ex, float ey)
    {
        var at = BubblePlacement.Place(new ScreenRect(x, y, 260, 80), Screen, Hud);
        Assert.Equal(new Vector2(ex, ey), at);
        var placed = new ScreenRect(at.X, at.Y, 260, 80);
        foreach (var r in Hud)
            Assert.False(placed.X < r.X + r.Width && r.X < placed.X + placed.Width && placed.Y < r.Y + r.Height && r.Y < placed.Y + placed.Height);
    }

    [Fact]
    public void Where_no_shift_clears_the_hud_the_bubble_stays_inside_the_screen()
    {
        var wall = new List<ScreenRect> { new(0, 0, 1280, 720) };
        Assert.Equal(new Vector2(1020, 0), BubblePlacement.Place(new ScreenRect(1100, -30, 260, 80), Screen, wall));
    }

    // A carried pet's bubble and the other pet's just behind it used to land on the same spot.
    [Fact]
    public void Bubbles_placed_one_after_another_keep_off_each_other_and_off_the_hud()
    {
        var avoid = new List<ScreenRect>(Hud);
        var bubbles = new[] { new ScreenRect(476, 466, 328, 100), new ScreenRect(431, 429, 300, 92), new ScreenRect(600, 300, 260, 80) };
        var placed = new List<ScreenRect>();
        foreach (var b in bubbles)
        {
            var at = BubblePlacement.PlaceAmong(b, Screen, avoid);
            var r = new ScreenRect(at.X, at.Y, b.Width, b.Height);
            foreach (var other in placed.Concat(Hud))
                Assert.False(r.X < other.X + other.Width && other.X < r.X + r.Width && r.Y < other.Y + other.Height && other.Y < r.Y + r.Height,
                    $"the bubble at {at} overlaps {other.X},{other.Y} {other.Width}x{other.Height}");
            placed.Add(r);
        }
        // The first keeps its own spot; each only moves for what was placed before it.
        Assert.Equal(new Vector2(476, 466), new Vector2(placed[0].X, placed[0].Y));
        Assert.Equal(Hud.Count + bubbles.Length, avoid.Count);
    }
}
