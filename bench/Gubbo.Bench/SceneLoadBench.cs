/*
 * Times how the scene loader turns a generated YAML scene into objects. Setup writes a prefab and
 * a scene that uses it into a temporary asset folder, then builds one host over that folder. The
 * benchmark method loads the same file through that shared host on every call, so file generation
 * and host start-up stay out of the timing. Cleanup shuts the host down before deleting the
 * folder.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>Loading a 500-object scene file (shapes, colliders, a prefab used 50 times, references by
/// path) into a scene, not begun. Target: ≤ 50 ms.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneLoadBench
{
    private string _root = null!;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("gubbo-loadbench-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "scenes", "prefabs"));
        File.WriteAllText(Path.Combine(_root, "scenes", "prefabs", "Chair.yaml"), """
            root:
              name: Chair
              components:
                - type: ShapeRenderer
                  Size: [0.5, 1, 0.5]
                  Color: "#886644"
                - type: BoxCollider
                  Size: [0.5, 1, 0.5]
              children:
                - name: Back
                  position: [0, 0.75, -0.25]
                  components:
                    - type: ShapeRenderer
                      Size: [0.5, 0.5, 0.05]
                      Color: "#886644"
            """);
        var sb = new StringBuilder("ambient: 1\nobjects:\n");
        int objects = 0;
        for (int room = 0; room < 10; room++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  - name: Room{room}\n    position: [{room * 10}, 0, 0]\n    children:\n");
            objects++;
            // Each chair adds two to the count, because the prefab brings its Back child along
            // with its root.
            for (int i = 0; i < 5; i++, objects += 2)
                sb.Append(CultureInfo.InvariantCulture, $"      - prefab: prefabs/Chair.yaml\n        name: Chair{i}\n        position: [{i}, 0, 2]\n");
            // Boxes fill the room up to 50 objects: 1 room + 5 chairs × 2 = 11, which leaves 39
            // boxes, and ten rooms give 500.
            for (int i = 0; objects < (room + 1) * 50; i++, objects++)
            {
                // The closing quotes set the margin, so six spaces remain and each box lines up
                // with the prefab entries as a child of the room. The blank last line ends the
                // text with a line break, so the next entry starts on its own line.
                sb.Append(CultureInfo.InvariantCulture, $"""
                          - name: Box{i}
                            position: [{i % 7}, {i % 3}, {i / 7}]
                            rotation: [0, {i * 15 % 360}, 0]
                            components:
                              - type: ShapeRenderer
                                Shape: Box
                                Size: [1, 1, 1]
                                Color: [0.5, 0.5, 0.5, 1]
                              - type: BoxCollider
                                IsTrigger: {(i % 4 == 0 ? "true" : "false")}
                              - type: Camera
                                IsMain: false
                                FieldOfView: 60

                    """);
            }
        }
        if (objects != 500) throw new InvalidOperationException($"generated {objects} objects");
        File.WriteAllText(Path.Combine(_root, "scenes", "Big.yaml"), sb.ToString());
        _host = new GameHost(new HostOptions { AssetsRoot = _root, ConfigDirectory = Path.Combine(_root, "config"), Log = new GameLog { Capture = false } });
        GameScenes.Install(_host);
    }

    [Benchmark]
    public int Load500Objects()
    {
        var scene = GameScenes.Loader.Load(_host, "Big");
        int n = scene.Roots.Count;
        // Disposed within the timed method, so its cost is part of the result.
        scene.Physics.Dispose();
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        // An IOException only leaves the temporary folder behind; other exceptions still surface.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
