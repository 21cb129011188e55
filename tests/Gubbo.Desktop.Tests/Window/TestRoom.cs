/*
 * Builds the fixed scene that the window tests draw, so that they need no shipped scene file.
 * NewHost makes the host, Build fills a Scene that the caller then hands to host.Run, and Shape
 * and Widget create the 3D and the HUD objects. Tests rely on names, colours and positions set
 * here, such as the red and blue markers, the title strip and the missing picture. Changing one of
 * these can break a check in WindowSmokeTests.
 */
using System.Numerics;
using Gubbo.Platform;
using PColor = Gubbo.Platform.Color;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>A small lit room built in code: floor, walls, a few hundred boxes, every shape kind, a
/// picture quad, a HUD canvas with Chinese text and a world-space bubble.</summary>
internal static class TestRoom
{
    /// <summary>
    /// The fixed seed gives each host the same starting point for its random numbers.
    /// </summary>
    public static GameHost NewHost(string configDir) =>
        new(new HostOptions { ConfigDirectory = configDir, Seed = 3 });

    /// <summary>
    /// The ambient value lets a test compare two brightnesses of the same room; a smaller box count
    /// makes a frame cheaper where the picture does not matter.
    /// </summary>
    public static Scene Build(GameHost host, float ambient = 1.85f, int boxes = 300)
    {
        var scene = new Scene(host, "TestRoom");
        scene.AmbientIntensity = ambient;

        var camObj = scene.CreateObject("Camera");
        // The camera stands at negative Z, above the floor, looks along +Z and is tilted 12
        // degrees, which brings the floor into the lower part of the picture.
        camObj.LocalPosition = new Vector3(0, 2.2f, -7f);
        camObj.LocalEulerAngles = new Vector3(12, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.Background = new PColor(0.55f, 0.7f, 0.85f);

        var sun = scene.CreateObject("Sun");
        sun.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<DirectionalLight>();

        // Centred on z 5 and 20 deep, the floor runs from z -5 to 15, where the back wall stands.
        Shape(scene, "Floor", ShapeKind.Plane, new Vector3(0, 0, 5), new Vector3(20, 1, 20), new PColor(0.75f, 0.68f, 0.55f));
        Shape(scene, "BackWall", ShapeKind.Box, new Vector3(0, 2, 15), new Vector3(20, 4, 0.2f), new PColor(0.9f, 0.88f, 0.8f));
        // Red on the right (+X), blue on the left: the screenshot shows which way X runs.
        Shape(scene, "RightMarker", ShapeKind.Box, new Vector3(3, 0.75f, 2), new Vector3(1, 1.5f, 1), new PColor(0.9f, 0.15f, 0.1f));
        Shape(scene, "LeftMarker", ShapeKind.Box, new Vector3(-3, 0.75f, 2), new Vector3(1, 1.5f, 1), new PColor(0.1f, 0.2f, 0.9f));
        // The height of each centre is half the height of the shape, so ball, pill and drum rest
        // on the floor: the pill is 1.8 tall and sits at 0.9.
        Shape(scene, "Ball", ShapeKind.Sphere, new Vector3(-1, 0.5f, 1), new Vector3(1, 1, 1), new PColor(0.95f, 0.8f, 0.2f));
        Shape(scene, "Pill", ShapeKind.Capsule, new Vector3(1, 0.9f, 1), new Vector3(0.6f, 1.8f, 0.6f), new PColor(0.3f, 0.8f, 0.4f));
        Shape(scene, "Drum", ShapeKind.Cylinder, new Vector3(0, 0.4f, 3), new Vector3(1.2f, 0.8f, 1.2f), new PColor(0.6f, 0.3f, 0.7f));
        // This black box would stand between the camera and the ball, pill and drum, so an
        // inactive object that is drawn by mistake shows plainly.
        var hidden = Shape(scene, "Hidden", ShapeKind.Box, new Vector3(0, 1.5f, 0), new Vector3(3, 3, 3), PColor.Black);
        hidden.SetActive(false);

        var shelf = scene.CreateObject("Shelf");
        shelf.LocalPosition = new Vector3(0, 0, 10);
        // The seed fixes depths and colours. Each box draws one number for its depth and then
        // three for its colour, so an extra draw would change all the later boxes.
        var rnd = new Random(5);
        for (int i = 0; i < boxes; i++)
        {
            // Thirty boxes make a row, 0.6 apart, and rows are 0.55 apart: box 31 is at x -8.4 and
            // y 0.8. The position is relative to the shelf, so depth runs from z 10 to 11.
            var b = Shape(scene, "Box" + i, ShapeKind.Box, new Vector3(-9 + (i % 30) * 0.6f, 0.25f + (i / 30) * 0.55f, (float)rnd.NextDouble()),
                new Vector3(0.5f, 0.5f, 0.5f), new PColor(Muted(rnd), Muted(rnd), Muted(rnd)), shelf);
            // The turn grows by 7 degrees a box and wraps at 90, so box 13 is turned by 1 degree.
            b.LocalEulerAngles = new Vector3(0, i * 7 % 90, 0);
        }

        var pic = scene.CreateObject("Mood");
        pic.LocalPosition = new Vector3(2.2f, 2.4f, 1);
        var pr = pic.AddComponent<PictureRenderer>();
        // The path must stay missing: a test looks for the magenta placeholder and for one log
        // line with this file name.
        pr.Picture = host.Assets.Picture("pictures/does_not_exist.png");
        pr.Size = new Vector2(0.8f, 0.8f);
        pr.FaceCamera = true;

        var bubble = scene.CreateObject("Bubble");
        bubble.LocalPosition = new Vector3(-1, 1.6f, 1);
        var wc = bubble.AddComponent<Canvas>();
        wc.RenderMode = CanvasRenderMode.WorldSpace;
        wc.WorldSize = new Vector2(260, 80);
        // Anchored from corner to corner with no size of its own, the panel takes its size from
        // the canvas.
        var bubbleBack = Widget(scene, "Back", bubble, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        bubbleBack.AddComponent<Image>().Color = new PColor(1, 1, 1, 0.9f);
        var bubbleText = bubbleBack.AddComponent<Label>();
        bubbleText.Text = "还是饿~";
        bubbleText.FontSize = 40;

        var hud = scene.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        // Hung from the top centre: in a 1280x720 picture the middle is at (640, 70), so the strip
        // covers x 290 to 989 and y 15 to 124, the region that WindowSmokeTests samples.
        var title = Widget(scene, "Title", hud, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 110));
        title.AddComponent<Image>().Color = new PColor(0.2f, 0.15f, 0.3f, 0.75f);
        var tl = title.AddComponent<Label>();
        tl.Text = "咕宝 Gubbo 测试房间";
        tl.FontSize = 64;
        tl.Color = PColor.White;
        var btn = Widget(scene, "Button", hud, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-130, 90), new Vector2(200, 90));
        btn.AddComponent<Image>().Color = new PColor(0.95f, 0.55f, 0.2f);
        btn.AddComponent<Button>();
        var bl = btn.AddComponent<Label>();
        bl.Text = "抓取";
        bl.FontSize = 34;
        var faded = Widget(scene, "Faded", hud, new Vector2(0, 0), new Vector2(0, 0), new Vector2(200, 90), new Vector2(300, 80));
        // The group's alpha lies over both the black panel and the white text added below.
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        faded.AddComponent<Image>().Color = PColor.Black;
        var fl = faded.AddComponent<Label>();
        fl.Text = "任务：填饱咕宝的肚子，然后带它去睡觉";
        fl.FontSize = 24;
        fl.Color = PColor.White;
        fl.Alignment = TextAlign.UpperLeft;
        return scene;
    }

    // Shelf colours stay clear of the pure red and blue of the markers.
    private static float Muted(Random rnd) => 0.3f + 0.4f * (float)rnd.NextDouble();

    /// <summary>
    /// Returns the object so that the caller can go on to turn or hide it. Position is relative to
    /// the parent when there is one.
    /// </summary>
    public static SceneObject Shape(Scene scene, string name, ShapeKind kind, Vector3 pos, Vector3 size, PColor color, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = pos;
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Size = size;
        r.Color = color;
        return o;
    }

    /// <summary>
    /// The RectTransform is added before any graphic, so callers only have to add what the widget
    /// shows.
    /// </summary>
    public static SceneObject Widget(Scene scene, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return o;
    }
}
