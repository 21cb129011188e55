using System.Diagnostics;
using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gubbo.Desktop;

/// <summary>One open window with its renderers, font, sound and input.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly GameHost _host;
    private readonly CliOptions _options;
    private readonly SceneWalk _walk = new();
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly SceneRenderer _renderer;
    public SceneRenderer Renderer => _renderer;
    internal SceneWalk Walk => _walk;
    public DesktopInput Input => _input;
    public FontAtlas Font => _font;
    internal IReadOnlyList<Label> OverflowingLabels => _ui.Overflowing;
    private readonly FrameTimings _timings = new();
    public FrameTimings Timings => _timings;
    private readonly UiRenderer _ui;
    private readonly DesktopInput _input;
    private readonly LiveDesktopOptions _settings;
    private readonly RaylibAudioBackend _audio;
    private Scene? _scene;
    private bool _fullscreen;
    // The stored value the window last followed: a change there (a settings screen) toggles it.
    private bool _storedFullscreen;
    private int _windowedW, _windowedH;

    /// <summary>Frames are stepped by a fixed 1/60 s (screenshots and benchmarks are reproducible).</summary>
    public bool FixedStep { get; set; }

    private GameWindow(GameHost host, CliOptions options)
    {
        _host = host;
        _options = options;
        _settings = new LiveDesktopOptions(host.Store);
        _textures = new TextureCache(host.Assets, host.Log);
        var glyphs = GlyphCollector.StartupSet(host.Assets.Root, typeof(GameScenes).Assembly, host.Log);
        _font = new FontAtlas(host.Assets.FullPath(WindowApp.FontFile), glyphs, host.Log);
        _renderer = new SceneRenderer(_textures, host.Log, _timings);
        _ui = new UiRenderer(_font, _textures);
        _input = new DesktopInput(host, KeyMap.Of(host.Store, host.Log));
        _audio = new RaylibAudioBackend(host.Assets, host.Log);
        var previous = host.Audio;
        _audio.TakeOver(previous, host.Scene);
        host.Audio = _audio;
        if (!ReferenceEquals(previous, _audio)) previous.Dispose();
        _windowedW = options.Width;
        _windowedH = options.Height;
        // Recordings count frames of 1/60 s, so that a replay runs exactly the same frames.
        FixedStep = options.Frames.HasValue || options.Screenshot != null || options.Autoplay || host.InputTap != null;
        // A loading notice shown by the frame that asks for a scene reaches the screen first.
        // (A replay keeps what its recording did.)
        if (host.InputTap is not InputReplay) host.DrawBeforeSceneSwap = true;
    }

    /// <summary>Opens the window; null (after a log line) when no window can be opened.</summary>
    public static GameWindow? Open(GameHost host, CliOptions options, bool uncapped = false)
    {
        if (!DisplayReachable(out string why, out var probe))
        {
            host.Log.Error($"window: cannot open a window: {why}");
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool tooling = options.Frames.HasValue || options.Screenshot != null || uncapped;
        var flags = ConfigFlags.ResizableWindow;
        if (!tooling) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        using (probe) Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), WindowApp.Title);
        if (!Raylib.IsWindowReady())
        {
            host.Log.Error("window: cannot open a window (is a display available?)");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(host);
        var w = new GameWindow(host, options) { FrameTime = tooling ? 0 : 1.0 / 60.0 };
        w._storedFullscreen = w._settings.Fullscreen;
        if (options.Fullscreen || (!tooling && w._settings.Fullscreen)) w.SetFullscreen(true);
        return w;
    }

    private static unsafe void SetIcon(GameHost host)
    {
        if (!host.Assets.Exists(WindowApp.IconFile))
        {
            host.Log.Error($"{WindowApp.IconFile}: picture not found");
            return;
        }
        var icon = Raylib.LoadImage(host.Assets.FullPath(WindowApp.IconFile));
        if (!Raylib.IsImageValid(icon))
        {
            host.Log.Error($"{WindowApp.IconFile}: picture cannot be read");
            return;
        }
        // Window icons travel in one X request, which cannot hold a 256x256 picture: taskbars get the
        // sizes they draw.
        var sizes = stackalloc Raylib_cs.Image[2];
        for (int i = 0; i < 2; i++)
        {
            sizes[i] = Raylib.ImageCopy(icon);
            Raylib.ImageResize(&sizes[i], 64 >> i, 64 >> i);
        }
        Raylib.SetWindowIcons(sizes, 2);
        for (int i = 0; i < 2; i++) Raylib.UnloadImage(sizes[i]);
        Raylib.UnloadImage(icon);
    }

    // raylib crashes when its platform layer fails to start, so look for the X server first, then
    // connect to it (the connection is held until raylib has its own).
    private static bool DisplayReachable(out string why, out XDisplayProbe? probe)
    {
        probe = null;
        if (!SocketPresent(out why)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        probe = XDisplayProbe.Connect(Environment.GetEnvironmentVariable("DISPLAY")!, out why);
        return probe != null;
    }

    private static bool SocketPresent(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "no display (DISPLAY is not set)";
            return false;
        }
        int colon = display.LastIndexOf(':');
        if (colon < 0) { why = $"DISPLAY '{display}' is not a display name"; return false; }
        string hostPart = display[..colon];
        if (hostPart.Length > 0 && hostPart != "unix" && hostPart != "localhost") return true;
        string number = display[(colon + 1)..].Split('.')[0];
        if (hostPart == "localhost") return true;
        if (File.Exists($"/tmp/.X11-unix/X{number}") || Directory.Exists($"/tmp/.X11-unix/X{number}")) return true;
        // Abstract sockets leave no file; a lock file still shows a running server.
        if (File.Exists($"/tmp/.X{number}-lock")) return true;
        why = $"display {display} is not running";
        return false;
    }

    public int Loop(LoopHooks? hooks = null)
    {
        int frames = 0;
        int target = _options.Frames ?? (_options.Screenshot != null ? 1 : int.MaxValue);
        long last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested)
        {
            long now = Stopwatch.GetTimestamp();
            float dt = FixedStep ? 1f / 60f : frames == 0 ? 0f : (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            bool lastFrame = frames + 1 >= target;
            Step(dt, lastFrame ? _options.Screenshot : hooks?.ShotRequest?.Invoke());
            if (frames == 0) LogFirstFrame();
            frames++;
            if (frames >= target || hooks?.StopWhen?.Invoke() == true) break;
        }
        Present();
        return 0;
    }

    private void LogFirstFrame()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _host.Log.Info($"first frame {ms:0} ms");
    }

    /// <summary>Shortest time between two frames (the frame-rate cap); 0 runs uncapped.</summary>
    public double FrameTime { get; set; }

    // A frame drawn and handed to GL but not shown yet.
    private bool _pending;
    internal bool FramePending => _pending;
    private int _steps;

    /// <summary>One frame: input, game step, drawing (and a screenshot of it when asked).
    /// A software renderer rasterises a frame on its own threads after it is handed over. When there is
    /// time to spare before the next frame the frame is shown at once and the loop waits; when there is
    /// not, it is shown during the next step, after that step's game logic and scene walk have run
    /// alongside the rasteriser.</summary>
    public void Step(float dt, string? screenshot = null)
    {
        long began = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
        Shortcuts();
        // A replay writes the input itself.
        if (_host.InputTap is not InputReplay) _input.BeforeFrame(_settings);
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        _host.Frame(dt);
        _timings.GameBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        _timings.Game += Stopwatch.GetTimestamp() - t0;
        if (!ReferenceEquals(_host.Scene, _scene))
        {
            _scene = _host.Scene;
            _ui.Reset();
            _audio.Prune();
        }
        long t1 = Stopwatch.GetTimestamp();
        double c1 = _timings.MeasureCpu ? ThreadCpu.Microseconds() : 0;
        var cam = Prepare();
        if (_timings.MeasureCpu) _timings.WalkCpu += ThreadCpu.Microseconds() - c1;
        long t2 = Stopwatch.GetTimestamp();
        Present();
        long t3 = Stopwatch.GetTimestamp();
        Draw(cam);
        if (screenshot != null) Screenshot(screenshot);
        Rlgl.DrawRenderBatchActive();
        DirectGl.Flush();
        _pending = true;
        long t4 = Stopwatch.GetTimestamp();
        _timings.Walk += t2 - t1;
        _timings.Draw += t4 - t3 + t2 - t1;
        _timings.Present += t3 - t2;
        double spent = (t4 - began) / (double)Stopwatch.Frequency;
        // The first frame, and one that asks for a scene load, reach the screen before anything else runs.
        if (_steps++ == 0 || _host.SceneSwapWaiting || (FrameTime > 0 && spent < FrameTime))
        {
            long p0 = Stopwatch.GetTimestamp();
            Present();
            _timings.Present += Stopwatch.GetTimestamp() - p0;
            double left = FrameTime - (Stopwatch.GetTimestamp() - began) / (double)Stopwatch.Frequency;
            if (left > 0) Raylib.WaitTime(left);
        }
    }

    /// <summary>Shows the frame handed over last, once it is rasterised.</summary>
    public void Present()
    {
        if (!_pending) return;
        _pending = false;
        Raylib.SwapScreenBuffer();
    }

    private string? _shownTitle;

    private Gubbo.Platform.Camera? Prepare()
    {
        var scene = _host.Scene;
        if (scene == null) return null;
        _walk.Collect(scene);
        var cam = scene.MainCamera;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (cam != null) _renderer.Prepare(_walk, scene, cam, screen);
        _ui.Prepare(_walk, cam, screen);
        if (_host.Input.KeyHint is { } hint) _ui.PrepareHint(hint, screen);
        var title = KeyHints.WindowTitle;
        if (!ReferenceEquals(title, _shownTitle))
        {
            _shownTitle = title;
            Raylib.SetWindowTitle(title);
        }
        return cam;
    }

    private void Draw(Gubbo.Platform.Camera? cam)
    {
        Raylib.BeginDrawing();
        var scene = _host.Scene;
        if (scene == null)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        var bg = cam?.Background ?? new Gubbo.Platform.Color(0.1f, 0.1f, 0.12f, 1f);
        DirectGl.Clear(new RColor(SceneRenderer.ToByte(bg.R), SceneRenderer.ToByte(bg.G), SceneRenderer.ToByte(bg.B), (byte)255));
        long t0 = Stopwatch.GetTimestamp();
        if (cam != null) _renderer.Draw(_walk);
        _timings.World += Stopwatch.GetTimestamp() - t0;
        _ui.Draw();
    }

    private void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(img, full)) _host.Log.Error($"{full}: screenshot could not be written");
        else _host.Log.Info($"screenshot {full}");
        Raylib.UnloadImage(img);
    }

    private void Shortcuts()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            bool on = !_fullscreen;
            DesktopOptions.Fullscreen.Write(_host.Store, on ? 1 : 0);
            SetFullscreen(on);
            _storedFullscreen = _settings.Fullscreen;
        }
        if (_settings.Fullscreen != _storedFullscreen) SetFullscreen(_settings.Fullscreen);
        _storedFullscreen = _settings.Fullscreen;
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        // The frame waiting to be shown was drawn for the old size.
        Present();
        if (on) { _windowedW = Raylib.GetScreenWidth(); _windowedH = Raylib.GetScreenHeight(); }
        // Borderless at the desktop's resolution: no mode switch, and text stays sharp.
        Raylib.ToggleBorderlessWindowed();
        if (!on) Raylib.SetWindowSize(_windowedW, _windowedH);
        _fullscreen = on;
    }

    public void Dispose()
    {
        _input.Release();
        _settings.Dispose();
        _audio.Dispose();
        _renderer.Dispose();
        _font.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }
}
