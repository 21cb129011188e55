using System.Reflection;

namespace Gubbo.Platform;

/// <summary>Builds scenes from YAML files under assets/scenes/. Only component classes of the given
/// assemblies can be named in a file.</summary>
public sealed class SceneFileLoader
{
    public SceneFileLoader(params Assembly[] componentAssemblies)
    {
        var list = new List<Assembly> { typeof(Component).Assembly };
        list.AddRange(componentAssemblies);
        Types = new ComponentTypes(list);
    }

    public ComponentTypes Types { get; }

    /// <summary>Makes <paramref name="host"/> load its scenes through this loader.</summary>
    public void Install(GameHost host) => host.SceneLoader = Load;

    /// <summary>Builds (does not begin) the scene assets/scenes/<paramref name="name"/>.yaml; throws
    /// <see cref="SceneLoadException"/> listing every fault when it is broken or missing.</summary>
    public Scene Load(GameHost host, string name)
    {
        string label = $"scenes/{name}.yaml";
        string full;
        try { full = host.Assets.FullPath(label); }
        catch (ArgumentException) { throw Missing(name, label, "not a scene name"); }
        if (!File.Exists(full)) throw Missing(name, label, "scene file not found");
        return new SceneBuilder(host, Types).Build(full, label, name);
    }

    /// <summary>Builds the scene in a file given by path (absolute, relative to the working directory or
    /// to the assets folder) or by scene name.</summary>
    public Scene LoadFile(GameHost host, string path)
    {
        string? full = ResolveFile(host, path);
        string name = Path.GetFileNameWithoutExtension(path);
        if (full == null) throw Missing(name, path, "scene file not found");
        return new SceneBuilder(host, Types).Build(full, Label(host, full, path), name);
    }

    /// <summary>Every fault of a scene file; empty when it loads. The scene is not begun.</summary>
    public IReadOnlyList<SceneLoadError> Check(GameHost host, string path)
    {
        try
        {
            var scene = LoadFile(host, path);
            scene.Physics.Dispose();
            return [];
        }
        catch (SceneLoadException ex) { return ex.Errors; }
    }

    private static string? ResolveFile(GameHost host, string path)
    {
        if (File.Exists(path)) return Path.GetFullPath(path);
        foreach (var rel in new[] { path, Path.Combine("scenes", path), Path.Combine("scenes", path + ".yaml") })
        {
            try
            {
                var full = host.Assets.FullPath(rel);
                if (File.Exists(full)) return full;
            }
            catch (ArgumentException) { }
        }
        return null;
    }

    // Faults name files relative to the assets folder when they are inside it.
    private static string Label(GameHost host, string full, string given)
    {
        var root = host.Assets.Root + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full[root.Length..].Replace('\\', '/') : given;
    }

    private static SceneLoadException Missing(string name, string label, string message) =>
        new(name, [new SceneLoadError(label, 0, 0, message)]);
}
