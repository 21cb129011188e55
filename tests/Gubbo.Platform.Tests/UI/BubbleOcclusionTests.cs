/*
 * Lines up a camera, a wall and a speaker along z and checks that the bubble's Occluded flag
 * follows the wall's collider. The constructor builds the scene and begins it, and xUnit makes a
 * new instance per test. The test then moves or alters the wall and steps frames before reading
 * the flag again.
 */
using System.Numerics;
using Xunit;

namespace Gubbo.Platform.Tests.UI;

/// <summary>A world-space canvas (a speech bubble) hides behind walls, never behind its own speaker.</summary>
public sealed class BubbleOcclusionTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Canvas _bubble;
    private readonly SceneObject _wall;

    public BubbleOcclusionTests()
    {
        var cam = _t.Obj("Camera");
        cam.AddComponent<Camera>();
        var pet = _t.Obj("Pet");
        pet.Position = new Vector3(0, 0, 10);
        pet.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var bubble = _t.Obj("Bubble", pet);
        // The bubble ends up at z 9.8 while the collider spans 9.5 to 10.5, so the speaker's front
        // face lies nearer the camera than the bubble.
        bubble.LocalPosition = new Vector3(0, 0, -0.2f); // inside the speaker's own collider
        _bubble = bubble.AddComponent<Canvas>();
        _bubble.RenderMode = CanvasRenderMode.WorldSpace;
        _wall = _t.Obj("Wall");
        _wall.Position = new Vector3(0, 0, 5);
        _wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        _t.Begin();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_wall_between_the_camera_and_the_bubble_hides_it_and_the_speaker_does_not()
    {
        _t.Frames(2);
        Assert.True(_bubble.Occluded);

        // At x 10 the wall spans x 8 to 12, clear of the view line, so only the speaker's collider
        // remains in the way.
        _wall.Position = new Vector3(10, 0, 5);
        _t.Frames(2);
        Assert.False(_bubble.Occluded);

        // A trigger volume in the way is no wall.
        _wall.Position = new Vector3(0, 0, 5);
        _wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        _t.Frames(2);
        Assert.False(_bubble.Occluded);
    }
}
