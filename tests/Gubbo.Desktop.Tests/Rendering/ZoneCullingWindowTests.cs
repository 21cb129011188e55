using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Leaving out the rooms the camera cannot see into, and keeping what did not change from frame
/// to frame, must not change the picture: the shipped house drawn from spots in and between its rooms,
/// with and without that culling, and after changes with what was kept and with everything added afresh.</summary>
[Trait("Category", "Window")]
public sealed class ZoneCullingWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-zonewin-").FullName;
    private static readonly string? Keep = Environment.GetEnvironmentVariable("GUBBO_KEEP_SHOTS");
    private readonly GameHost _host;
    private readonly GameWindow _window;
    private readonly SceneObject _eye;

    public ZoneCullingWindowTests()
    {
        _host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        GameScenes.Install(_host);
        _host.LoadScene("GameScene");
        var scene = _host.Scene!;
        // Our own camera, so that nothing in the game moves it.
        var cams = new List<Camera>();
        scene.FindComponents(cams);
        foreach (var c in cams) c.Enabled = false;
        _eye = scene.CreateObject("ShotCamera");
        var cam = _eye.AddComponent<Camera>();
        cam.Far = 200f;
        _window = GameWindow.Open(_host, new CliOptions { Frames = 1 }) ?? throw new InvalidOperationException("window did not open");
        for (int i = 0; i < 10; i++) _window.Step(1f / 60f);
        // The doors from the bedroom to the living room and the bathroom stand open, the others shut.
        foreach (var door in new[] { "House/Bedroom/LivingDoor", "House/Bedroom/BathDoor" })
            scene.Find(door + "/Hinge/Leaf")!.GetComponent<Door>()!.ChangeDoorState();
    }

    public void Dispose()
    {
        _window.Dispose();
        _host.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private PngPixels Shot(string name, bool cull)
    {
        _window.Renderer.CullZones = cull;
        string png = Path.Combine(_dir, name + ".png");
        // A still frame: nothing moves between the two pictures.
        _window.Step(0f, png);
        if (!string.IsNullOrEmpty(Keep)) File.Copy(png, Path.Combine(Keep, name + ".png"), true);
        return PngPixels.Read(png);
    }

    private bool Sees(string room) =>
        _window.Renderer.Zones.Sees(_host.Scene!.Find("House/" + room)!.GetComponent<VisibilityZone>()!);

    [Theory]
    [InlineData("bedroom-start", -105, -17.5f, 0.7f, "Bedroom Bathroom", "GameRoom Kitchen")]
    [InlineData("bedroom-to-living", -104, -16, 40, "Bedroom LivingRoom", "GameRoom")]
    [InlineData("bed-living-doorway", -100, -10, 90, "Bedroom LivingRoom", "")]
    [InlineData("bed-living-doorway-back", -100, -10, 270, "Bedroom LivingRoom", "Kitchen")]
    [InlineData("bath-doorway-slant", -101.5f, -3, 140, "Bathroom", "")]
    [InlineData("living-west", -94, -6, 270, "LivingRoom Bedroom", "Bathroom Kitchen")]
    [InlineData("living-north", -94, -6, 0, "LivingRoom", "Kitchen")]
    [InlineData("living-corner", -90, -10.5f, 290, "LivingRoom", "")]
    public void The_picture_is_the_same_with_unseen_rooms_left_out(string spot, float x, float z, float yaw, string seen, string unseen)
    {
        var culled = ShotAt(spot, x, z, yaw, out var full, out int left, seen, unseen);
        AssertSame(spot, full, culled, left);
    }

    [Theory]
    [InlineData(-104, -14, -96, -8)]  // bedroom to living room through the door at z -10
    [InlineData(-104, -12, -104, -4)] // bedroom to bathroom through the door at x -104
    public void Walking_through_a_doorway_nothing_pops(float x0, float z0, float x1, float z1)
    {
        float heading = MathF.Atan2(x1 - x0, z1 - z0) / MathX.Deg2Rad;
        for (int i = 0; i <= 6; i++)
        {
            float t = i / 6f;
            foreach (float look in new[] { -50f, 0f, 50f })
            {
                string spot = $"walk-{x0}-{z0}-{i}-{look}";
                var culled = ShotAt(spot, x0 + (x1 - x0) * t, z0 + (z1 - z0) * t, heading + look, out var full, out int left, "", "");
                AssertSame(spot, full, culled, left);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    // Small batches: groups of shapes that run from one batch into the next are kept too.
    [InlineData(2000)]
    public void After_changes_kept_shapes_draw_what_shapes_added_afresh_draw(int batchVertices)
    {
        var scene = _host.Scene!;
        if (batchVertices > 0)
        {
            _window.Renderer.LimitBatches(batchVertices);
            _window.Step(0f);
            Assert.True(_window.Renderer.BatchCount > 4, $"{_window.Renderer.BatchCount} batches");
        }
        SceneObject Find(string path) => scene.Find("House/" + path) ?? throw new InvalidOperationException(path);
        var milk = Find("Kitchen/Fridge/Milk");
        SceneObject? stack = null;
        void Stack()
        {
            // Draws nothing itself, only its parts do: shown again, they are unchanged.
            stack = scene.CreateObject("Stack", Find("Bedroom"));
            for (int i = 0; i < 2; i++)
            {
                var box = scene.CreateObject("Box" + i, stack);
                box.Position = new Vector3(-107.5f + i * 0.6f, -3.9f + i * 0.3f, -19.5f);
                box.AddComponent<ShapeRenderer>().Size = new Vector3(0.4f);
            }
        }
        var changes = new (string Name, Action Do)[]
        {
            ("in view, recoloured", () => Find("Bedroom/Blanket").GetComponent<ShapeRenderer>()!.Color = new Color(0.9f, 0.2f, 0.2f, 1f)),
            ("in view, resized", () => Find("Bedroom/Pillow").GetComponent<ShapeRenderer>()!.Size = new Vector3(1.2f, 0.6f, 0.5f)),
            ("a group added in view", Stack),
            // Every later shape moves along in the batch, and back again.
            ("the group hidden", () => stack!.SetActive(false)),
            ("the group shown", () => stack!.SetActive(true)),
            ("brought from an unseen room into view", () => milk.Position = new Vector3(-108f, -3.5f, -20f)),
            ("a piece in view copied", () => scene.Instantiate(Find("Bedroom/Pillow"), Find("Bedroom")).LocalPosition += new Vector3(0, 0.4f, 0.6f)),
            ("a piece in view destroyed", () => Find("Bedroom/Headboard").Destroy()),
        };
        _eye.LocalPosition = new Vector3(-105, -2.8f, -17.5f);
        _eye.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 225 * MathX.Deg2Rad);
        _host.Advance(2f);
        _window.Step(0f);
        foreach (var (name, change) in changes)
        {
            change();
            // A frame for destruction, which happens at its end.
            _host.Frames(1);
            string spot = $"kept-{batchVertices}-" + name.Replace(' ', '-');
            var kept = Shot(spot, cull: true);
            _window.Walk.KeepUnchanged = false;
            var fresh = Shot(spot + "-fresh", cull: true);
            _window.Walk.KeepUnchanged = true;
            AssertSame(spot, fresh, kept, _window.Renderer.ZoneCulledShapes);
        }
    }

    private PngPixels ShotAt(string spot, float x, float z, float yaw, out PngPixels full, out int left, string seen, string unseen)
    {
        _eye.LocalPosition = new Vector3(x, -2.8f, z);
        _eye.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        // Past the time a room stays drawn after it was last seen from the spot before.
        _host.Advance(2f);
        _window.Step(0f);
        var culled = Shot(spot + "-culled", cull: true);
        foreach (var room in seen.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.True(Sees(room), $"{room} left out at {spot}");
        foreach (var room in unseen.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.False(Sees(room), $"{room} drawn at {spot}");
        left = _window.Renderer.ZoneCulledShapes;
        full = Shot(spot + "-full", cull: false);
        return culled;
    }

    private static void AssertSame(string spot, PngPixels full, PngPixels culled, int left)
    {
        Assert.Equal((full.Width, full.Height), (culled.Width, culled.Height));
        int differ = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < full.Height; y++)
            for (int px = 0; px < full.Width; px++)
            {
                if (full.At(px, y) == culled.At(px, y)) continue;
                differ++;
                (x0, y0, x1, y1) = (Math.Min(x0, px), Math.Min(y0, y), Math.Max(x1, px), Math.Max(y1, y));
            }
        Assert.True(differ == 0, $"{differ} pixels differ at {spot} within ({x0},{y0})-({x1},{y1}); {left} shapes left out");
    }
}
