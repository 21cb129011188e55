/*
 * Loads one scene text that uses many engine components and checks that fields, flags, object
 * paths and event bindings arrive as written. The fault tests reuse that text, change one piece of
 * it or of the clip, and expect a single error. The scene names anims/wave.yaml, so the clip has
 * to be written through the fixture before the scene is built; the last test leaves it out and
 * expects just that fault.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Scenes;

/// <summary>The engine's own components as a scene file sets them: bodies, colliders, shapes, camera,
/// widgets, joystick, sound and animation, with their bindings checked at load.</summary>
public sealed class EngineComponentsSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own fixture, and
    /// Dispose runs after it.
    /// </summary>
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Positions expected by the fault tests point into this text, counted without the common
    /// indent: RigidBody is at 5:15 and the clip name at 77:15. A line added or removed above such
    /// a place shifts the expected numbers.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Player
            position: [0, 1, 0]
            components:
              - type: RigidBody
                Mass: 60
                Constraints: FreezeRotationX, FreezeRotationZ
                CenterOfMass: [0, -0.5, 0]
              - type: CapsuleCollider
                Radius: 0.3
                Height: 1.8
              - type: AudioSource
                Clip: sounds/steps.wav
                Loop: true
                Volume: 0.5
            children:
              - name: Head
                position: [0, 0.7, 0]
                components:
                  - type: Camera
                    FieldOfView: 70
                    Background: "#336699"
          - name: Lamp
            components:
              - type: ShapeRenderer
                Shape: Sphere
                Color: [1, 1, 0.8, 1]
                Unlit: true
              - type: DirectionalLight
                Intensity: 0.7
              - type: PictureRenderer
                Picture: pictures/mood.png
                Size: [0.5, 0.5]
                FaceCamera: true
          - name: Canvas
            components:
              - type: Canvas
                RenderMode: ScreenSpaceCamera
                Camera: Player/Head
                ReferenceResolution: [1280, 720]
            children:
              - name: Panel
                components:
                  - type: RectTransform
                    AnchorMin: [0, 0]
                    AnchorMax: [1, 1]
                    SizeDelta: [0, 0]
                  - type: CanvasGroup
                    Alpha: 0.5
                    BlocksRaycasts: false
                  - type: Image
                    Color: "#00000080"
                children:
                  - name: Catch
                    components:
                      - type: RectTransform
                        AnchoredPosition: [500, -200]
                      - type: Label
                        Text: 抓取
                        Alignment: MiddleCenter
                      - type: Button
                        OnClick: ["Player:AudioSource.Stop", "Player:AudioSource.Play"]
                  - name: Stick
                    components:
                      - type: RectTransform
                      - type: VirtualJoystick
                        Knob: ./Knob
                        Radius: 80
                        OnDown: ["Player:AudioSource.Stop"]
                    children:
                      - name: Knob
                        components:
                          - type: RectTransform
          - name: Cutscene
            components:
              - type: KeyframePlayer
                Clip: anims/wave.yaml
            children:
              - name: Arm
        """;

    [Fact]
    public void EngineComponentsLoadWithTheirFieldsAndBindings()
    {
        // The track path Arm is looked up below Cutscene, the object with the KeyframePlayer,
        // which is why the scene gives it a child of that name.
        _f.Write("anims/wave.yaml", "length: 1\ntracks:\n  - path: Arm\n    rotation: [[0, [0, 0, 0]], [1, [0, 0, 90]]]\n");
        var scene = _f.Build(Scene);

        var body = scene.Find("Player")!.GetComponent<RigidBody>()!;
        Assert.Equal(60f, body.Mass);
        Assert.Equal(BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ, body.Constraints);
        Assert.Equal(new Vector3(0, -0.5f, 0), body.CenterOfMass);
        Assert.Equal(1.8f, scene.Find("Player")!.GetComponent<CapsuleCollider>()!.Height);
        Assert.Equal("sounds/steps.wav", scene.Find("Player")!.GetComponent<AudioSource>()!.Clip!.Path);

        var canvas = scene.Find("Canvas")!.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        // A path yields what the field holds: here the Camera component on Player/Head, and for
        // Knob below the object itself, with ./ starting from the joystick's own object.
        Assert.Same(scene.Find("Player/Head")!.GetComponent<Camera>(), canvas.Camera);
        Assert.Equal("抓取", scene.Find("Canvas/Panel/Catch")!.GetComponent<Label>()!.Text);
        Assert.Equal(2, scene.Find("Canvas/Panel/Catch")!.GetComponent<Button>()!.OnClick.Calls.Count);
        var stick = scene.Find("Canvas/Panel/Stick")!.GetComponent<VirtualJoystick>()!;
        Assert.Same(scene.Find("Canvas/Panel/Stick/Knob"), stick.Knob);
        Assert.Equal(1f, scene.Find("Cutscene")!.GetComponent<KeyframePlayer>()!.Length);

        _f.Host.Run(scene);
        // Nothing is asserted after this; starting the scene and running three frames must simply
        // not throw.
        _f.Host.Frames(3);
    }

    /// <summary>
    /// Each row is a text to find, its replacement and a part of the expected error. The OnDown row
    /// searches for the whole entry because Player:AudioSource.Stop also occurs in OnClick, and
    /// Replace would change both.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "Mass: 60", "Mass: -1", "5:15: RigidBody on 'Player': RigidBody.Mass must be a positive number" },
        { "Radius: 0.3", "Radius: 0", "9:15: CapsuleCollider on 'Player'" },
        { "position: [0, 1, 0]", "position: [0, .nan, 0]", "3:19: '.nan' is not a finite number" },
        { "Player:AudioSource.Play", "Player:AudioSource.Jump", "AudioSource has no public method Jump()" },
        { "OnDown: [\"Player:AudioSource.Stop\"]", "OnDown: [\"Player:Button.Stop\"]", "no component Button on 'Player'" },
        { "Knob: ./Knob", "Knob: ./Nob", "no object 'Nob' under 'Canvas/Panel/Stick'" },
        { "path: Arm", "path: Leg", "KeyframePlayer on 'Cutscene': anims/wave.yaml:3: track path 'Leg' names no object" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EngineFaultsRefuseTheScene(string find, string replace, string expected)
    {
        string clip = "length: 1\ntracks:\n  - path: Arm\n    rotation: [[0, [0, 0, 0]], [1, [0, 0, 90]]]\n";
        // Only the "path: Arm" row hits the clip. For the other rows the clip stays sound, so that
        // the one error is the planted one.
        bool inClip = clip.Contains(find);
        _f.Write("anims/wave.yaml", inClip ? clip.Replace(find, replace) : clip);
        // Without this check a fragment that no longer matches would leave the text unchanged, and
        // the failure would look like a loader that misses the fault.
        Assert.True(inClip || Scene.Contains(find), "fixture text not found: " + find);
        var errors = _f.Errors(inClip ? Scene : Scene.Replace(find, replace));
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.Contains(expected, errors[0]);
    }

    [Fact]
    public void MissingClipFileIsAFault()
    {
        var errors = _f.Errors(Scene);
        // The position is that of the Clip value in the scene, since there is no clip file to
        // point into.
        Assert.Equal(["scenes/T.yaml:77:15: anims/wave.yaml: animation clip not found"], errors);
    }
}
