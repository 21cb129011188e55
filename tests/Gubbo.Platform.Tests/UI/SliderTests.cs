/*
 * Checks how Slider turns touches and assigned values into a clamped value, a handle position and
 * change notifications. Build creates a slider with a handle, attaches a listener that logs values
 * and begins the scene, so the log also shows any call made at the start. The tests then drag, tap
 * or assign and compare the value, the handle and the log.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.UI;

public class SliderTests
{
    private static (UiFixture F, Slider Slider, RectTransform Handle, List<float> Seen) Build(float min = 0f, float max = 1f, float start = 0f, bool whole = false)
    {
        var f = new UiFixture();
        var obj = f.Widget("Volume", new(600, 300), new(400, 40));    // spans x 400..800
        var handle = f.Widget("Handle", new(600, 300), new(30, 40), parent: obj);
        var s = obj.AddComponent<Slider>();
        // Range and start value are set before the scene begins, since StartValue is expected to
        // be in effect right after Build.
        s.Min = min; s.Max = max; s.StartValue = start; s.WholeNumbers = whole;
        s.Handle = handle;
        var seen = new List<float>();
        s.AddListener(seen.Add);
        f.T.Begin();
        return (f, s, handle.GetComponent<RectTransform>()!, seen);
    }

    [Fact]
    public void Clicking_and_dragging_along_the_rect_sets_the_value_and_moves_the_handle()
    {
        var (f, s, handle, seen) = Build(min: 0f, max: 10f);
        using var _ = f;
        int bound = 0;
        s.OnValueChanged.AddListener(() => bound++);

        // The value follows the position along the rectangle: (500 - 400) / 400 = 0.25, times the
        // range of 10, gives 2.5.
        f.Press(0, 500, 300);
        Assert.Equal(2.5f, s.Value, 3);
        f.Move(0, 700, 310);
        f.Move(0, 2000, 310);      // past the right end: clamped to Max
        f.Release(0);

        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen);
        Assert.Equal(3, bound);
        Assert.Equal(1f, handle.AnchorMin.X, 3);
        Assert.Equal(1f, handle.AnchorMax.X, 3);
        Assert.Equal(800f, handle.ScreenRect().Center.X, 1);
    }

    /// <summary>
    /// Clamping turns -3 into Min, rounding turns 1.6 into 2, and NaN falls back to 0, the Min used
    /// here.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(1.6f, 2f)]
    [InlineData(float.NaN, 0f)]
    public void Values_are_clamped_and_rounded_for_whole_numbers(float set, float expected)
    {
        var (f, s, _, _) = Build(min: 0f, max: 4f, whole: true);
        using var _ = f;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Start_value_and_silent_sets_do_not_notify()
    {
        var (f, s, handle, seen) = Build(start: 0.25f);
        using var _ = f;
        Assert.Equal(0.25f, s.Value);
        Assert.Equal(0.25f, handle.AnchorMin.X, 3);
        s.SetValueWithoutNotify(0.5f);
        s.Value = 0.5f;           // unchanged: no call
        Assert.Empty(seen);
        s.Interactable = false;
        // If the slider were interactable, this tap would set 390 / 400 = 0.975, so an unchanged
        // 0.5 shows that it was ignored.
        f.Tap(790, 300);
        Assert.Equal(0.5f, s.Value);
    }
}
