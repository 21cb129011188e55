namespace Gubbo.Platform;

/// <summary>One fault in a scene or prefab file. <see cref="File"/> is relative to the assets folder;
/// line and column are 1-based (0 when the fault concerns the whole file).</summary>
public readonly record struct SceneLoadError(string File, int Line, int Column, string Message)
{
    public override string ToString() =>
        Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";
}

/// <summary>A scene was refused; <see cref="Errors"/> lists every fault found in it.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string sceneName, IReadOnlyList<SceneLoadError> errors)
        : base(BuildMessage(sceneName, errors))
    {
        SceneName = sceneName;
        Errors = errors;
    }

    public string SceneName { get; }
    public IReadOnlyList<SceneLoadError> Errors { get; }

    private static string BuildMessage(string sceneName, IReadOnlyList<SceneLoadError> errors)
    {
        var lines = new List<string>(errors.Count + 1) { $"scene '{sceneName}' refused ({errors.Count} error(s)):" };
        foreach (var e in errors) lines.Add(e.ToString());
        return string.Join(Environment.NewLine, lines);
    }
}
