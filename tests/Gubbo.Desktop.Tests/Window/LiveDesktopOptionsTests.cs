/*
 * Checks how LiveDesktopOptions turns stored integers into the values the window uses, and for how
 * long it follows the store. Both tests write through a SettingsStore in a temporary folder that
 * Dispose deletes, so a test never meets values left by another.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

public sealed class LiveDesktopOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-options-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(300, 3f)]
    [InlineData(25, 0.25f)]
    [InlineData(500, 1f)]   // out of the panel's range: the default, as the panel shows it
    [InlineData(5, 1f)]
    public void Sensitivity_reads_as_the_options_panel_shows_it(int stored, float factor)
    {
        var store = new SettingsStore(_dir);
        store.SetInt("mouseSensitivity", stored);
        using var options = new LiveDesktopOptions(store);
        // The stored number is a percentage, so 300 reads as 3 and 25 as 0.25, compared to four
        // decimals.
        Assert.Equal(factor, options.MouseSensitivity, 4);
    }

    [Fact]
    public void Follows_the_store_until_disposed()
    {
        var store = new SettingsStore(_dir);
        var options = new LiveDesktopOptions(store);
        Assert.False(options.Fullscreen);
        Assert.True(options.PauseOnFocusLoss);
        store.SetInt("fullscreen", 1);
        store.SetInt("pauseOnFocusLoss", 0);
        store.SetInt("invertLook", 1);
        Assert.True(options.Fullscreen);
        Assert.False(options.PauseOnFocusLoss);
        Assert.True(options.InvertLook);
        options.Dispose();
        // A change made after Dispose must not arrive, so Fullscreen keeps the true it took from
        // the earlier 1.
        store.SetInt("fullscreen", 0);
        Assert.True(options.Fullscreen);
    }
}
