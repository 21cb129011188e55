using System.Numerics;
using Gubbo.Game.Tests.Grown;
using Gubbo.Platform;

namespace Gubbo.Game.Tests.Cutscenes;

/// <summary>A director with both cutscenes, the four actors, the overlay and two switched lists.</summary>
internal sealed class DirectorFixture : IDisposable
{
    public readonly GameTestHost T = new();
    public readonly StoryStandIns Story;
    public readonly AnimManager Director;
    public readonly KeyframePlayer Cut1, Cut2;
    public readonly SceneObject Gubbo, Zarodovav, GubboAdult, ZarodovavAdult;
    public readonly SceneObject Closed, Opened, Both;
    public readonly Image Fade;

    public DirectorFixture(AnimationClip? clip1 = null, AnimationClip? clip2 = null)
    {
        Story = new StoryStandIns(T);
        var pets = T.Obj("Pets");
        Gubbo = T.Obj("Gubbo", pets);
        Zarodovav = T.Obj("Zarodovav", pets);
        var grown = T.Obj("Grown");
        GubboAdult = T.Obj("GubboAdult", grown);
        ZarodovavAdult = T.Obj("ZarodovavAdult", grown);
        // The grown actors start hidden and the small pets visible, so a swap between them can be
        // seen.
        GubboAdult.SetActive(false);
        ZarodovavAdult.SetActive(false);
        Closed = T.Obj("Closed");
        Opened = T.Obj("Opened");
        Opened.SetActive(false);
        // This object is put in the close list and the open list alike, so its final state tells
        // which of the two was applied last.
        Both = T.Obj("Both");

        var root = T.Obj("Cutscenes");
        Director = T.Add<AnimManager>("Director", root);
        // Without a clip from the test, each cutscene gets one of 5 s with no events set, so
        // nothing in the clip itself calls AnimComplete.
        Cut1 = Cutscene(root, "Cutscene1", clip1 ?? new AnimationClip { Path = "anims/test1.yaml", Length = 5f });
        Cut1.Owner.AddComponent<Anim1>();
        Cut2 = Cutscene(root, "Cutscene2", clip2 ?? new AnimationClip { Path = "anims/test2.yaml", Length = 5f });
        Cut2.Owner.AddComponent<Anim2>();
        var canvas = T.Obj("FadeCanvas", root);
        canvas.AddComponent<Canvas>().SortOrder = 100;
        Fade = T.Add<Image>("Fade", canvas);
        // The overlay starts clear and switched off, so any darkness a test sees comes from the
        // director.
        Fade.Color = Color.Black.WithAlpha(0f);
        Fade.Owner.SetActive(false);

        Director.playerCamera = Story.Head;
        Director.afterAnim1Point = T.SpawnMark();
        Director.anim1 = Cut1;
        Director.anim2 = Cut2;
        Director.gubbo = Gubbo;
        Director.zarodovav = Zarodovav;
        Director.gubbo_Adlut = GubboAdult;
        Director.zarodovav_Adlut = ZarodovavAdult;
        Director.Fade = Fade;
        Director.afterAnim1CloseObjs.Add(Closed);
        Director.afterAnim1CloseObjs.Add(Both);
        Director.afterAnim1OpenObjs.Add(Opened);
        Director.afterAnim1OpenObjs.Add(Both);

        // A pose away from the origin and turned by 200 degrees makes a later move of the player
        // recognisable.
        Story.PlayerObj.LocalPosition = new Vector3(3, 1, 4);
        Story.PlayerObj.LocalEulerAngles = new Vector3(0, 200, 0);
        T.Begin();
        // Install comes after Begin because it fills GameManager.instance only if the scene's
        // start has left it empty.
        Story.Install();
        T.Frames(1);
    }

    private KeyframePlayer Cutscene(SceneObject root, string name, AnimationClip clip)
    {
        var o = T.Obj(name, root);
        o.AddComponent<Camera>();
        var player = o.AddComponent<KeyframePlayer>();
        player.Clip = clip;
        // Switched off last, once camera, player and clip are in place, so the cutscene stays idle
        // until it is activated.
        o.SetActive(false);
        return player;
    }

    /// <summary>Steps to <paramref name="seconds"/> after the moment <paramref name="since"/> (scene time).</summary>
    public void At(float since, float seconds)
    {
        while (T.Host.Time.SceneTime < since + seconds - 1e-4f) T.Frames(1, 0.01f);
    }

    /// <summary>
    /// Read this just before the step under test and pass it to At as the starting moment. At
    /// advances in frames of 0.01 s, and does nothing if the wanted time has already passed.
    /// </summary>
    public float Now => T.Host.Time.SceneTime;

    public void Dispose() => T.Dispose();
}
