/*
 * Runs the game's loaders on damaged input and sorts each outcome into accepted, rejected or
 * crashed. The constructor copies the assets to a temporary folder, reads the corpus from there
 * and plays a short game to get a real checkpoint. Run then calls RunOne for each index: Input
 * derives the bytes, one of the Run methods for the target tries them, and its return value is
 * null or the description of a crash. All inputs share one game session and one log, so each
 * method puts back the files it needs intact. A watchdog thread stops the process when an input
 * does not end.
 */
using System.Diagnostics;
using System.Text;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Fuzz;

/// <summary>
/// The order matters: Input picks the target by index modulo the number of values, so adding or
/// moving one changes which input an index stands for.
/// </summary>
public enum FuzzTarget { Scene, Prefab, Clip, TextTable, Sound, Settings, Checkpoint }

/// <summary>What one target saw.</summary>
public sealed class TargetStats
{
    /// <summary>
    /// An input that comes back from RunOne counts once as accepted, rejected or crashed. Hangs are
    /// counted on top of that, so a slow input appears twice.
    /// </summary>
    public long Inputs, Accepted, Rejected, Crashes, Hangs;
    public double SlowestMs;
}

/// <summary>Feeds mutations of the shipped scenes, prefabs, clips, text table, sounds, a settings
/// file and a played checkpoint to the game's own loaders. Input number i of seed s is always the same bytes, so a crash is
/// replayed with <c>--replay i</c>. A crash is any exception that escapes a loader (or a scene that
/// loaded and then failed in its first frames); a rejection is a fault the loader reported itself.</summary>
public sealed class Fuzzer : IDisposable
{
    /// <summary>Frames a mutated scene that loads is run for.</summary>
    public const int FramesPerScene = 20;
    /// <summary>An input that takes longer counts as a hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    private static readonly FuzzTarget[] AllTargets = Enum.GetValues<FuzzTarget>();
    private readonly string _work, _assets, _config;
    private readonly string? _saveDir;
    /// <summary>
    /// The session and RunScene use the same loader, so a mutated file is read just as the game
    /// reads it.
    /// </summary>
    private readonly SceneFileLoader _loader = GameScenes.Loader;
    private readonly GameLog _log = new() { ErrorOut = null, Capture = false };
    private readonly GameSession _host;
    /// <summary>
    /// Base files by target, held in memory, so a mutated file on disk never becomes the base of a
    /// later input.
    /// </summary>
    private readonly Dictionary<FuzzTarget, List<(string Path, byte[] Bytes)>> _corpus = new();
    /// <summary>
    /// Contents of the scene, prefab, clip and text files, handed to the mutator with each input.
    /// Sounds are left out.
    /// </summary>
    private readonly List<byte[]> _allFiles = new();
    /// <summary>
    /// Error lines logged since RunOne last set it to zero; the text table and settings runs judge
    /// by it whether the input was accepted.
    /// </summary>
    private int _errors;
    private readonly Thread _watchdog;
    /// <summary>
    /// Stopwatch ticks at which the current input began, 0 between inputs. The watchdog reads it
    /// from its own thread, hence the Interlocked calls.
    /// </summary>
    private long _startedTicks;
    private volatile bool _stop;
    /// <summary>
    /// Target, seed and index of the current input, used in file names and in the watchdog's
    /// message.
    /// </summary>
    private string _current = "";
    private byte[] _currentBytes = [];

    public Dictionary<FuzzTarget, TargetStats> Stats { get; } = AllTargets.ToDictionary(t => t, _ => new TargetStats());

    /// <param name="saveDir">where crashing and hanging inputs are written (null: nowhere)</param>
    public Fuzzer(string? saveDir = null)
    {
        _saveDir = saveDir;
        _work = Directory.CreateTempSubdirectory("gubbo-fuzz-").FullName;
        _assets = Path.Combine(_work, "assets");
        _config = Path.Combine(_work, "config");
        var shipped = AssetStore.FindRoot();
        // Scene and prefab runs overwrite files, so they work on this copy and leave the shipped
        // assets alone.
        foreach (var dir in new[] { "scenes", "anims", "resources", "sounds", "pictures" })
            CopyTree(Path.Combine(shipped, dir), Path.Combine(_assets, dir));
        Directory.CreateDirectory(_config);
        Add(FuzzTarget.Scene, Path.Combine(_assets, "scenes"), "*.yaml", SearchOption.TopDirectoryOnly);
        Add(FuzzTarget.Prefab, Path.Combine(_assets, "scenes", "prefabs"), "*.yaml", SearchOption.TopDirectoryOnly);
        Add(FuzzTarget.Clip, Path.Combine(_assets, "anims"), "*.yaml", SearchOption.AllDirectories);
        Add(FuzzTarget.TextTable, Path.Combine(_assets, "resources"), "*.txt", SearchOption.AllDirectories);
        Add(FuzzTarget.Sound, Path.Combine(_assets, "sounds"), "*.wav", SearchOption.AllDirectories);
        // The path is only a label here; RunSettings writes to the store's own file name.
        _corpus[FuzzTarget.Settings] =
        [
            ("settings.json", "{\n  \"lang\": \"zh\",\n  \"soundSwtich\": 1,\n  \"voiceSwtich\": 0,\n  \"mouseSensitivity\": 100,\n  \"invertLook\": 0,\n  \"fieldOfView\": 70,\n  \"fullscreen\": 0,\n  \"masterVolume\": 80,\n  \"pauseOnFocusLoss\": 1,\n  \"channel\": \"taptap\"\n}"u8.ToArray()),
        ];
        // This is a static setting, so it holds for each store made in the process from here on;
        // waiting between retries would slow the run.
        SettingsStore.RetryDelayMs = 0;
        _log.LineWritten += l => { if (l.Kind == "error") _errors++; };
        _host = new GameSession(new HostOptions { AssetsRoot = _assets, ConfigDirectory = _config, Seed = 1, Log = _log }, _loader);
        // Needs the session from the line above, because the bytes come from playing the game.
        _corpus[FuzzTarget.Checkpoint] = [("checkpoint.json", PlayedCheckpoint())];
        _watchdog = new Thread(Watch) { IsBackground = true, Name = "fuzz watchdog" };
        _watchdog.Start();
    }

    private void Add(FuzzTarget t, string dir, string pattern, SearchOption option)
    {
        var list = new List<(string, byte[])>();
        // Files are picked by position in this list, and the order of a directory listing differs
        // between systems. The ordinal sort keeps an index tied to the same file.
        foreach (var f in Directory.GetFiles(dir, pattern, option).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(f);
            list.Add((f, bytes));
            if (t != FuzzTarget.Sound) _allFiles.Add(bytes);
        }
        _corpus[t] = list;
    }

    private static void CopyTree(string from, string to)
    {
        // A missing folder is passed over here, but Add still throws for the folders it lists.
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>The target and bytes of input <paramref name="index"/> of <paramref name="seed"/>.</summary>
    public (FuzzTarget Target, string BasePath, byte[] Bytes) Input(int seed, long index)
    {
        // All random choices of an input come from this one generator, so the order of the draws
        // is part of what makes an input repeatable.
        var rng = new Random(Mix(seed, index));
        // With seven targets index 9 gives 2, a clip. The index must not be negative.
        var target = AllTargets[(int)(index % AllTargets.Length)];
        var files = _corpus[target];
        var (path, bytes) = files[rng.Next(files.Count)];
        var mutated = target == FuzzTarget.Sound ? Mutator.MutateRiff(bytes, rng, _allFiles) : Mutator.Mutate(bytes, rng, _allFiles);
        return (target, path, mutated);
    }

    // A fixed mix (HashCode differs from process to process): the same input in every run and worker.
    private static int Mix(int seed, long index)
    {
        // The seed sits above bit 40 and the index below, so seed 1 with index 5 starts as 2^40 +
        // 5 and different pairs stay apart for ordinary values.
        ulong z = ((ulong)(uint)seed << 40) ^ (ulong)index;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        // Keeps the low 31 bits, so the result is never negative.
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    /// <summary>Runs inputs [first, first + count) of <paramref name="seed"/>.</summary>
    public void Run(int seed, long first, long count, Action<string>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var lastReport = TimeSpan.Zero;
        for (long i = first; i < first + count; i++)
        {
            RunOne(seed, i);
            // Checked between inputs, so a slow input delays the report past the 30 seconds.
            if (progress != null && clock.Elapsed - lastReport > TimeSpan.FromSeconds(30))
            {
                lastReport = clock.Elapsed;
                progress($"{i - first + 1}/{count} inputs, {Stats.Values.Sum(s => s.Crashes)} crashes, {clock.Elapsed.TotalSeconds:0} s");
            }
        }
    }

    public void RunOne(int seed, long index)
    {
        var (target, basePath, bytes) = Input(seed, index);
        var stats = Stats[target];
        stats.Inputs++;
        // Name and bytes are set before the start time, so that the watchdog sees the right input
        // once it sees a time.
        _current = $"{target}-{seed}-{index}";
        _currentBytes = bytes;
        _errors = 0;
        var watch = Stopwatch.StartNew();
        Interlocked.Exchange(ref _startedTicks, Stopwatch.GetTimestamp());
        string? crash;
        bool accepted = false;
        try
        {
            crash = target switch
            {
                FuzzTarget.Scene => RunScene(basePath, bytes, null, out accepted),
                FuzzTarget.Prefab => RunScene(basePath, bytes, basePath, out accepted),
                FuzzTarget.Clip => RunClip(basePath, bytes, out accepted),
                FuzzTarget.TextTable => RunTextTable(bytes, out accepted),
                FuzzTarget.Sound => RunSound(bytes, out accepted),
                FuzzTarget.Checkpoint => RunCheckpoint(bytes, out accepted),
                _ => RunSettings(bytes, out accepted),
            };
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // An exception that gets this far was not handled by the loader. OutOfMemoryException
            // is not caught and ends the run.
            crash = ex.ToString();
        }
        finally
        {
            // Clears the time on each way out, so the watchdog does not count the pause until the
            // next input.
            Interlocked.Exchange(ref _startedTicks, 0);
        }
        double ms = watch.Elapsed.TotalMilliseconds;
        stats.SlowestMs = Math.Max(stats.SlowestMs, ms);
        // Only an input that has returned gets here; one that never returns is left to Watch.
        if (ms > HangLimit.TotalMilliseconds)
        {
            stats.Hangs++;
            Save("hang", bytes, $"{ms:0} ms");
        }
        // The crash is looked at first, because a scene can set accepted and then fail while it
        // runs.
        if (crash != null)
        {
            stats.Crashes++;
            Save("crash", bytes, crash);
        }
        else if (accepted) stats.Accepted++;
        else stats.Rejected++;
    }

    // A scene file, or a prefab, in place of the shipped one; the scene that uses it is loaded and,
    // when it loads, run for a few frames.
    private string? RunScene(string basePath, byte[] bytes, string? prefab, out bool accepted)
    {
        accepted = false;
        string scenePath = basePath;
        string sceneName = Path.GetFileNameWithoutExtension(basePath);
        if (prefab != null)
        {
            // A prefab is tested through a scene that uses it: MenuScene when its text names the
            // prefab, otherwise GameScene.
            string rel = "prefabs/" + Path.GetFileName(prefab);
            var menu = File.ReadAllText(Path.Combine(_assets, "scenes", "MenuScene.yaml"));
            sceneName = menu.Contains(rel, StringComparison.Ordinal) ? "MenuScene" : "GameScene";
            scenePath = Path.Combine(_assets, "scenes", sceneName + ".yaml");
        }
        var original = File.ReadAllBytes(basePath);
        // The mutated bytes go to the real path because the loader opens files itself, and a
        // prefab is reached only through its scene.
        File.WriteAllBytes(basePath, bytes);
        try
        {
            Scene scene;
            try { scene = _loader.LoadFile(_host.Host, scenePath); }
            catch (SceneLoadException ex)
            {
                // A refusal is fine, but its report is checked too: over 600 characters, or no
                // line and no message, counts as a crash.
                foreach (var e in ex.Errors)
                {
                    if (e.ToString().Length > 600) return $"fault report too long: {e.ToString()[..200]}";
                    if (e.Line == 0 && e.Message.Length == 0) return "fault report without a message";
                }
                return null;
            }
            // Set before the scene runs: loading decides acceptance, and whatever goes wrong
            // afterwards is a crash.
            accepted = true;
            _host.Host.Run(scene);
            _host.Step(FramesPerScene);
            return null;
        }
        finally
        {
            // Restored even after an exception, since later inputs load this file as part of their
            // scenes.
            File.WriteAllBytes(basePath, original);
        }
    }

    private static string? RunClip(string basePath, byte[] bytes, out bool accepted)
    {
        var clip = AnimationClip.Parse(Text(bytes), "anims/" + Path.GetFileName(basePath), out string? error);
        accepted = clip != null;
        // A clip may be refused, but only with an error text to go with it.
        if (clip == null && string.IsNullOrEmpty(error)) return "clip refused without a message";
        if (error is { Length: > 600 }) return $"fault report too long: {error[..200]}";
        return null;
    }

    private string? RunTextTable(byte[] bytes, out bool accepted)
    {
        var table = new LocalizationManager(Text(bytes), _log);
        // The constructor reports faults through the log, so no error line since the start of the
        // input means that the table was accepted.
        accepted = _errors == 0;
        foreach (var key in table.dic1.Keys) if (table.dic2[key] == null) return $"key '{key}' has no English text";
        return null;
    }

    private static string? RunSound(byte[] bytes, out bool accepted)
    {
        float length = AudioClip.ReadWavLength(new MemoryStream(bytes), out string? fault);
        accepted = fault == null;
        // Checked even when a fault was reported: the length must be a usable number in both
        // cases.
        if (!float.IsFinite(length) || length < 0f) return $"length {length}";
        return null;
    }

    private string? RunSettings(byte[] bytes, out bool accepted)
    {
        string file = Path.Combine(_config, SettingsStore.FileName);
        File.WriteAllBytes(file, bytes);
        var store = new SettingsStore(_config, _log);
        // Has to be read before the writes below, which could log errors of their own.
        accepted = _errors == 0;
        store.SetString("lang", "en");
        store.SetInt("soundSwtich", 0);
        // Errors from the damaged input are already counted, so only new ones speak against the
        // file just saved.
        int before = _errors;
        var again = new SettingsStore(_config, _log);
        if (_errors != before) return "a saved settings file reads as damaged";
        // The default of 1 differs from the saved 0, so a lost value cannot pass for a kept one.
        if (again.GetString("lang") != "en" || again.GetInt("soundSwtich", 1) != 0) return "a saved setting was lost";
        return null;
    }

    // A real checkpoint: the start of the second mission after a portion was eaten and a door opened.
    private byte[] PlayedCheckpoint()
    {
        _host.Load("GameScene");
        _host.Step(2);
        var gm = GameManager.instance!;
        // A missing object skips its step without an error, so renaming it in the scene makes the
        // checkpoint poorer but does not stop the fuzzer.
        _host.Scene!.Find("House/Kitchen/Food1")?.Destroy();
        _host.Scene.Find("House/LivingRoom/MainDoor/Hinge/Leaf")?.GetComponent<Door>()?.ChangeDoorState();
        gm.smallGubbo!.canEatNum = 2;
        _host.Step(30);
        // The change of mission is what has to leave a checkpoint on disk; without the file the
        // read below throws and the constructor fails.
        gm.ChangeTarget(TargetStage.Day1_Mession2);
        return File.ReadAllBytes(Checkpoint.PathIn(_config));
    }

    // A checkpoint in place of the saved one: read by the menu and, when it reads, continued. It must be
    // put back or refused (set aside, back on the menu), never half-done or a crash.
    private string? RunCheckpoint(byte[] bytes, out bool accepted)
    {
        accepted = false;
        string file = Checkpoint.PathIn(_config);
        // Removes checkpoints set aside by earlier inputs, so they do not pile up in the folder.
        foreach (var f in Directory.GetFiles(_config, Checkpoint.FileName + ".bad*")) File.Delete(f);
        File.WriteAllBytes(file, bytes);
        var cp = Checkpoint.Load(_config, _log);
        // Load has to move an unreadable file away. If it is still there the input is a crash,
        // otherwise a plain rejection.
        if (cp == null) return File.Exists(file) ? "a checkpoint that cannot be read was not set aside" : null;
        // Set before the scene loads, because the game manager takes the checkpoint from this
        // static field.
        GameManager.PendingRestore = cp;
        _host.Load("GameScene");
        // Gives the game a few frames to finish the restore, or to refuse it and go back to the
        // menu.
        _host.Step(3);
        // Static as well, so a message from this input is cleared before the next one.
        GameManager.RestoreProblem = null;
        var gm = GameManager.instance;
        // Put back means three things together: the game scene is open, its manager is alive, and
        // the mission is the one in the checkpoint.
        accepted = _host.Scene?.Name == "GameScene" && gm.Exists() && gm.nowTarget == cp.Mission;
        if (!accepted && _host.Scene?.Name != "MenuScene") return "a checkpoint was neither put back nor refused";
        if (!accepted && File.Exists(file)) return "a refused checkpoint was not set aside";
        return null;
    }

    private static string Text(byte[] bytes)
    {
        // Bytes that are not valid UTF-8 become replacement characters instead of an exception,
        // and a byte order mark can switch the encoding.
        using var r = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return r.ReadToEnd();
    }

    private void Save(string kind, byte[] bytes, string why)
    {
        if (_saveDir == null) return;
        Directory.CreateDirectory(_saveDir);
        // Seed 1 with index 9 gives crash-Clip-1-9.bin for the bytes and a .txt beside it for the
        // reason.
        string stem = Path.Combine(_saveDir, $"{kind}-{_current}");
        File.WriteAllBytes(stem + ".bin", bytes);
        File.WriteAllText(stem + ".txt", why);
    }

    // An input still running after a minute will not end: it is saved and the process stops, so the
    // script reports it instead of waiting for ever.
    private void Watch()
    {
        while (!_stop)
        {
            Thread.Sleep(200);
            long started = Interlocked.Read(ref _startedTicks);
            // A start time of 0 means that no input is running.
            if (started != 0 && Stopwatch.GetElapsedTime(started) > TimeSpan.FromMinutes(1))
            {
                Console.Error.WriteLine($"fuzz: input {_current} has run for a minute; stopping");
                Save("stuck", _currentBytes, "ran for a minute");
                // Ends the whole process from this thread, because the stuck one cannot be made to
                // return; code 3 tells the calling script.
                Environment.Exit(3);
            }
        }
    }

    public void Dispose()
    {
        // The watchdog sees this at its next wake-up, within about 200 ms; as a background thread
        // it does not hold up the exit.
        _stop = true;
        // The session goes before the folder, because it works on the files in there.
        _host.Dispose();
        GameScenes.ForgetManagers();
        try { Directory.Delete(_work, true); } catch (IOException) { }
    }
}
