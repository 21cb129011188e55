/*
 * Draws the test room in a real window and checks the result, partly through screenshots and
 * partly through the renderer's own counters. Render covers the simple case: build the room, run a
 * number of frames, save a picture, shut down. The test for moved shapes opens a GameWindow itself
 * because it has to change the scene between steps. IsRed, IsBlue and FindColumn locate the
 * coloured markers, which tell where things landed on the screen.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Renders real frames in a window (under Xvfb on CI) and looks at the screenshots.</summary>
[Trait("Category", "Window")]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-window-").FullName;
    /// <summary>
    /// Names an existing folder that receives copies of the pictures; unset or empty keeps none.
    /// </summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("GUBBO_KEEP_SHOTS");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The host is returned after its shutdown so that a test can still read its log. A test that
    /// renders twice must pass different names, or the second picture replaces the first.
    /// </summary>
    private (int Code, string Png, GameHost Host) Render(float ambient, int frames = 60, string name = "shot.png")
    {
        var host = TestRoom.NewHost(Path.Combine(_dir, "config"));
        host.Run(TestRoom.Build(host, ambient));
        string png = Path.Combine(_dir, name);
        int code = WindowApp.Run(host, new CliOptions { Screenshot = png, Frames = frames });
        host.Shutdown();
        // The file may be missing when the window did not open; the copy is skipped then, so the
        // test's own assert reports the failure.
        if (!string.IsNullOrEmpty(Keep) && File.Exists(png)) File.Copy(png, Path.Combine(Keep, name), true);
        return (code, png, host);
    }

    [Fact]
    public void Test_room_renders_shapes_text_and_placeholders()
    {
        var (code, png, host) = Render(1.85f);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written (could the window open?)");
        var img = PngPixels.Read(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(img.DistinctColours(0, 0, img.Width, img.Height) > 200, "picture looks blank");
        // The title strip holds white Chinese text over a dark panel.
        Assert.True(img.DistinctColours(290, 15, 700, 110) > 8, "title region is uniform: no text drawn");

        // +X is on the right: the red marker right of centre, the blue one left of it.
        var (redX, blueX) = (FindColumn(img, IsRed), FindColumn(img, IsBlue));
        // 640 is the middle of the picture. FindColumn gives -1 for no match, which would pass as
        // left of the middle, hence the extra check on blue.
        Assert.True(redX > 640 && blueX < 640 && blueX >= 0, $"red at {redX}, blue at {blueX}: X is mirrored");

        // The missing picture shows as magenta, and its path is reported once.
        Assert.True(FindColumn(img, p => p.R > 200 && p.G < 60 && p.B > 200) >= 0, "no magenta placeholder");
        // The room is drawn for 60 frames, so one line shows that the fault is not reported again
        // each frame.
        Assert.Single(host.Log.Lines, l => l.Text.Contains("does_not_exist.png"));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("first frame"));
    }

    [Fact]
    public void Ambient_intensity_changes_the_picture()
    {
        // Only the ambient value differs between the two runs; three frames are enough for a still
        // room.
        var bright = PngPixels.Read(Render(1.85f, 3, "bright.png").Png);
        var dim = PngPixels.Read(Render(1.0f, 3, "dim.png").Png);
        // A patch of the floor in front of the camera.
        var (br, bg, bb) = bright.Rgb(640, 650);
        var (dr, dg, db) = dim.Rgb(640, 650);
        // The sum of the channels has to be more than a fifth higher: a dim floor of 300 needs a
        // bright one above 360.
        Assert.True(br + bg + bb > (dr + dg + db) * 1.2, $"floor {br},{bg},{bb} vs {dr},{dg},{db}");
    }

    [Fact]
    public void A_moved_or_hidden_shape_is_redrawn_and_a_still_frame_rebuilds_nothing()
    {
        var host = TestRoom.NewHost(Path.Combine(_dir, "config"));
        var scene = host.Run(TestRoom.Build(host));
        string png = Path.Combine(_dir, "moved.png");
        using (var window = GameWindow.Open(host, new CliOptions { Frames = 1 })!)
        {
            // The first steps may fill buffers. The counter read afterwards belongs to the last
            // step, in which nothing had changed.
            for (int i = 0; i < 3; i++) window.Step(1f / 60f);
            Assert.Equal(0, window.Renderer.Rewritten);

            var red = scene.Find("RightMarker")!;
            // The red marker crosses to the left half and the blue one disappears, so the picture
            // shows both a move and a hide.
            red.LocalPosition = new System.Numerics.Vector3(-2f, 0.75f, 2f);
            scene.Find("LeftMarker")!.SetActive(false);
            window.Step(1f / 60f, png);
            Assert.True(window.Renderer.Rewritten >= 1);
            window.Step(1f / 60f);
            // The change is written once; the following step must be back to no rewriting.
            Assert.Equal(0, window.Renderer.Rewritten);
        }
        host.Shutdown();
        var img = PngPixels.Read(png);
        // Columns 0 to 639 are the left half. A result of -1 would mean the red marker was lost,
        // and fails here too.
        Assert.InRange(FindColumn(img, IsRed), 0, 639);
        Assert.Equal(-1, FindColumn(img, IsBlue));
    }

    [Fact]
    public void The_single_band_cylinder_keeps_the_surface_with_outward_triangles()
    {
        var host = TestRoom.NewHost(Path.Combine(_dir, "config"));
        host.Run(TestRoom.Build(host));
        // Generating a raylib mesh uploads it to the graphics card, so a window has to be open
        // although nothing is drawn from it.
        using (GameWindow.Open(host, new CliOptions { Frames = 1 })!)
        {
            // raylib builds the cylinder from y 0 upwards; moving it down by 0.5 centres it, which
            // the sign test on the caps below depends on.
            var full = new MeshTemplate(Raylib_cs.Raylib.GenMeshCylinder(0.5f, 1f, 18), System.Numerics.Matrix4x4.CreateTranslation(0, -0.5f, 0));
            var band = MeshTemplate.SingleBand(full);
            Assert.True(band.Indices.Length * 3 < full.Indices.Length, $"{band.Indices.Length / 3} triangles left of {full.Indices.Length / 3}");
            // Caps as before, the side as 18 quads.
            int caps = 0;
            // A normal that points mostly up or down marks a cap triangle; side normals lie flat.
            for (int i = 0; i < full.Indices.Length; i += 3)
                if (MathF.Abs(full.Normals[full.Indices[i]].Y) > 0.5f) caps++;
            // 18 side quads of two triangles each make the 36.
            Assert.Equal(caps + 36, band.Indices.Length / 3);
            var corners = new HashSet<System.Numerics.Vector3>(full.Positions);
            // Corners are compared exactly, so the reduced mesh may only reuse points of the full
            // one, not compute new ones.
            Assert.All(band.Positions, p => Assert.Contains(p, corners));
            for (int i = 0; i < band.Indices.Length; i += 3)
            {
                var a = band.Positions[band.Indices[i]];
                var b = band.Positions[band.Indices[i + 1]];
                var c = band.Positions[band.Indices[i + 2]];
                var centre = (a + b + c) / 3f;
                // Outward is up or down for a cap, by the half it lies in, and straight away from
                // the axis for the side.
                var outward = MathF.Abs(band.Normals[band.Indices[i]].Y) > 0.5f
                    ? new System.Numerics.Vector3(0, MathF.Sign(centre.Y), 0)
                    : new System.Numerics.Vector3(centre.X, 0, centre.Z);
                // The cross product follows the winding of the corners, so a positive dot product
                // means that the triangle faces out.
                Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(b - a, c - a), outward) > 0, $"triangle {i / 3} faces inward");
            }
        }
        host.Shutdown();
    }

    /// <summary>
    /// The limits leave room for lighting around the markers' own colours. The low blue limit also
    /// keeps the magenta placeholder from counting as red.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 70 && p.B < 70;
    private static bool IsBlue((byte R, byte G, byte B) p) => p.B > 150 && p.R < 70 && p.G < 90;

    /// <summary>
    /// Scans row by row on every second pixel and returns the x of the first match from the top,
    /// which need not be the leftmost one. Something one pixel wide can be missed; no match gives
    /// -1.
    /// </summary>
    private static int FindColumn(PngPixels img, Func<(byte R, byte G, byte B), bool> match)
    {
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
                if (match(img.Rgb(x, y))) return x;
        return -1;
    }
}
