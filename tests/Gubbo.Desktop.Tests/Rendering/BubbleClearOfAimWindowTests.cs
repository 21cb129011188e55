using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>Up close a pet's speech bubble lands on the middle of the screen, where the player aims: it
/// is kept off the crosshair like off the HUD's buttons.</summary>
[Trait("Category", "Window")]
public sealed class BubbleClearOfAimWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-bubble-aim-").FullName;

    public void Dispose()
    {
        GameScenes.ForgetManagers();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Bubble white over the scene: the house's walls and floors are darker than this.
    private static bool BubbleWhite((byte R, byte G, byte B) c) => c.R > 232 && c.G > 232 && c.B > 232;

    [Theory]
    [InlineData(1.2f)]
    [InlineData(2.0f)]
    public void A_pets_bubble_in_the_middle_of_the_view_leaves_the_crosshair_clear(float distance)
    {
        var host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        GameScenes.Install(host);
        host.LoadScene("GameScene");
        using (var window = GameWindow.Open(host, new CliOptions { Frames = 1 })!)
        {
            window.Step(1f / 60f);
            var gm = GameManager.instance!;
            gm.ChangeTarget(TargetStage.Day2_Mession2);
            for (int i = 0; i < 5; i++) window.Step(1f / 60f);
            var pet = gm.zarodovav!;
            var bubble = pet.chatBox!;
            var player = gm.player!;
            var at = bubble.Owner.Position;
            var eye = new Vector3(at.X, at.Y, at.Z - distance);
            string png = Path.Combine(_dir, "aim.png");
            for (int i = 0; i < 20; i++)
            {
                bubble.OpenChatBox("还是饿~");
                player.Owner.Position = eye - (player.HeadCamera!.Position - player.Owner.Position);
                player.HeadCamera.LookAt(at);
                window.Step(1f / 60f, i == 19 ? png : null);
            }
            var shot = PngPixels.Read(png);
            int cx = shot.Width / 2, cy = shot.Height / 2;
            // Round the dot, inside the faint square that marks it.
            int aim = 0;
            for (int y = cy - 13; y <= cy + 13; y++)
            for (int x = cx - 13; x <= cx + 13; x++)
                if (Math.Max(Math.Abs(x - cx), Math.Abs(y - cy)) >= 7 && BubbleWhite(shot.Rgb(x, y))) aim++;
            Assert.True(aim < 20, $"{aim} bubble-white pixels round the crosshair");
        }
        host.Shutdown();
    }
}
