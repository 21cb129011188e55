/*
 * Times the physics step alone by calling the scene's Physics.Step directly instead of running
 * whole host frames. Setup builds the house, props, player and trigger row, runs the scene, then
 * takes 300 steps through the same StepOnce that the benchmark measures. The step counter and body
 * positions carry over from there, so measuring begins with the player in mid-walk. AllAwake gives
 * two cases, each with its own Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>One physics step of a house-sized scene: 80 static boxes (floor tiles, walls, furniture),
/// 20 dynamic bodies, 10 trigger volumes, and a player moved by code every step.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    private GameHost _host = null!;
    private Scene _scene = null!;
    private SceneObject _player = null!;
    /// <summary>
    /// The 19 props and the player, which StepOnce wakes when AllAwake is set.
    /// </summary>
    private readonly List<RigidBody> _bodies = new();
    private int _step;

    /// <summary>Settled: the bodies may sleep. AllAwake: every body is kept awake (worst case).</summary>
    [Params(false, true)]
    public bool AllAwake;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions
        {
            ConfigDirectory = Directory.CreateTempSubdirectory("gubbo-bench-").FullName,
            Seed = 1,
        });
        _host.Log.ErrorOut = null;
        _scene = new Scene(_host, "Bench");
        var house = _scene.CreateObject("House");

        // 8 x 8 floor tiles, 12 walls, 4 pieces of furniture.
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
                Static(house, $"Tile{x}_{z}", new Vector3(x * 4 - 14, -0.5f, z * 4 - 14), new Vector3(4, 1, 4));
        for (int i = 0; i < 12; i++)
        {
            // Walls stand every 30 degrees on a circle of radius 15, turned so their long side
            // follows it. Wall0 is at (15, 1.5, 0) with yaw 90, its 8-unit length along z;
            // neighbouring centres are about 7.8 apart, so the ends meet.
            float a = i * MathF.PI / 6f;
            Static(house, $"Wall{i}", new Vector3(MathF.Cos(a) * 15, 1.5f, MathF.Sin(a) * 15), new Vector3(8, 3, 0.2f),
                new Vector3(0, 90 - i * 30, 0));
        }
        for (int i = 0; i < 4; i++) Static(house, $"Table{i}", new Vector3(i * 6 - 9, 0.4f, 6), new Vector3(2, 0.8f, 1));

        for (int i = 0; i < 19; i++)
        {
            var o = _scene.CreateObject($"Prop{i}");
            // Five columns and four rows, each prop 0.3 higher than the last, from 1.5 up to 6.9,
            // so they land at different times.
            o.Position = new Vector3((i % 5) * 2.5f - 5, 1.5f + i * 0.3f, (i / 5) * 2.5f - 5);
            _bodies.Add(o.AddComponent<RigidBody>());
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            else o.AddComponent<SphereCollider>().Radius = 0.25f;
        }

        _player = _scene.CreateObject("Player");
        _player.Position = new Vector3(-10, 1, -10);
        var prb = _player.AddComponent<RigidBody>();
        prb.Constraints = BodyConstraints.FreezeRotation;
        prb.Mass = 60f;
        _bodies.Add(prb);
        _player.AddComponent<CapsuleCollider>().Height = 1.8f;

        for (int i = 0; i < 10; i++)
        {
            var t = _scene.CreateObject($"Zone{i}");
            // The zones share the player's z of -10, which puts them on its path; they are 1.5
            // wide at a spacing of 3, so the player keeps entering and leaving them.
            t.Position = new Vector3(i * 3 - 13.5f, 1, -10);
            var c = t.AddComponent<BoxCollider>();
            c.Size = new Vector3(1.5f, 2, 1.5f);
            c.IsTrigger = true;
        }

        _host.Run(_scene);
        for (int i = 0; i < 300; i++) StepOnce();
    }

    private void Static(SceneObject parent, string name, Vector3 pos, Vector3 size, Vector3 euler = default)
    {
        var o = _scene.CreateObject(name, parent);
        o.Position = pos;
        o.EulerAngles = euler;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private void StepOnce()
    {
        // The player walks back and forth through the trigger row, moved by code as in the game.
        _step++;
        // The direction flips every 400 steps, which is 20 units of travel: roughly from x = -10
        // to 10 and back. After the 300 steps of Setup the player is near x = 5.
        float x = ((_step / 400) % 2 == 0 ? 1 : -1) * 0.05f;
        _player.Position += new Vector3(x, 0, 0);
        // Waking comes before the step, so that no listed body enters it asleep.
        if (AllAwake)
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].WakeUp();
        _scene.Physics.Step(Clock.FixedStep);
    }

    [Benchmark]
    public void Step() => StepOnce();

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();
}
