using Gubbo.Desktop.Tests.Window;
using Gubbo.Game;
using Gubbo.Platform;
using Raylib_cs;
using Xunit;

namespace Gubbo.Desktop.Tests.Input;

/// <summary>The window's gamepad path with a stand-in pad driver (no X server offers a gamepad):
/// plugging in and out while the menu runs, the buttons reaching the focus, and the ring on screen.</summary>
[Trait("Category", "Window")]
public sealed class GamepadWindowTests : IDisposable
{
    private sealed class FakePads : IPadDevice
    {
        public bool Connected;
        public readonly HashSet<GamepadButton> Down = new();
        public bool IsAvailable(int slot) => Connected && slot == 1;
        public string Name(int slot) => "Test Pad";
        public bool IsDown(int slot, GamepadButton button) => Down.Contains(button);
        public float Axis(int slot, GamepadAxis axis) => 0f;
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-padwin-").FullName;
    private readonly GameHost _host;
    private readonly GameWindow _window;
    private readonly FakePads _pads = new();

    public GamepadWindowTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1, Log = new GameLog { ErrorOut = null } });
        GameScenes.Install(_host);
        _host.LoadScene("MenuScene");
        _window = GameWindow.Open(_host, new CliOptions { Frames = 1 }) ?? throw new InvalidOperationException("window did not open");
        _window.Input.Pad.Device = _pads;
        Steps(5);
    }

    public void Dispose()
    {
        _window.Dispose();
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Steps(int n, string? shot = null)
    {
        for (int i = 0; i < n; i++) _window.Step(1f / 60f, i == n - 1 ? shot : null);
    }

    private void Tap(GamepadButton b)
    {
        _pads.Down.Add(b);
        Steps(3);
        _pads.Down.Remove(b);
        Steps(3);
    }

    private int PadLines(string word) => _host.Log.Lines.Count(l => l.Text.StartsWith("gamepad 1 " + word));

    private static int RingPixels(PngPixels img)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
                if (img.Rgb(x, y) is (110, 230, 255)) n++;
        return n;
    }

    [Fact]
    public void A_pad_plugged_in_and_out_logs_once_each_way_and_its_focus_ring_shows()
    {
        var menuInput = _host.Scene!.FindComponent<MenuInput>()!;
        string before = Path.Combine(_dir, "before.png");
        Steps(2, before);
        Assert.Equal(0, RingPixels(PngPixels.Read(before)));

        _pads.Connected = true;
        Steps(3);
        Assert.Equal(1, PadLines("connected: Test Pad"));
        Tap(GamepadButton.LeftFaceDown);
        Assert.True(_host.Input.GamepadLast);
        Assert.NotNull(menuInput.Focused);
        Assert.Equal(KeyHints.PanelPad, _host.Input.KeyHint);
        string ring = Path.Combine(_dir, "ring.png");
        Steps(2, ring);
        var keep = Environment.GetEnvironmentVariable("GUBBO_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(ring, Path.Combine(keep, "pad-focus.png"), true);
        Assert.True(RingPixels(PngPixels.Read(ring)) > 50, "no focus ring drawn");

        // Pulled out with a button held: one line, and nothing stays held.
        _pads.Down.Add(GamepadButton.RightFaceRight);
        Steps(2);
        Assert.True(_host.Input.Actions.LastFrame.Held != 0);
        _pads.Connected = false;
        Steps(3);
        Assert.Equal(1, PadLines("disconnected"));
        Assert.Equal(0UL, _host.Input.Actions.LastFrame.Held);
        _pads.Down.Clear();
        _pads.Connected = true;
        Steps(3);
        Assert.Equal(2, PadLines("connected"));
        Assert.Equal(1, PadLines("disconnected"));
    }
}
