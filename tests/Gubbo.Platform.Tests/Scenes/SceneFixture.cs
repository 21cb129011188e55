using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Scenes;

/// <summary>A temp assets folder to write scene and prefab files into, and a host that loads from it
/// with this test assembly's probe components.</summary>
public sealed class SceneFixture : IDisposable
{
    public SceneFixture()
    {
        Root = Directory.CreateTempSubdirectory("gubbo-scenes-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "scenes", "prefabs"));
        ConfigDir = Path.Combine(Root, "config");
        Host = new GameHost(new HostOptions { AssetsRoot = Root, ConfigDirectory = ConfigDir, Seed = 1, Log = new GameLog { ErrorOut = null } });
        Loader = new SceneFileLoader(typeof(SceneFixture).Assembly);
        Loader.Install(Host);
    }

    public string Root { get; }
    public string ConfigDir { get; }
    public GameHost Host { get; }
    public SceneFileLoader Loader { get; }

    /// <summary>Writes <paramref name="relative"/> under the assets folder.</summary>
    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Writes scenes/T.yaml and builds it (not begun).</summary>
    public Scene Build(string yaml, string name = "T")
    {
        Write($"scenes/{name}.yaml", yaml);
        return Loader.Load(Host, name);
    }

    /// <summary>The faults of scenes/T.yaml, as "file:line:col: message" lines.</summary>
    public List<string> Errors(string yaml)
    {
        Write("scenes/T.yaml", yaml);
        var ex = Assert.Throws<SceneLoadException>(() => Loader.Load(Host, "T"));
        return ex.Errors.Select(e => e.ToString()).ToList();
    }

    public void Dispose()
    {
        Host.Shutdown();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
