/*
 * Starts Gubbo.Desktop.dll as a separate process and judges it by its exit code, its output and
 * the screenshot it writes. Program launches it and collects the streams; Shot builds on that to
 * take a picture of one scene. The last two tests point the process at displays that cannot work
 * and expect exit code 1 with a message. Settings and pictures go to a temporary folder that is
 * deleted after each test.
 */
using System.Diagnostics;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Runs the real program in a window and looks at what it drew.</summary>
[Trait("Category", "Window")]
public sealed class ProgramWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-program-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// An empty display leaves the inherited DISPLAY variable alone; any other text replaces it for
    /// the child process only.
    /// </summary>
    private (int Code, string Out, string Err) Program(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program is expected next to the test assembly, so the build has to place it there.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gubbo.Desktop.dll"));
        psi.ArgumentList.Add("--config-dir");
        psi.ArgumentList.Add(Path.Combine(_dir, "config"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != "") psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. Waiting first could deadlock, because a
        // child that fills a pipe blocks until somebody empties it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "program did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private PngPixels Shot(string scene)
    {
        string png = Path.Combine(_dir, scene + ".png");
        var (code, output, err) = Program("", "--scene", scene, "--screenshot", png, "--frames", "60", "--trace");
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("first frame", output);
        // Set this variable to an existing folder to keep a copy of the picture, since Dispose
        // removes the original.
        var keep = Environment.GetEnvironmentVariable("GUBBO_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(png, Path.Combine(keep, scene + ".png"), true);
        return PngPixels.Read(png);
    }

    [Fact]
    public void Menu_renders_with_its_title()
    {
        var img = Shot("MenuScene");
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(img.DistinctColours(0, 0, img.Width, img.Height) > 100, "menu looks blank");
        // The title is looked for in x 390 to 889 and y 60 to 259; moving it in the menu means
        // moving this region too.
        Assert.True(img.DistinctColours(390, 60, 500, 200) > 8, "title region is uniform");
    }

    [Fact]
    public void Game_scene_renders_the_house_and_hud()
    {
        var img = Shot("GameScene");
        Assert.True(img.DistinctColours(0, 0, img.Width, img.Height) > 100, "game scene looks blank");
        // The 3D view in the middle and the key-hint line at the bottom both carry detail.
        Assert.True(img.DistinctColours(400, 200, 480, 300) > 4, "3D view is uniform");
        // The strip covers y 692 to 717, just above the lower edge of the 720-pixel picture.
        Assert.True(img.DistinctColours(300, 692, 680, 26) > 8, "no key hints");
    }

    [Fact]
    public void Autoplay_plays_in_the_window_through_the_first_mission()
    {
        string png = Path.Combine(_dir, "autoplay.png");
        var (code, output, err) = Program("", "--autoplay", "--frames", "600", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {err}");
        // The text must match the program's output letter for letter, including the spelling of
        // the mission names.
        Assert.Contains("report Day1_Mession1 left=0", output);
        Assert.Contains("mission Day1_Mession2", output);
        // The spaces make this match the separate word only, not a longer word that contains it.
        Assert.DoesNotContain(" error ", output);
        var img = PngPixels.Read(png);
        Assert.True(img.DistinctColours(0, 0, img.Width, img.Height) > 100, "autoplay frame looks blank");
    }

    [Fact]
    public void Without_a_display_the_program_fails_with_a_message()
    {
        var (code, _, err) = Program(":9999", "--screenshot", Path.Combine(_dir, "none.png"), "--frames", "5");
        Assert.Equal(1, code);
        Assert.Contains("cannot open a window", err);
    }

    [Fact]
    public void A_display_that_refuses_the_connection_is_reported_not_crashed_on()
    {
        // A socket where an X server would listen, with nobody accepting: raylib alone would crash here.
        Directory.CreateDirectory("/tmp/.X11-unix");
        // The socket is bound but never listens, so the file exists and a connection to it is
        // refused.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // The process id spreads parallel runs over different numbers: id 12345 starts at display
        // 22345. A number already taken makes Bind throw, and the loop tries the next.
        int number = 20000 + Environment.ProcessId % 10000;
        string path;
        while (true)
        {
            path = $"/tmp/.X11-unix/X{number}";
            try { socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path)); break; }
            catch (System.Net.Sockets.SocketException) { number++; }
        }
        try
        {
            var (code, _, err) = Program($":{number}", "--screenshot", Path.Combine(_dir, "none.png"), "--frames", "5");
            Assert.True(code == 1, $"exit {code}: {err}");
            Assert.Contains($"cannot open a window: display :{number} refused the connection", err);
        }
        finally { File.Delete(path); }
    }
}
