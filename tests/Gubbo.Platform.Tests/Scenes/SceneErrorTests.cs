/*
 * Checks that a faulty scene or prefab file is refused with messages that give the file, line,
 * column and cause. The tests write YAML through a SceneFixture, whose Errors method loads
 * scenes/T.yaml, requires a SceneLoadException and returns the faults as text. The Broken table
 * feeds one theory with single faults; the facts after it cover several faults at once, missing or
 * empty files, and prefab rules. Positions are compared exactly, so changing a snippet's
 * indentation or line breaks means changing the numbers expected of it.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Scenes;

public sealed class SceneErrorTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string Head = "objects:\n  - name: A\n    components:\n      - type: FieldProbe\n";

    // Each snippet has exactly one fault; the expected line:col points at the offending node.
    public static TheoryData<string, string, string> Broken => new()
    {
        { "objects:\n  - name: A\n    components:\n      - type: Nope\n", "4:15", "unknown component type 'Nope'" },
        { Head + "        Bogus: 1\n", "5:9", "FieldProbe has no field or property 'Bogus'" },
        { Head + "        Count: lots\n", "5:16", "expected a whole number, found 'lots'" },
        { Head + "        Count: 1.5\n", "5:16", "expected a whole number" },
        { Head + "        Speed: [1]\n", "5:16", "expected a number, found a list" },
        { Head + "        Flag: maybe\n", "5:15", "expected true or false" },
        { Head + "        Mood: 饱\n", "5:15", "'饱' is not a ProbeMood (one of 饿, 吃, Calm)" },
        { Head + "        Parts: Head, Wing\n", "5:16", "'Wing' is not a ProbeParts" },
        { Head + "        V3: [1, 2]\n", "5:13", "expected [x, y, z], found a list of 2" },
        { Head + "        Tint: \"#12\"\n", "5:15", "'#12' is not a colour" },
        { Head + "        Target: Nowhere/X\n", "5:17", "no object 'Nowhere' at the scene root (path 'Nowhere/X')" },
        { Head + "        Target: A/Missing\n", "5:17", "no object 'Missing' under 'A'" },
        { Head + "        Target: ../Up\n", "5:17", "path '../Up' climbs above the scene root" },
        { Head + "        Source: A\n", "5:17", "no AudioSource on 'A'" },
        { Head + "        Other: \"A:Picky\"\n", "5:16", "Picky is not a FieldProbe" },
        { Head + "        OnPoke: [\"A:FieldProbe.Nope\"]\n", "5:18", "FieldProbe has no public method Nope()" },
        { Head + "        OnPoke: [\"A:Missing.Poke\"]\n", "5:18", "no component Missing on 'A'" },
        { Head + "        OnPoke: [\"A.Poke\"]\n", "5:18", "must be \"PATH:Type.Method\"" },
        { Head + "        OnPoke:\n          - { target: A, component: FieldProbe }\n", "6:13", "a call needs target, component and method" },
        { Head + "        Table: {}\n", "5:16", "fields of type Dictionary<String, Int32> cannot be set from a scene file" },
        { Head + "        Numbers: [1, x]\n", "5:22", "expected a whole number, found 'x'" },
        { "objects:\n  - name: A\n    components:\n      - type: TwoCases\n        VALUE: 1\n", "5:9", "several members named like 'VALUE'" },
        { "objects:\n  - name: A\n  - name: A\n", "3:11", "duplicate name 'A' under the scene root" },
        { "objects:\n  - name: A\n    children:\n      - name: B\n      - name: B\n", "5:15", "duplicate name 'B' under 'A'" },
        { "objects:\n  - name: A\n    colour: red\n", "3:5", "unknown key 'colour'" },
        { "objects:\n  - position: [0, 0, 0]\n", "2:5", "object has no name" },
        { "objects:\n  - name: a/b\n", "2:11", "may not contain '/'" },
        { "objects:\n  - name: A\n    position: [.nan, 0, 0]\n", "3:16", "'.nan' is not a finite number" },
        { "objects:\n  - name: A\n    active: sometimes\n", "3:13", "expected true or false" },
        { "objects:\n  - name: A\n    components:\n      - type: NeedsTarget\n", "4:15", "NeedsTarget.Target is required but not set (on 'A')" },
        { "objects:\n  - name: A\n    components:\n      - type: Picky\n        Size: 0\n", "4:15", "Picky on 'A': size must be positive" },
        { "objects:\n  - prefab: prefabs/None.yaml\n", "2:13", "prefab file not found: scenes/prefabs/None.yaml" },
        { "objects: [\n", "2:1", "YAML syntax" },
        { "objects:\n  - name: A\n  - name: A\n    name: B\n", "4:5", "Duplicate key" },
        { "ambient: bright\nobjects: []\n", "1:10", "expected a number" },
        { "lights: 2\nobjects: []\n", "1:1", "unknown scene key 'lights'" },
        { "- name: A\n", "1:1", "expected a mapping at the top of the file" },
    };

    /// <summary>
    /// An unknown key is reported at the key, a bad value at the value and a bad list item at the
    /// item. A component with an unset required field or a failed OnValidate is reported at its
    /// type name, 4:15.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenSnippetIsRefusedWithItsPosition(string yaml, string lineCol, string message)
    {
        var errors = _f.Errors(yaml);
        // One mistake must not set off follow-up faults; the joined text shows them all when the
        // count is off.
        Assert.True(errors.Count == 1, "expected one fault, got:\n" + string.Join("\n", errors));
        // The colon and space after the column keep an expected 5:1 from matching 5:16.
        Assert.StartsWith($"scenes/T.yaml:{lineCol}: ", errors[0]);
        Assert.Contains(message, errors[0]);
    }

    [Fact]
    public void EveryFaultIsCollectedAndTheRunningSceneStays()
    {
        // A good scene runs first, so the failed load has something it could wrongly replace.
        _f.Build("objects:\n  - name: Old\n", "Good");
        _f.Host.LoadScene("Good");
        var running = _f.Host.Scene;

        _f.Write("scenes/Bad.yaml", """
            objects:
              - name: A
                components:
                  - type: Nope
                  - type: FieldProbe
                    Count: x
                    Target: B
              - name: A
            """);
        var ex = Assert.Throws<SceneLoadException>(() => _f.Host.LoadScene("Bad"));

        // Loading goes on past the first fault, so an unknown type, a bad value, an unresolved
        // path and a duplicate name arrive in one exception, in line order.
        Assert.Equal(
            ["scenes/Bad.yaml:4:15: unknown component type 'Nope'",
             "scenes/Bad.yaml:6:16: expected a whole number, found 'x'",
             "scenes/Bad.yaml:7:17: no object 'B' at the scene root (path 'B')",
             "scenes/Bad.yaml:8:11: duplicate name 'A' under the scene root"],
            ex.Errors.Select(e => e.ToString()));
        Assert.Same(running, _f.Host.Scene);
        Assert.True(running!.IsRunning);
    }

    [Fact]
    public void MissingOrEmptySceneFileIsOneClearFault()
    {
        var missing = Assert.Throws<SceneLoadException>(() => _f.Loader.Load(_f.Host, "Nothing"));
        Assert.Equal("scenes/Nothing.yaml: scene file not found", Assert.Single(missing.Errors).ToString());

        // A comment alone leaves no content to point at, so this fault has no line or column, just
        // like the missing file.
        Assert.Equal("scenes/T.yaml: file is empty", Assert.Single(_f.Errors("# only a comment\n")));
    }

    [Fact]
    public void FaultInsideAPrefabNamesThePrefabFileOnce()
    {
        _f.Write("scenes/prefabs/Lamp.yaml", "root:\n  name: Lamp\n  components:\n    - type: FieldProbe\n      Count: many\n");
        var errors = _f.Errors("""
            objects:
              - prefab: prefabs/Lamp.yaml
                name: L1
              - prefab: prefabs/Lamp.yaml
                name: L2
            """);
        Assert.Equal(["scenes/prefabs/Lamp.yaml:5:14: expected a whole number, found 'many'"], errors);
    }

    [Fact]
    public void PrefabThatContainsItselfIsRefused()
    {
        _f.Write("scenes/prefabs/Loop.yaml", "root:\n  name: Loop\n  children:\n    - prefab: prefabs/Loop.yaml\n");
        var errors = _f.Errors("objects:\n  - prefab: prefabs/Loop.yaml\n");
        Assert.Equal(["scenes/prefabs/Loop.yaml:4:15: prefab 'prefabs/Loop.yaml' contains itself"], errors);
    }

    [Fact]
    public void RelativePathMayNotLeaveItsPrefabInstance()
    {
        // From Box, the step up in ../Outside lands on Holder, which belongs to the scene and not
        // to the prefab. The message is therefore about leaving the instance, not about a missing
        // object.
        _f.Write("scenes/prefabs/Box.yaml", "root:\n  name: Box\n  components:\n    - type: FieldProbe\n      Target: ../Outside\n");
        var errors = _f.Errors("objects:\n  - name: Outside\n  - name: Holder\n    children:\n      - prefab: prefabs/Box.yaml\n");
        Assert.Equal(["scenes/prefabs/Box.yaml:5:15: path '../Outside' leaves the prefab instance"], errors);
    }

    [Fact]
    public void OverrideOfAMissingComponentOrObjectIsAFault()
    {
        _f.Write("scenes/prefabs/Box.yaml", "root:\n  name: Box\n  components:\n    - type: FieldProbe\n");
        var errors = _f.Errors("""
            objects:
              - prefab: prefabs/Box.yaml
                set:
                  ".:Picky": { Size: 2 }
                  "Lid:FieldProbe": { Count: 1 }
                  ".:FieldProbe": { Nope: 1 }
            """);
        // The first two faults point at the override key, because its component or path finds
        // nothing. The third key does find its component, so the fault moves on to the unknown
        // field inside the braces, at column 25.
        Assert.Equal(
            ["scenes/T.yaml:4:7: no Picky on 'Box'",
             "scenes/T.yaml:5:7: no object 'Lid' under 'Box' (path 'Lid')",
             "scenes/T.yaml:6:25: FieldProbe has no field or property 'Nope'"],
            errors);
    }
}
