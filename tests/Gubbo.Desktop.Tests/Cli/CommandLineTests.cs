/*
 * Drives the program's command line in-process and checks exit codes, output and the host it
 * leaves behind. The constructor writes a temporary assets folder with one valid scene, Room, and
 * one broken scene, Bad; Run points the program at it, collects both output streams and adds a
 * config folder inside it. Keep listens to HostCreated and stores the newest host in _host, so a
 * test can inspect it after Run returns. Exit codes seen here are 0 for success, 1 for a failed
 * run or scene, and 2 for bad options.
 */
using Gubbo.Desktop;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("gubbo-cli-").FullName;
    private GameHost? _host;

    public CommandLineTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        File.WriteAllText(Path.Combine(_assets, "scenes", "Room.yaml"),
            "objects:\n  - name: Lamp\n    components:\n      - type: ShapeRenderer\n        Shape: Sphere\n");
        File.WriteAllText(Path.Combine(_assets, "scenes", "Bad.yaml"),
            "objects:\n  - name: Lamp\n    components:\n      - type: Nope\n      - type: ShapeRenderer\n        Shape: Cube\n");
        Program.HostCreated += Keep;
    }

    /// <summary>
    /// Each new host replaces the one kept before, so _host belongs to the latest run that created
    /// one and is null until then.
    /// </summary>
    private void Keep(GameHost host) => _host = host;

    public void Dispose()
    {
        Program.HostCreated -= Keep;
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    /// <summary>
    /// The config folder goes at the end, so a bare option like "--scene" is followed by
    /// "--config-dir" rather than by nothing. The BadOptions cases without a value therefore rely
    /// on the parser not taking a word that starts with "--" as the value.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var all = args.Concat(new[] { "--config-dir", Path.Combine(_assets, "config") }).ToArray();
        int code = Program.Run(all, o, e, _assets);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Pairs of arguments and a part of the message they must give. Cases with /etc/passwd and /tmp
    /// count on that file and that folder existing, as on Unix-like systems, while
    /// /nonexistent-gubbo must be absent. Some options, like --clumsy alone or --replay with
    /// --seed, are listed for the partner they lack or clash with.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["stray"], "unexpected argument 'stray'" },
        { ["--frames"], "option --frames needs a number" },
        { ["--frames", "many"], "option --frames: 'many' is not a whole number" },
        { ["--frames", "-3"], "option --frames: '-3' is not a whole number ≥ 0" },
        { ["--seed", "x"], "option --seed: 'x' is not a whole number" },
        { ["--size", "800"], "option --size needs WIDTHxHEIGHT" },
        { ["--size", "0x600"], "option --size needs WIDTHxHEIGHT" },
        { ["--scene"], "option --scene needs a value" },
        { ["--scene", "--headless"], "option --scene needs a value" },
        { ["--headless=yes"], "option --headless takes no value" },
        { ["--clumsy"], "option --clumsy needs --autoplay" },
        { ["--pad"], "option --pad needs --autoplay" },
        { ["--stop-at", "Day3_Mession1"], "option --stop-at: 'Day3_Mession1' is not a mission" },
        { ["--stop-at", "无"], "option --stop-at: '无' is not a mission" },
        { ["--stop-at", "3"], "option --stop-at: '3' is not a mission" },
        // Huge, negative and garbage values of every kind of option.
        { ["--frames", "99999999999999"], "option --frames: '99999999999999' is out of range" },
        { ["--seed", "-99999999999"], "option --seed: '-99999999999' is out of range" },
        { ["--frames", "1e3"], "option --frames: '1e3' is not a whole number" },
        { ["--size", "99999999x720"], "option --size: at most 16384x16384" },
        { ["--size", "-1x720"], "option --size needs WIDTHxHEIGHT" },
        { ["--scene", "../../etc/passwd"], "option --scene: '../../etc/passwd' is not a scene name" },
        { ["--scene", new string('a', 500)], "is not a scene name" },
        { ["--config-dir", "/etc/passwd"], "option --config-dir: '/etc/passwd' is a file" },
        { ["--shots", "/etc/passwd"], "option --shots: '/etc/passwd' is a file" },
        { ["--screenshot", "/nonexistent-gubbo/x.png"], "option --screenshot: folder '/nonexistent-gubbo' does not exist" },
        { ["--screenshot", "/tmp"], "option --screenshot: '/tmp' is a folder" },
        { ["--channel", new string('c', 5000)], "option --channel: the value is 5000 characters long" },
        { ["--record", "/nonexistent-gubbo/x.rec"], "option --record: folder '/nonexistent-gubbo' does not exist" },
        { ["--replay"], "option --replay needs a value" },
        { ["--replay", "x.rec", "--record", "y.rec"], "option --replay cannot go with --record" },
        { ["--replay", "x.rec", "--autoplay"], "option --replay cannot go with --autoplay" },
        { ["--replay", "x.rec", "--seed", "4"], "option --replay cannot go with --seed" },
    };

    [Fact]
    public void A_recorded_run_replays_and_a_damaged_recording_stops_naming_file_and_line()
    {
        string rec = Path.Combine(_assets, "run.rec");
        var (code, stdout, err) = Run("--scene", "Room", "--headless", "--frames", "30", "--record", rec);
        Assert.True(code == 0, err);
        Assert.Contains($"recording to {rec} (seed ", stdout);
        var lines = File.ReadAllLines(rec);
        Assert.Equal(new[] { "gubbo-input 1", $"version {GameVersion.Text}" }, lines[..2]);
        Assert.Equal("end 30", lines[^1]);

        (code, stdout, err) = Run("--replay", rec, "--headless");
        Assert.True(code == 0, err);
        Assert.Contains("replay complete (30 steps)", stdout);

        // Index 2 is the third line, which is why the message names ":3:". The two header lines
        // before it stay as recorded, so the seed is the first thing found wrong.
        lines[2] = "seed many";
        File.WriteAllLines(rec, lines);
        (code, _, err) = Run("--replay", rec, "--headless");
        Assert.Equal(1, code);
        Assert.Equal($"Gubbo.Desktop: {rec}:3: damaged: 'many' is not a seed", err.Trim());
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void BadCommandLineGivesOneMessageAndExitTwo(string[] args, string message)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    [Fact]
    public void EveryOptionIsParsed()
    {
        // Mixes both ways to pass a value, "--frames=12" and "--seed -4"; the latter shows that a
        // single dash does not make the next word an option.
        var o = CliOptions.Parse(["--scene", "GameScene", "--frames=12", "--headless", "--check-scene", "x.yaml",
            "--config-dir", "/tmp/c", "--channel", "", "--trace", "--seed", "-4", "--screenshot", "s.png",
            "--size", "640x480", "--fullscreen", "--autoplay", "--clumsy", "--stop-at", "Final_Mession1"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("GameScene", true, 12, true, "x.yaml"), (o.Scene, o.SceneGiven, o.Frames, o.Headless, o.CheckScene));
        Assert.Equal(("/tmp/c", "", true, -4, "s.png"), (o.ConfigDir, o.Channel, o.Trace, o.Seed, o.Screenshot));
        Assert.Equal((640, 480, true, true, true), (o.Width, o.Height, o.Fullscreen, o.Autoplay, o.Clumsy));
        Assert.Equal(Gubbo.Game.TargetStage.Final_Mession1, o.StopAt);

        // With no arguments Frames stays null, which tells "not given" apart from "--frames 0"; a
        // headless run then steps DefaultHeadlessFrames.
        var none = CliOptions.Parse([], out _)!;
        Assert.Equal(("MenuScene", false, null, false), (none.Scene, none.SceneGiven, none.Frames, none.Headless));
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--check-scene PATH", stdout);
    }

    [Fact]
    public void VersionIsTheOneInTheBuildProps()
    {
        var (code, stdout, _) = Run("--version");
        Assert.Equal(0, code);
        string props = "";
        // Climbs from the test's output folder towards the root and stops at the first props file
        // with content. If none is found, props stays empty and the NotEqual check below fails.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && props == ""; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) props = File.ReadAllText(Path.Combine(dir.FullName, "Directory.Build.props"));
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", version);
        Assert.Equal($"gubbo {version}\n", stdout.ReplaceLineEndings("\n"));
        Assert.Equal(version, GameVersion.Text);
    }

    [Fact]
    public void AFaultMidGameLeavesACrashReportAndTheRunsLogInTheConfigFolder()
    {
        // Throws from the frame hook once the count is 3, well before the 10 frames asked for, so
        // the run is cut short in the middle of play.
        void Fail(GameHost h) => h.FrameDone += () => { if (h.Time.FrameCount == 3) throw new InvalidOperationException("lamp fell off"); };
        Program.HostCreated += Fail;
        try
        {
            var (code, _, stderr) = Run("--headless", "--scene", "Room", "--frames", "10");
            Assert.Equal(1, code);
            string config = Path.Combine(_assets, "config");
            Assert.Contains("the game stopped: InvalidOperationException: lamp fell off", stderr);
            Assert.Contains(Path.Combine(config, CrashReport.FileName), stderr);
            // A .NET stack frame line starts with "   at ", so the trace must be absent from
            // stderr but present in the report file.
            Assert.DoesNotContain("   at ", stderr);
            string report = File.ReadAllText(Path.Combine(config, CrashReport.FileName));
            Assert.Contains("scene: Room\n", report);
            Assert.Contains("lamp fell off", report);
            Assert.Contains("   at ", report);
            string log = File.ReadAllText(Path.Combine(config, LogFile.FileName));
            Assert.Contains("scene Room", log);
            Assert.Contains("crash: InvalidOperationException: lamp fell off", log);
        }
        finally
        {
            Program.HostCreated -= Fail;
        }
    }

    [Fact]
    public void HeadlessRunStepsTheAskedFramesOrSixHundred()
    {
        var (code, stdout, stderr) = Run("--headless", "--scene", "Room", "--frames", "7", "--seed", "3", "--channel", "taptap", "--size", "800x600");
        Assert.Equal((0, "", ""), (code, stdout, stderr));
        Assert.Equal(7, _host!.Time.FrameCount);
        Assert.Equal("taptap", _host.Bridge.QueryChannel());
        Assert.Equal((800, 600), (_host.Input.ScreenWidth, _host.Input.ScreenHeight));
        Assert.Equal(Path.Combine(_assets, "config"), _host.Store.Directory);

        Assert.Equal(0, Run("--headless", "--scene", "Room").Code);
        // Keep has stored the second run's host by now, so this count starts from zero again
        // instead of adding to the 7.
        Assert.Equal(CliOptions.DefaultHeadlessFrames, _host.Time.FrameCount);
        Assert.Equal(600, CliOptions.DefaultHeadlessFrames);
    }

    [Fact]
    public void SeedMakesRandomNumbersRepeatable()
    {
        // With zero frames no game step draws from the generator before the test does, so the
        // number drawn afterwards reflects the seed and not the length of play.
        Run("--headless", "--scene", "Room", "--frames", "0", "--seed", "11");
        int first = _host!.Random.Range(0, 1_000_000);
        Run("--headless", "--scene", "Room", "--frames", "0", "--seed", "11");
        Assert.Equal(first, _host.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void TraceWritesLogLinesToStdout()
    {
        var (code, stdout, _) = Run("--headless", "--scene", "Room", "--frames", "1", "--trace");
        Assert.Equal(0, code);
        Assert.Contains("t=0.00 scene Room", stdout);
    }

    [Fact]
    public void BrokenOrMissingSceneIsReportedWithoutAStackTrace()
    {
        var (code, stdout, stderr) = Run("--headless", "--scene", "Bad");
        Assert.Equal(1, code);
        Assert.Empty(stdout);
        // Both faults are expected from one load: the reader goes on after the unknown type
        // instead of stopping there.
        Assert.Contains("scenes/Bad.yaml:4:15: unknown component type 'Nope'", stderr);
        Assert.Contains("scenes/Bad.yaml:6:16: 'Cube' is not a ShapeKind", stderr);
        Assert.DoesNotContain("   at ", stderr);

        (code, _, stderr) = Run("--headless", "--scene", "Nowhere");
        Assert.Equal(1, code);
        Assert.Contains("scenes/Nowhere.yaml: scene file not found", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void CheckScenePrintsOkOrEveryFault()
    {
        Assert.Equal((0, "ok"), (Run("--check-scene", "Room").Code, Run("--check-scene", "Room").Out.Trim()));

        // A scene name is accepted above, a full path here; the faults still name the file
        // relative to the assets folder although the path given is absolute.
        var bad = Path.Combine(_assets, "scenes", "Bad.yaml");
        var (code, stdout, _) = Run("--check-scene", bad);
        Assert.Equal(1, code);
        Assert.Equal(
            ["scenes/Bad.yaml:4:15: unknown component type 'Nope'",
             "scenes/Bad.yaml:6:16: 'Cube' is not a ShapeKind (one of Box, Sphere, Capsule, Plane, Cylinder)"],
            stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        Assert.Equal(1, Run("--check-scene", "scenes/Gone.yaml").Code);
    }

    [Fact]
    public void Autoplay_headless_runs_the_bot_on_the_game_scene_and_says_where_it_stopped()
    {
        var o = new StringWriter();
        // Calls Program.Run without the assets folder, because the temporary one holds just Room
        // and Bad and not the game scene. Thirty frames are too few to finish the first mission,
        // hence exit code 1.
        int code = Program.Run(["--headless", "--autoplay", "--frames", "30", "--config-dir", Path.Combine(_assets, "config")], o, new StringWriter());
        Assert.Equal(1, code);
        Assert.EndsWith("stuck at Day1_Mession1", o.ToString().TrimEnd());
    }
}
