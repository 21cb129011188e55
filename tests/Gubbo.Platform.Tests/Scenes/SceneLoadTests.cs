/*
 * Checks what a good scene file turns into: objects, transforms, component fields, references,
 * prefab instances and clips. SceneFixture.Build writes the YAML under a temp assets folder and
 * returns a scene that is loaded but not running, in which the tests look objects up by path.
 * References are compared with Assert.Same, because a field must hold the very object in the scene
 * and not an equal one. Where an event hook has to fire, the test first starts the scene through
 * the host.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Passes when the points lie less than 0.001 apart, so float rounding does not fail a test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The keys count and isTrigger differ in case from Count and IsTrigger but still match, as
    /// each has a single candidate. Paths that start with a dot are followed from the component's
    /// own object, the others from the scene root.
    /// </summary>
    [Fact]
    public void EveryKindOfValueReachesItsField()
    {
        var scene = _f.Build("""
            ambient: 0.4
            objects:
              - name: House
                position: [1, 2, 3]
                rotation: [0, 90, 0]
                scale: 2
                children:
                  - name: Speaker
                    active: false
                    components:
                      - type: AudioSource
                        Loop: true
                      - type: SphereCollider
                        isTrigger: true
                  - name: Pet
                    components:
                      - type: FieldProbe
                        count: 7
                        Speed: -1.5e1
                        Flag: true
                        Text: "42"
                        V2: [1, 2]
                        V3: [1, 2, 3]
                        Tint: "#ff000080"
                        Mood: 饿
                        Parts: Head, Paws
                        Maybe: ~
                        Target: ..
                        Source: ../Speaker
                        AnyCollider: House/Speaker
                        Other: .
                        Numbers: [3, 1, 2]
                        Objects: [House, ./, ~]
                        Pic: pictures/none.png
                        Clip: sounds/none.wav
                        OnPoke:
                          - "House/Pet:FieldProbe.Poke"
                          - { target: ., component: FieldProbe, method: Poke }
                        Level: 5
            """);

        Assert.False(scene.IsRunning);
        Assert.Equal("T", scene.Name);
        Assert.Equal(0.4f, scene.AmbientIntensity);
        var house = scene.Find("House")!;
        Near(new Vector3(1, 2, 3), house.LocalPosition);
        Near(new Vector3(0, 90, 0), house.LocalEulerAngles);
        // A single number for scale fills all three axes.
        Near(new Vector3(2, 2, 2), house.LocalScale);
        var speaker = scene.Find("House/Speaker")!;
        Assert.False(speaker.ActiveSelf);
        Assert.True(speaker.GetComponent<AudioSource>()!.Loop);
        Assert.True(speaker.GetComponent<SphereCollider>()!.IsTrigger);

        var p = scene.Find("House/Pet")!.GetComponent<FieldProbe>()!;
        Assert.Equal(7, p.Count);
        Assert.Equal(-15f, p.Speed);
        Assert.True(p.Flag);
        Assert.Equal("42", p.Text);
        Assert.Equal(new Vector2(1, 2), p.V2);
        Assert.Equal(new Vector3(1, 2, 3), p.V3);
        // The hex pairs are red, green, blue and alpha: ff is 255 / 255 = 1 and 80 is 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal(ProbeMood.饿, p.Mood);
        // The names are combined as flags: Head 1 and Paws 4 give 5.
        Assert.Equal(ProbeParts.Head | ProbeParts.Paws, p.Parts);
        // The field starts at 3, so null proves that ~ was applied and not skipped.
        Assert.Null(p.Maybe);
        // Pet lies in House, so .. is House. For a component field the path names an object and
        // the loader takes the fitting component on it: ../Speaker gives the AudioSource, and
        // House/Speaker gives the SphereCollider for a field of type Collider.
        Assert.Same(house, p.Target);
        Assert.Same(speaker.GetComponent<AudioSource>(), p.Source);
        Assert.Same(speaker.GetComponent<SphereCollider>(), p.AnyCollider);
        Assert.Same(p, p.Other);
        Assert.Equal([3, 1, 2], p.Numbers);
        // The entry ./ is the owner itself, and ~ keeps its place in the list as null.
        Assert.Equal([house, p.Owner, null], p.Objects);
        Assert.Equal("pictures/none.png", p.Pic!.Path);
        Assert.False(p.Pic.Exists);
        Assert.Equal("sounds/none.wav", p.Clip!.Path);
        Assert.Equal(5, p.Level);
        // The text form and the mapping form make one call each, so a single Invoke raises Pokes
        // to 2.
        Assert.Equal(2, p.OnPoke.Calls.Count);
        Assert.All(p.OnPoke.Calls, c => Assert.True(c.IsResolved));

        _f.Host.Run(scene);
        p.OnPoke.Invoke();
        Assert.Equal(2, p.Pokes);
    }

    [Fact]
    public void MissingAssetIsLoggedOnceAndNotAFault()
    {
        _f.Build("""
            objects:
              - name: A
                components:
                  - type: FieldProbe
                    Pic: pictures/gone.png
              - name: B
                components:
                  - type: FieldProbe
                    Pic: pictures/gone.png
            """);
        // Both objects name the same missing picture, yet one error is logged. That Build returned
        // at all shows that no SceneLoadException was thrown.
        Assert.Equal(1, _f.Host.Log.Count("error", "pictures/gone.png: picture not found"));
    }

    [Fact]
    public void ComponentReferenceCanNameTheTypeItWants()
    {
        // Both colliders on A fit the field and BoxCollider comes first, so the type after the
        // colon has to decide.
        var scene = _f.Build("""
            objects:
              - name: A
                components:
                  - type: BoxCollider
                  - type: SphereCollider
                  - type: FieldProbe
                    AnyCollider: "A:SphereCollider"
            """);
        var a = scene.Find("A")!;
        Assert.Same(a.GetComponent<SphereCollider>(), a.GetComponent<FieldProbe>()!.AnyCollider);
    }

    /// <summary>
    /// Prefabs nest here: the scene uses Hall, and Hall uses Door twice under new names. Front is
    /// overridden at two levels, Count by Hall and Text by the scene, and a field that no override
    /// names keeps Door's value.
    /// </summary>
    [Fact]
    public void PrefabInstancesAreRenamedPlacedAndOverridden()
    {
        _f.Write("scenes/prefabs/Door.yaml", """
            root:
              name: Door
              position: [0, 0, 5]
              components:
                - type: FieldProbe
                  Count: 1
                  Target: ./Leaf
                  Text: door
              children:
                - name: Leaf
                  components:
                    - type: FieldProbe
                      Target: ..
                      Other: "..:FieldProbe"
            """);
        _f.Write("scenes/prefabs/Hall.yaml", """
            root:
              name: Hall
              children:
                - prefab: prefabs/Door.yaml
                  name: Front
                  set:
                    ".:FieldProbe": { Count: 2 }
                - prefab: prefabs/Door.yaml
                  name: Back
            """);
        var scene = _f.Build("""
            objects:
              - name: Key
              - prefab: prefabs/Hall.yaml
                position: [10, 0, 0]
                set:
                  "Front:FieldProbe": { Text: front }
                  "Back/Leaf:FieldProbe": { Target: Key }
              - prefab: prefabs/Door.yaml
                position: [1, 2, 3]
                active: false
            """);

        var front = scene.Find("Hall/Front")!;
        var back = scene.Find("Hall/Back")!;
        var lone = scene.Find("Door")!;
        // Hall at (10, 0, 0) plus Door's own (0, 0, 5) gives (10, 0, 5). A position given on an
        // instance replaces the prefab's instead of adding to it, so the lone door is at (1, 2, 3)
        // and not (1, 2, 8).
        Near(new Vector3(10, 0, 5), front.Position);
        Near(new Vector3(1, 2, 3), lone.LocalPosition);
        Assert.False(lone.ActiveSelf);

        var fp = front.GetComponent<FieldProbe>()!;
        Assert.Equal(2, fp.Count);
        Assert.Equal("front", fp.Text);
        Assert.Same(front.FindChild("Leaf"), fp.Target);

        var bp = back.GetComponent<FieldProbe>()!;
        Assert.Equal(1, bp.Count);
        Assert.Equal("door", bp.Text);
        Assert.Same(back.FindChild("Leaf"), bp.Target);

        // Relative paths inside each instance point at that instance's own objects.
        var frontLeaf = front.FindChild("Leaf")!.GetComponent<FieldProbe>()!;
        Assert.Same(front, frontLeaf.Target);
        Assert.Same(fp, frontLeaf.Other);
        // This override was written in the scene file, so Key is found from the scene root,
        // although the prefab itself pointed the field at its own door.
        Assert.Same(scene.Find("Key"), back.FindChild("Leaf")!.GetComponent<FieldProbe>()!.Target);
        Assert.Same(lone, lone.FindChild("Leaf")!.GetComponent<FieldProbe>()!.Target);
    }

    [Fact]
    public void ShippedStyleSceneWithOnlyAnEmptyListLoads()
    {
        var scene = _f.Build("# comment\nobjects: []\n");
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void CheckReportsFaultsOfAFileOutsideTheAssetsFolder()
    {
        // Lies beside the fixture's root, where Dispose does not reach, so the finally block has
        // to delete it.
        var outside = Path.Combine(_f.Root, "..", Path.GetRandomFileName() + ".yaml");
        File.WriteAllText(outside, "objects:\n  - name: A\n    components:\n      - type: Nope\n");
        try
        {
            // Check hands faults back instead of throwing, and File holds the path as it was
            // passed in.
            var error = Assert.Single(_f.Loader.Check(_f.Host, outside));
            Assert.Equal((4, 15), (error.Line, error.Column));
            Assert.Equal(outside, error.File);
            Assert.Equal("scenes/Missing.yaml: scene file not found", Assert.Single(_f.Loader.Check(_f.Host, "scenes/Missing.yaml")).ToString());
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void AnimationClipsGoThroughTheClipReader()
    {
        var clip = new AnimationClip { Path = "anims/walk.yaml", Length = 2f };
        // Override is static and would outlive this test if the finally block did not clear it.
        // The delegate reports failure through error, and the loader turns that text into a fault
        // at the Clip value, 5:15.
        AnimationClips.Override = (AssetStore _, string path, out string? error) =>
        {
            error = path == clip.Path ? null : $"{path}: no such clip";
            return error == null ? clip : null;
        };
        try
        {
            var scene = _f.Build("objects:\n  - name: A\n    components:\n      - type: KeyframePlayer\n        Clip: anims/walk.yaml\n");
            Assert.Same(clip, scene.Find("A")!.GetComponent<KeyframePlayer>()!.Clip);
            Assert.Equal(["scenes/T.yaml:5:15: anims/other.yaml: no such clip"],
                _f.Errors("objects:\n  - name: A\n    components:\n      - type: KeyframePlayer\n        Clip: anims/other.yaml\n"));
        }
        finally { AnimationClips.Override = null; }
    }
}
