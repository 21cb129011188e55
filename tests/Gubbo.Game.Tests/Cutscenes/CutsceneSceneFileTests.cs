/*
 * Checks the shipped prefabs in a small scene written to a temporary folder. Two tests only ask
 * the loader for its errors, one for the shipped set and one for deliberately short patrol lists.
 * The last test runs the loaded scene and plays both cutscenes in turn through the director,
 * following the main camera, the actors' visibility and the log.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Cutscenes;

/// <summary>The shipped grown-creature and cutscene prefabs, loaded from their files next to stand-ins for
/// the objects they refer to in the house.</summary>
public sealed class CutsceneSceneFileTests : IDisposable
{
    /// <summary>
    /// The names and nesting stand in for the house objects that the prefabs refer to, so renaming
    /// or moving an entry here can break those references.
    /// </summary>
    private const string StandIns = """
        objects:
          - name: Player
            children:
              - name: Head
                components:
                  - type: Camera
          - name: Pets
            children:
              - name: Gubbo
              - name: Zarodovav
          - name: House
            children:
              - name: LivingRoom
                children:
                  - name: ZarodovavBox
                  - name: FinalPizza
              - name: Bedroom
                children:
                  - name: Fish
          - prefab: prefabs/Grown.yaml
          - prefab: prefabs/Cutscenes.yaml
          - prefab: prefabs/Marks.yaml
        """;

    private readonly GameTestHost _t = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-cutscenes-").FullName;

    public CutsceneSceneFileTests() => _t.Log.ErrorOut = null;

    public void Dispose()
    {
        // The host goes first, so that it is finished before the folder is deleted.
        _t.Dispose();
        Directory.Delete(_dir, true);
    }

    private string SceneFile()
    {
        var path = Path.Combine(_dir, "S.yaml");
        File.WriteAllText(path, StandIns);
        return path;
    }

    [Fact]
    public void The_prefabs_load_without_faults()
    {
        var errors = GameScenes.Loader.Check(_t.Host, SceneFile());
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [InlineData("[W0, W1, W2]", "[1, 1, 1, 1]", "moveTrans")]
    [InlineData("[W0, W1, W2, W3]", "[1, 1]", "moveTimes")]
    public void A_short_patrol_list_refuses_the_scene_at_the_creature_line(string waypoints, string times, string field)
    {
        var path = Path.Combine(_dir, "Short.yaml");
        File.WriteAllText(path, $$"""
            objects:
              - name: W0
              - name: W1
              - name: W2
              - name: W3
              - name: Creature
                components:
                  - type: zarodovav_Adlut
                    moveTrans: {{waypoints}}
                    moveTimes: {{times}}
                    rotTime: 1
            """);
        var errors = GameScenes.Loader.Check(_t.Host, path);
        // Exactly one error is allowed, so a single short list must not set off follow-up reports.
        var e = Assert.Single(errors);
        Assert.Contains(field, e.Message);
        Assert.EndsWith("Short.yaml", e.File);
        Assert.InRange(e.Line, 6, 11);
    }

    [Fact]
    public void Both_cutscenes_play_on_the_loaded_sets_and_hand_back()
    {
        var scene = GameScenes.Loader.LoadFile(_t.Host, SceneFile());
        _t.Host.Run(scene);
        // Load-time asset notices are the loader test's business; this one watches the play.
        _t.Log.Clear();
        _t.Frames(1);
        // The static instance is read only after the scene has run a frame, and must be the
        // director of this scene and not one left from another test.
        var director = AnimManager.instance!;
        Assert.Same(scene.FindComponent<AnimManager>(), director);
        Assert.False(scene.Find("Grown/GubboAdult")!.ActiveSelf);
        Assert.False(scene.Find("Grown/ZarodovavAdult")!.ActiveSelf);

        director.Anim1Init();
        // By 1.35 s the opening transition has passed the point where the view switches to the
        // cutscene camera. The second cutscene is given the same lead time.
        _t.Seconds(1.35f);
        Assert.Same(scene.Find("Cutscenes/Cutscene1/Camera")!.GetComponent<Camera>(), scene.MainCamera);
        Assert.True(director.IsPlayingCutscene);
        // Waits a second beyond the clip's length, so the closing steps are done: both grown
        // creatures are visible and the view is back at the player's head.
        _t.Seconds(director.anim1!.Length + 1f);
        Assert.True(scene.Find("Grown/GubboAdult")!.ActiveSelf);
        Assert.True(scene.Find("Grown/ZarodovavAdult")!.ActiveSelf);
        Assert.Same(scene.Find("Player/Head")!.GetComponent<Camera>(), scene.MainCamera);

        director.Anim2Init();
        // The second cutscene starts from the state the first one left, so this order matters: the
        // grown Zarodovav must be visible before it can be seen to vanish.
        _t.Seconds(1.35f + director.anim2!.Length + 0.5f);
        Assert.Equal(1, _t.Log.Count("cutscene", "Anim2.AnimComplete"));
        Assert.False(scene.Find("Grown/ZarodovavAdult")!.ActiveSelf);
        Assert.False(scene.Find("Cutscenes/Cutscene2")!.ActiveSelf);
        // The log was cleared after loading, so an error found here arose during play.
        Assert.DoesNotContain(_t.Log.Lines, l => l.Kind == "error");
    }
}
