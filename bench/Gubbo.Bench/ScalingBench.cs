using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Gubbo.Desktop;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>How frame cost grows with the size of the world: the shipped game scene against scenes
/// made of more copies of the house and of extra falling toy cubes, all from the shipped prefabs.
/// <c>dotnet run -c Release --project bench/Gubbo.Bench -- scaling [FRAMES] [--shots DIR] [--only NAME,NAME]</c> (with
/// <c>--shots</c>, a PNG of each scene's last measured window frame, to compare pictures between builds;
/// with <c>--only</c>, just the shipped scene and the named ones, e.g. <c>--only "10 houses"</c>, for profiling). Prints, per scene,
/// the headless frame (main-thread CPU of game logic and physics, the player pacing the bedroom) and,
/// when a display is there, the main-thread CPU of the window's prepare step (scene walk, culling, vertices), each as a median over rounds and
/// as a ratio to the shipped scene, plus managed bytes per frame. Scenes with props are measured once
/// every prop has come to rest; the time that took is printed too.
/// Targets: 10 houses ≤ 1.3×, +1000 props ≤ 3× (asleep within 10 s), 0 B per frame.</summary>
internal static class ScalingBench
{
    private sealed record Variant(string Name, int Houses, int Props);

    private static readonly Variant[] Variants =
    [
        new("GameScene", 1, 0),
        new("2 houses", 2, 0),
        new("5 houses", 5, 0),
        new("10 houses", 10, 0),
        new("+100 props", 1, 100),
        new("+500 props", 1, 500),
        new("+1000 props", 1, 1000),
    ];

    // The copies stand in a row to the east, clear of the house's own ground.
    private const float HouseSpacing = 40f;
    private const int Rounds = 9;
    private const float MaxSettle = 60f;
    private const int WarmFrames = 720;
    // Frames of one pace there and back.
    private const int PaceFrames = 240;

    private sealed class Result
    {
        public int Objects, Shapes, Bodies;
        public double Headless, Prepare = double.NaN;
        public double HeadlessBytes, PrepareBytes = double.NaN;
        /// <summary>Shapes the prepare step kept in view, per frame: what the window's work follows.</summary>
        public double InView = double.NaN;
        public float AsleepAfter = float.NaN;
        public int Awake;
    }

    public static int FromCommandLine(string[] args, TextWriter output)
    {
        // By default each window round is one whole pace up and down the bedroom, so that every round
        // looks the same ways: rounds of part of a pace differ by what they face, and their median with them.
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n >= Rounds ? n : Rounds * 2 * PaceFrames;
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shots = shotsAt > 0 && shotsAt + 1 < args.Length ? Path.GetFullPath(args[shotsAt + 1]) : null;
        int onlyAt = Array.IndexOf(args, "--only");
        var only = onlyAt > 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1].Split(',', StringSplitOptions.TrimEntries) : null;
        if (only != null && Array.Find(only, name => Array.FindIndex(Variants, v => v.Name == name) < 0) is { } unknown)
        {
            output.WriteLine($"scaling: no scene named \"{unknown}\"; the scenes are: {string.Join(", ", Array.ConvertAll(Variants, v => v.Name))}");
            return 2;
        }
        var measured = Array.ConvertAll(Variants, v => v == Variants[0] || only == null || Array.IndexOf(only, v.Name) >= 0);
        string dir = Directory.CreateTempSubdirectory("gubbo-scaling-").FullName;
        try
        {
            foreach (var v in Variants) File.WriteAllText(SceneFile(dir, v), SceneYaml(v));
            var results = new Result[Variants.Length];
            for (int i = 0; i < results.Length; i++) results[i] = new Result();
            using var game = NewSession(dir);
            // The first passes over the scenes warm the compiler up (tiering goes on for several scenes,
            // so a short --only run warms as long as a full one); the last is the one reported.
            for (int pass = 0, passes = 1 + WarmPasses(measured); pass < passes; pass++)
                for (int i = 0; i < Variants.Length; i++)
                    if (measured[i]) MeasureHeadless(game, Variants[i], frames, results[i]);
            bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (window) MeasureWindow(game, frames, results, measured, shots);
            Print(output, results, measured, window);
            return 0;
        }
        finally
        {
            GameScenes.ForgetManagers();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static GameSession NewSession(string dir)
    {
        var loader = new SceneFileLoader(typeof(GameManager).Assembly);
        var game = new GameSession(new HostOptions { ConfigDirectory = Path.Combine(dir, "config"), Seed = 7 }, loader);
        game.Host.SceneLoader = (host, name) =>
        {
            foreach (var v in Variants)
                if (Key(v) == name) return loader.LoadFile(host, SceneFile(dir, v));
            return loader.Load(host, name);
        };
        game.Host.Log.ErrorOut = null;
        game.Host.Log.Capture = false;
        return game;
    }

    private static string Key(Variant v) => v.Houses == 1 && v.Props == 0 ? "GameScene" : $"Scaling{v.Houses}h{v.Props}p";
    private static string SceneFile(string dir, Variant v) => Path.Combine(dir, Key(v) + ".yaml");

    /// <summary>The shipped scene's entries, more houses, and toy cubes with bodies dropped over the
    /// kitchen in loose layers (they fall, tumble and pile before they rest).</summary>
    private static string SceneYaml(Variant v)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("objects:\n");
        foreach (var p in new[] { "Managers", "Hud", "Speech", "House", "Pets", "Player", "Grown", "Cutscenes", "Marks" })
            sb.Append("  - prefab: prefabs/").Append(p).Append(".yaml\n");
        for (int h = 1; h < v.Houses; h++)
            sb.Append(inv, $"  - {{ prefab: prefabs/House.yaml, name: House{h + 1}, position: [{h * HouseSpacing}, 0, 0] }}\n");
        // One cube comes from the file; the rest are copies of it (a scene file may hold only so many bodies).
        if (v.Props > 0)
        {
            sb.Append("  - name: Props\n    children:\n");
            sb.Append("      - { prefab: prefabs/ToyCube.yaml, name: Prop0, ");
            sb.Append("components: [{ type: RigidBody, Mass: 0.2 }, { type: BoxCollider, Size: [0.25, 0.25, 0.25] }] }\n");
        }
        return sb.ToString();
    }

    private static void Load(GameSession game, Variant v, Result r)
    {
        game.Load(Key(v));
        var scene = game.Scene!;
        if (scene.Find("Props") is { } props) Drop(scene, props, v.Props);
        // Both pets about, as in the game frame benchmark.
        scene.Find("House/LivingRoom/ZarodovavBox")?.SetActive(true);
        r.Objects = 0;
        foreach (var root in scene.Roots) r.Objects += Count(root);
        var shapes = new List<ShapeRenderer>();
        scene.FindComponents(shapes);
        r.Shapes = shapes.Count;
        var bodies = new List<RigidBody>();
        scene.FindComponents(bodies);
        r.Bodies = bodies.Count;
    }

    /// <summary>Toy cubes in close layers over the open west half of the kitchen: they fall onto each other,
    /// tumble and pile before they rest.</summary>
    private static void Drop(Scene scene, SceneObject props, int count)
    {
        var first = props.GetChild(0);
        const int Columns = 20, Rows = 12;
        for (int i = 0; i < count; i++)
        {
            var cube = i == 0 ? first : scene.Instantiate(first, props);
            int col = i % Columns, row = i / Columns % Rows, layer = i / (Columns * Rows);
            float yaw = (i * 37) % 90;
            cube.SetLocalPose(new Vector3(-107f + col * 0.3f + (layer & 1) * 0.12f, -4.2f + layer * 0.32f, 1.5f + row * 0.3f + (layer & 1) * 0.1f),
                MathX.FromEuler(new Vector3(yaw * 0.3f, yaw, 0)));
        }
    }

    private static int Count(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += Count(o.GetChild(i));
        return n;
    }

    /// <summary>Steps until every prop is asleep (at most <see cref="MaxSettle"/> s); returns the game
    /// time that took, NaN when they did not all rest.</summary>
    private static float Settle(Action step, Scene scene, Result r)
    {
        var props = scene.Find("Props");
        if (props == null) return 0f;
        var bodies = new List<RigidBody>();
        props.GetComponentsInChildren(bodies);
        float dt = 1f / 60f;
        for (int f = 0; f < MaxSettle / dt; f++)
        {
            int awake = 0;
            for (int i = 0; i < bodies.Count; i++) if (!bodies[i].IsSleeping) awake++;
            r.Awake = awake;
            if (awake == 0) return f * dt;
            step();
        }
        return float.NaN;
    }

    private static void MeasureHeadless(GameSession game, Variant v, int frames, Result r)
    {
        Load(game, v, r);
        var player = GameManager.instance!.player!;
        int frame = 0;
        void Step()
        {
            Pace(player, ++frame);
            game.Host.Frame(1f / 60f);
        }
        r.AsleepAfter = Settle(Step, game.Scene!, r);
        // Every scene is measured at the same point of the story.
        while (frame < WarmFrames) Step();
        var perRound = new double[Rounds];
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int count = frames / Rounds;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            double t0 = ThreadCpu.Microseconds();
            for (int i = 0; i < count; i++) Step();
            perRound[round] = (ThreadCpu.Microseconds() - t0) / count;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        r.Headless = Median(perRound);
        r.HeadlessBytes = (double)bytes / (frames / Rounds * Rounds);
    }

    private static void MeasureWindow(GameSession game, int frames, Result[] results, bool[] measured, string? shots)
    {
        var options = CliOptions.Parse(["--size", "1280x720"], out _)!;
        Load(game, Variants[0], new Result());
        using var window = GameWindow.Open(game.Host, options, uncapped: true);
        if (window == null) return;
        window.FixedStep = true;
        window.Timings.MeasureCpu = true;
        // As headless: the drawing code is warmed up over every scene before the pass that is reported.
        var warm = Array.ConvertAll(results, _ => new Result());
        for (int pass = 0, passes = 1 + WarmPasses(measured); pass < passes; pass++)
            for (int v = 0; v < Variants.Length; v++)
                if (measured[v]) MeasureWindowScene(game, window, v, frames, pass == passes - 1 ? results[v] : warm[v], pass == passes - 1 ? shots : null);
    }

    /// <summary>Warm-up passes: one over the whole set, more when only a few scenes are measured.</summary>
    private static int WarmPasses(bool[] measured)
    {
        int count = 0;
        foreach (bool m in measured) if (m) count++;
        return (Variants.Length + count - 1) / count;
    }

    private static void MeasureWindowScene(GameSession game, GameWindow window, int v, int frames, Result r, string? shots)
    {
        Load(game, Variants[v], new Result());
        var player = GameManager.instance!.player!;
        int frame = 0;
        void Step(string? shot = null)
        {
            Pace(player, ++frame);
            window.Step(1f / 60f, shot);
        }
        Settle(() => Step(), game.Scene!, new Result());
        while (frame < WarmFrames) Step();
        var perRound = new double[Rounds];
        var timings = window.Timings;
        double bytes = 0;
        long inView = 0;
        var renderer = window.Renderer;
        for (int round = 0; round < Rounds; round++)
        {
            int count = frames / Rounds / 2;
            timings.Reset();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                Step();
                inView += renderer.DrawnShapes - renderer.CulledShapes;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0 - timings.GameBytes;
            perRound[round] = timings.WalkCpu / count;
        }
        r.InView = (double)inView / (frames / Rounds / 2 * Rounds);
        if (shots != null) Step(Path.Combine(shots, Key(Variants[v]) + ".png"));
        window.Present();
        r.Prepare = Median(perRound);
        r.PrepareBytes = bytes / (frames / Rounds / 2 * Rounds);
    }

    /// <summary>Up and down the bedroom, turning, so the look ray sweeps over fixtures (as in the game
    /// frame benchmark).</summary>
    private static void Pace(Player player, int frame)
    {
        float dir = (frame / (PaceFrames / 2)) % 2 == 0 ? 1f : -1f;
        player.PlayerMove(new Vector2(0, 0.3f * dir));
        player.PlayerRotate(new Vector2(0.2f, 0));
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static void Print(TextWriter output, Result[] results, bool[] measured, bool window)
    {
        var b = results[0];
        output.WriteLine("| scene | objects / shapes / bodies | headless µs/frame | ratio | prepare µs/frame | ratio | shapes in view | ratio | B/frame (headless, prepare) | props asleep after |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        for (int i = 0; i < results.Length; i++)
        {
            if (!measured[i]) continue;
            var r = results[i];
            string prepare = window ? $"{r.Prepare:0} | ×{r.Prepare / b.Prepare:0.00} | {r.InView:0.0} | ×{r.InView / b.InView:0.00}" : "- | - | - | -";
            string asleep = Variants[i].Props == 0 ? "-" : float.IsNaN(r.AsleepAfter) ? $"not within {MaxSettle:0} s ({r.Awake} awake)" : $"{r.AsleepAfter:0.0} s";
            string bytes = window ? $"{r.HeadlessBytes:0}, {r.PrepareBytes:0}" : $"{r.HeadlessBytes:0}, -";
            output.WriteLine($"| {Variants[i].Name} | {r.Objects} / {r.Shapes} / {r.Bodies} | {r.Headless:0.0} | ×{r.Headless / b.Headless:0.00} | {prepare} | {bytes} | {asleep} |");
        }
        if (!window) output.WriteLine("(no DISPLAY: the window's prepare step was not measured)");
    }
}
