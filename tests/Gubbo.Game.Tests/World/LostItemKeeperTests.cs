using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>In the shipped house: a story item that ends out of reach comes back to where the story
/// keeps it, with a remark; one that lies where a player can see it stays put.</summary>
public sealed class LostItemKeeperTests : IDisposable
{
    private ShippedGameScene _game = new(seed: 4);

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
        var (home, said) = WedgeTheCamera(at);
        var camera = _game.Find("House/LivingRoom/Camera");
        if (brought)
        {
            Assert.True(Vector3.Distance(home, camera.Position) < 0.05f, $"{where}: still at {camera.Position}");
            Assert.True(said > 0, "no remark");
        }
        else
        {
            Assert.True(Vector3.Distance(at, camera.Position) < 0.05f, $"{where}: moved to {camera.Position}");
            Assert.Equal(0, said);
        }
    }

    /// <summary>Puts the living-room camera at <paramref name="at"/>, held there, in the mission that needs
    /// it, and lets 7 s pass; returns where it was and how often the player said it came back.</summary>
    private (Vector3 Home, int Said) WedgeTheCamera(Vector3 at)
    {
        var host = _game.Host;
        host.Step(2);
        GameManager.instance!.ChangeTarget(TargetStage.Day1_Mession3);
        host.Step(2);
        var camera = _game.Find("House/LivingRoom/Camera");
        var home = camera.Position;
        camera.Position = at;
        camera.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll; // stays where it was put, as if wedged there
        host.Step(60 * 7);
        int said = 0;
        foreach (var line in host.Host.Log.Lines)
            if (line.Kind == "say" && line.Text.Contains("摄像头掉到够不着的地方了，我把它放回原处")) said++;
        return (home, said);
    }

    [Fact]
    public void A_copy_of_the_house_keeps_its_own_things_while_the_keeper_minds_its_house()
    {
        var dir = Directory.CreateTempSubdirectory("gubbo-two-houses-").FullName;
        var file = Path.Combine(dir, "TwoHouses.yaml");
        File.WriteAllText(file, File.ReadAllText(_game.Host.Host.Assets.FullPath("scenes/GameScene.yaml"))
            + "  - { prefab: prefabs/House.yaml, name: House2, position: [40, 0, 0] }\n");
        _game.Dispose();
        _game = new ShippedGameScene(seed: 4, sceneFile: file);
        Directory.Delete(dir, true);
        var copies = new List<InteractiveProp>();
        _game.Find("House2").GetComponentsInChildren(copies);
        var placed = copies.ConvertAll(p => p.Owner.Position);

        var (home, said) = WedgeTheCamera(new Vector3(-100f, -3f, -15f));

        Assert.True(Vector3.Distance(home, _game.Find("House/LivingRoom/Camera").Position) < 0.05f, "the camera in the wall came back");
        Assert.Equal(1, said);
        Assert.Equal(1, _game.Scene.FindComponent<LostItemKeeper>()!.Returned);
        for (int i = 0; i < copies.Count; i++)
            Assert.True(Vector3.Distance(placed[i], copies[i].Owner.Position) < 0.5f, $"{copies[i].Owner.Path} moved to {copies[i].Owner.Position}");
    }
}
