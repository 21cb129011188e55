/*
 * Builds a fixed scene once, then times single host frames over it. Setup splits the 190 things by
 * index: 0 to 49 get a Spinner, 50 to 69 a Pulser, 70 to 89 a tween, and the rest only a shape.
 * The host must be running the scene and past its first frames before measuring, so Setup steps it
 * and checks the counts. The frames share one host, so its state carries on from one to the next.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>One frame of a synthetic scene: 200 objects, 50 components with every-frame work, 20 running
/// timed sequences and 20 running tweens. Target: ≤ 0.1 ms median, 0 bytes per frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBench
{
    private GameHost _host = null!;
    private string _config = null!;

    public sealed class Spinner : Component
    {
        public float Speed = 30f;

        protected internal override void Update()
        {
            var e = Owner.LocalEulerAngles;
            e.Y += Speed * Time.DeltaTime;
            Owner.LocalEulerAngles = e;
        }
    }

    public sealed class Pulser : Component
    {
        /// <summary>
        /// One wait object is yielded on every pass, so the loop creates no new one per beat.
        /// </summary>
        private readonly WaitSeconds _wait = new(0.05f);
        public int Beats;

        protected internal override void Start() => StartSequence(Beat());

        /// <summary>
        /// Never finishes, so each Pulser keeps exactly one sequence alive; the count check in
        /// Setup relies on that.
        /// </summary>
        private IEnumerator Beat()
        {
            while (true)
            {
                yield return _wait;
                Beats++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _config = Directory.CreateTempSubdirectory("gubbo-bench-").FullName;
        _host = new GameHost(new HostOptions { ConfigDirectory = _config, Seed = 1, Log = new GameLog { Capture = false } });
        var scene = new Scene(_host, "Bench");
        var rooms = new SceneObject[10];
        for (int r = 0; r < rooms.Length; r++) rooms[r] = scene.CreateObject("Room" + r);
        var all = new List<SceneObject>();
        for (int i = 0; i < 190; i++)
        {
            // Things are dealt to the ten rooms in turn: thing 20 goes to Room0 at local (7, 0,
            // 1).
            var o = scene.CreateObject("Thing" + i, rooms[i % rooms.Length]);
            o.LocalPosition = new Vector3(i % 13, 0, i / 13);
            o.AddComponent<ShapeRenderer>();
            all.Add(o);
        }
        for (int i = 0; i < 50; i++) all[i].AddComponent<Spinner>();
        for (int i = 50; i < 70; i++) all[i].AddComponent<Pulser>();
        _host.Run(scene);
        _host.Frames(3);
        // Long tweens so that all twenty are still running while the benchmark measures.
        for (int i = 70; i < 90; i++) scene.Tweens.MoveTo(all[i], all[i].Position + new Vector3(0, 100, 0), 1e6f);
        _host.Frames(120);
        // Twenty endless Pulser loops and twenty unfinished tweens are expected; any other count
        // would measure a different load, so Setup throws.
        if (scene.Sequences.Count != 20 || scene.Tweens.Count != 20) throw new InvalidOperationException("synthetic scene not in steady state");
    }

    [Benchmark]
    public void Frame() => _host.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }
}
