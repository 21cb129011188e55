using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>In the shipped house: a story item that ends out of reach comes back to where the story
/// keeps it, with a remark; one that lies where a player can see it stays put.</summary>
public sealed class LostItemKeeperTests : IDisposable
{
    private readonly ShippedGameScene _game = new(seed: 4);

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, Vector3, bool> Places => new()
    {
        { "outside the house", new Vector3(-86f, -4.2f, -15f), true },
        { "inside a wall", new Vector3(-100f, -3f, -15f), true },
        { "inside the living-room cabinet", new Vector3(-99.4f, -3.4f, -1f), true },
        { "far back on the bedroom cabinet top", new Vector3(-111.7f, -2.0f, -14f), true },
        { "on the bathroom floor", new Vector3(-106f, -4.3f, -4f), false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_camera_out_of_reach_goes_back_on_its_cabinet(string where, Vector3 at, bool brought)
    {
        var host = _game.Host;
        host.Step(2);
        GameManager.instance!.ChangeTarget(TargetStage.Day1_Mession3);
        host.Step(2);
        var camera = _game.Find("House/LivingRoom/Camera");
        var home = camera.Position;
        var rb = camera.GetComponent<RigidBody>()!;
        camera.Position = at;
        rb.Constraints = BodyConstraints.FreezeAll; // stays where it was put, as if wedged there
        host.Step(60 * 7);
        bool said = false;
        foreach (var line in host.Host.Log.Lines)
            said |= line.Kind == "say" && line.Text.Contains("摄像头掉到够不着的地方了，我把它放回原处");
        if (brought)
        {
            Assert.True(Vector3.Distance(home, camera.Position) < 0.05f, $"{where}: still at {camera.Position}");
            Assert.True(said, "no remark");
        }
        else
        {
            Assert.True(Vector3.Distance(at, camera.Position) < 0.05f, $"{where}: moved to {camera.Position}");
            Assert.False(said);
        }
    }
}
