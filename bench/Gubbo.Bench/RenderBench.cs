/*
 * Measures uncapped frames of the game window and of a nearly empty raylib frame, and prints both
 * rates and their ratio. FromCommandLine loads the scene into a session with a temporary config
 * directory and hands its host to Run. Run swaps in BenchRoom if the scene is too small, opens the
 * window, warms it up, then alternates timed batches of both loops. BareFrame draws to the window
 * that Run opened, so it can only be called while that window is open.
 */
using System.Diagnostics;
using System.Numerics;
using Gubbo.Desktop;
using Gubbo.Game;
using Gubbo.Platform;
using Raylib_cs;
using PColor = Gubbo.Platform.Color;

namespace Gubbo.Bench;

/// <summary>Frame rate and allocation of the window loop against a bare raylib window in the same
/// process: <c>dotnet run -c Release --project bench/Gubbo.Bench -- render [FRAMES] [SCENE]</c>
/// (uncapped; the built-in bench room is used when the scene has fewer than 100 shapes).</summary>
internal static class RenderBench
{
    /// <summary>Reads <c>render [FRAMES] [SCENE] [--size WxH]</c>; returns the exit code.</summary>
    public static int FromCommandLine(string[] args, TextWriter output)
    {
        // A missing, unreadable or non-positive frame count falls back to 1200.
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1200;
        string scene = args.Length > 2 ? args[2] : "GameScene";
        // Options are read from the fourth argument on, after the frame count and the scene, as in
        // "render 600 GameScene --size 1280x720".
        var options = CliOptions.Parse(args.Skip(3).ToArray(), out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"render: {error}");
            return 2;
        }
        // The process id in the name keeps benchmarks running at the same time out of each other's
        // directory.
        string config = Path.Combine(Path.GetTempPath(), "gubbo-render-bench-" + Environment.ProcessId);
        try
        {
            // Declared inside the try, so the session is disposed before the finally block deletes
            // its directory.
            using var game = new GameSession(new HostOptions { ConfigDirectory = config, Seed = 7 }, GameScenes.Loader);
            game.Load(scene);
            return Run(game.Host, options, frames, output);
        }
        finally
        {
            if (Directory.Exists(config)) Directory.Delete(config, true);
        }
    }

    /// <summary>
    /// Returns 0 after a full measurement and 1 when no window could be opened. The host may come
    /// without a scene: the shape list then stays empty and the bench room is used.
    /// </summary>
    public static int Run(GameHost host, CliOptions options, int frames, TextWriter output)
    {
        var shapes = new List<ShapeRenderer>();
        host.Scene?.FindComponents(shapes);
        if (shapes.Count < 100)
        {
            host.Run(BenchRoom(host));
            // The list still holds the old scene's shapes; it is refilled because its count is
            // printed in the report.
            shapes.Clear();
            host.Scene!.FindComponents(shapes);
        }
        using var window = GameWindow.Open(host, options, uncapped: true);
        if (window == null) return 1;
        window.FixedStep = true;
        // These frames come before timings.Reset and the first timestamp, so start-up work stays
        // out of the results.
        for (int i = 0; i < 120; i++) window.Step(1f / 60f);

        // The two loops take turns in short rounds, so a machine that slows down or speeds up during
        // the run weighs on both alike.
        const int Rounds = 12;
        long gameTicks = 0, bareTicks = 0, bytes = 0;
        int gcs = 0, done = 0;
        var timings = window.Timings;
        timings.Reset();
        for (int round = 0; round < Rounds; round++)
        {
            // Dividing what is left by the rounds left makes the batches add up to exactly the
            // requested frames. With 100 frames, eight rounds take 8 and the last four take 9; the
            // rates below divide by the full count and depend on this.
            int n = (frames - done) / (Rounds - round);
            done += n;
            // Counts allocations of this thread only, while the collection count next to it covers
            // the whole process.
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) window.Step(1f / 60f);
            // Inside the timed span, so its cost is charged to the game and not to the bare loop
            // that follows.
            window.Present();
            // One timestamp ends the game's span and starts the bare one.
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            gcs += GC.CollectionCount(0) - gc0;
            gameTicks += t1 - t0;
            for (int i = 0; i < n; i++) BareFrame();
            bareTicks += Stopwatch.GetTimestamp() - t1;
        }
        // Frames divided by seconds: 1200 frames in ticks worth 2 seconds give 600 fps. A ratio of
        // 1.00 would mean the game runs as fast as the bare window.
        double game = frames * (double)Stopwatch.Frequency / gameTicks;
        double bare = frames * (double)Stopwatch.Frequency / bareTicks;
        output.WriteLine($"scene {host.Scene!.Name}: {shapes.Count} shapes, {window.Renderer.DrawnShapes} active, {window.Renderer.CulledShapes} out of view, {window.Renderer.Rewritten} rebuilt in the last frame, at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        output.WriteLine($"zones: {window.Renderer.Zones.ZoneCount}, {window.Renderer.ZoneCulledShapes} shapes left out with unseen rooms, {window.Renderer.Zones.Rays} rays in the last frame, {FrameTimings.Milliseconds(timings.Zones, frames):0.000} ms per frame; {window.Renderer.Triangles} triangles drawn");
        output.WriteLine($"game frame: {game:0} fps; bare window: {bare:0} fps; ratio {game / bare:0.00}");
        output.WriteLine(timings.Report(frames));
        output.WriteLine($"managed allocation: {(double)bytes / frames:0.0} bytes per frame over {frames} frames ({gcs} gen0 collections)");
        return 0;
    }

    /// <summary>
    /// The baseline: a clear, one short text and the buffer swap in EndDrawing, with no scene work.
    /// </summary>
    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib.DrawText("bare window", 20, 20, 20, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>A room like the game's house: walls, floor, a few hundred boxes and a HUD.</summary>
    public static Scene BenchRoom(GameHost host)
    {
        var scene = new Scene(host, "BenchRoom") { AmbientIntensity = 1.85f };
        var cam = scene.CreateObject("Camera");
        cam.LocalPosition = new Vector3(0, 1.6f, -6f);
        cam.LocalEulerAngles = new Vector3(8, 0, 0);
        cam.AddComponent<Gubbo.Platform.Camera>();
        var sun = scene.CreateObject("Sun");
        sun.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();
        // The fixed seed gives the same boxes on every run, so results can be compared. Adding or
        // reordering NextDouble calls below changes the whole room.
        var rnd = new Random(1);
        Box(scene, new Vector3(0, -0.05f, 5), new Vector3(24, 0.1f, 24), new PColor(0.7f, 0.6f, 0.5f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            // Sine and cosine choose both the side and the long axis. For i = 0 the wall is at (0,
            // 1.5, 17), sized 24.2 x 3 x 0.2; for i = 1 it is at (12, 1.5, 5), sized 0.2 x 3 x
            // 24.2.
            Box(scene, new Vector3(MathF.Sin(a) * 12, 1.5f, 5 + MathF.Cos(a) * 12),
                new Vector3(MathF.Abs(MathF.Cos(a)) * 24 + 0.2f, 3, MathF.Abs(MathF.Sin(a)) * 24 + 0.2f), new PColor(0.9f, 0.88f, 0.8f));
        }
        // With the floor and four walls this makes 405 shapes, well over the 100 that Run asks
        // for.
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(-10 + (float)rnd.NextDouble() * 20, (float)rnd.NextDouble() * 2.5f, -4 + (float)rnd.NextDouble() * 20);
            var s = new Vector3(0.2f + (float)rnd.NextDouble() * 0.8f);
            Box(scene, p, s, new PColor((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble()));
        }
        var hud = scene.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        for (int i = 0; i < 8; i++)
        {
            var w = scene.CreateObject("Line" + i, hud);
            var rt = w.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            // Rows are 36 high at a spacing of 40, which leaves 4 units between them.
            rt.AnchoredPosition = new Vector2(20, -20 - i * 40);
            rt.SizeDelta = new Vector2(420, 36);
            w.AddComponent<Gubbo.Platform.Image>().Color = new PColor(0, 0, 0, 0.4f);
            var l = w.AddComponent<Label>();
            l.Text = i + ".填饱咕宝的肚子";
            l.FontSize = 26;
            l.Color = PColor.White;
            l.Alignment = TextAlign.MiddleLeft;
        }
        return scene;
    }

    /// <summary>
    /// Position is the centre of the box and size its full extent: the floor at y = -0.05 with
    /// height 0.1 has its top at 0.
    /// </summary>
    private static void Box(Scene scene, Vector3 pos, Vector3 size, PColor color)
    {
        var o = scene.CreateObject("Box");
        o.LocalPosition = pos;
        var r = o.AddComponent<ShapeRenderer>();
        r.Size = size;
        r.Color = color;
    }
}
