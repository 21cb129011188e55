namespace Gubbo.Platform;

/// <summary>Loads scenes by name and steps them frame by frame. The same host runs with a window
/// (the desktop loop feeds input and draws after each frame) or headless (tests, CLI, autoplay).</summary>
public sealed class GameHost
{
    private string? _pendingScene;

    public GameHost(HostOptions options)
    {
        Log = options.Log ?? new GameLog();
        Log.BindClock(() => Time.SceneTime);
        Assets = new AssetStore(options.AssetsRoot ?? AssetStore.FindRoot(), Log);
        Store = new SettingsStore(options.ConfigDirectory ?? SettingsStore.DefaultDirectory(
            options.AppName ?? throw new ArgumentException("the host needs a config directory or an app name")), Log);
        Bridge = new PublisherBridge(Log, options.Channel ?? "");
        Random = new GameRandom(options.Seed);
        Audio = options.Audio ?? new RecordingAudioBackend();
        SceneLoader = options.SceneLoader;
        Acts = new ToolActs(this);
    }

    public Clock Time { get; } = new();
    public GameLog Log { get; }
    public AssetStore Assets { get; }
    public SettingsStore Store { get; }
    public PublisherBridge Bridge { get; }
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public IAudioBackend Audio { get; set; }
    /// <summary>A tool's direct acts on the game (they are recorded with the input).</summary>
    public ToolActs Acts { get; }
    /// <summary>Reads or writes the input around each frame (a recording, a replay); null for none.</summary>
    public IInputTap? InputTap { get; set; }
    /// <summary>Frames begun so far; the frame running now has index <c>Step - 1</c>.</summary>
    public int Step { get; private set; }
    /// <summary>Builds a scene (not yet begun) from its name; set by the scene file loader.</summary>
    public Func<GameHost, string, Scene>? SceneLoader { get; set; }

    public Scene? Scene { get; private set; }
    /// <summary>Raised after a scene has been loaded and begun.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after every frame (autoplay and tooling hook here).</summary>
    public event Action? FrameDone;

    /// <summary>The game asked to end the program (the menu's quit button); whoever runs the frames
    /// stops after the current one.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Event("quit", "");
    }

    /// <summary>Loads a scene by name at the end of the current frame (at once when no frame runs).</summary>
    public void LoadScene(string name)
    {
        if (_inFrame) _pendingScene = name;
        else SwapScene(name);
    }

    /// <summary>Runs an already built scene (tests that build scenes in code).</summary>
    public Scene Run(Scene scene)
    {
        Scene?.Unload();
        Time.ResetScene();
        Scene = scene;
        scene.Begin();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private bool _inFrame;
    private string? _deferredScene;

    /// <summary>With a window, a scene load asked for during a frame waits until that frame has been
    /// drawn, so what the frame showed (a loading notice) reaches the screen.</summary>
    public bool DrawBeforeSceneSwap { get; set; }

    /// <summary>A scene load waits for the frame just stepped to be drawn; the next frame does it.</summary>
    public bool SceneSwapWaiting => _deferredScene != null;

    /// <summary>One frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        if (Scene == null) return;
        if (_deferredScene != null)
        {
            var deferred = _deferredScene;
            _deferredScene = null;
            SwapScene(deferred);
        }
        int step = Step++;
        InputTap?.BeforeFrame(this, step);
        // Asked anew each frame by whoever waits for a key, so a page that closes cannot leave the keys off.
        Input.WantsKey = false;
        _inFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);
            Scene.Frame(Time.TakeFixedSteps(), Time.DeltaTime);
            Audio.Update(Time.UnscaledDeltaTime);
        }
        finally
        {
            _inFrame = false;
            Input.Actions.EndFrame();
            Input.CapturedKey = InputKey.None;
        }
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            if (DrawBeforeSceneSwap) _deferredScene = name;
            else SwapScene(name);
        }
        InputTap?.AfterFrame(this, step);
        FrameDone?.Invoke();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Frames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame(delta);
    }

    /// <summary>Steps until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds, float delta = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Frames(n, delta);
    }

    private void SwapScene(string name)
    {
        if (SceneLoader == null) throw new InvalidOperationException("no scene loader set");
        var next = SceneLoader(this, name);
        Log.Event("scene", name);
        Run(next);
    }

    public void Shutdown()
    {
        Scene?.Unload();
        Scene = null;
        Audio.Dispose();
    }
}

public sealed class HostOptions
{
    public string? AssetsRoot { get; init; }
    /// <summary>Where the settings file lives; null takes the user's config folder named after <see cref="AppName"/>.</summary>
    public string? ConfigDirectory { get; init; }
    /// <summary>The folder name under the user's config directory.</summary>
    public string? AppName { get; init; }
    public string? Channel { get; init; }
    public int? Seed { get; init; }
    public GameLog? Log { get; init; }
    public IAudioBackend? Audio { get; init; }
    public Func<GameHost, string, Scene>? SceneLoader { get; init; }
}
