using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Scenes;

/// <summary>Every scene that ships in assets/scenes loads: all types, fields, paths, bindings and
/// required references resolve. (A missing picture or sound is not a fault: the game shows a placeholder.)</summary>
public sealed class ShippedScenesTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AssetStore.FindRoot(), "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void SceneLoadsWithEveryReferenceResolved(string name)
    {
        using var t = new GameTestHost();
        t.Host.Log.ErrorOut = null;
        GameScenes.Install(t.Host);
        try
        {
            var scene = GameScenes.Loader.Load(t.Host, name);
            scene.Physics.Dispose();
        }
        catch (SceneLoadException ex)
        {
            Assert.Fail(string.Join("\n", ex.Errors));
        }
    }

    [Fact]
    public void GameSceneShips() => Assert.True(File.Exists(Path.Combine(AssetStore.FindRoot(), "scenes", "GameScene.yaml")));
}
