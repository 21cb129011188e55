namespace Gubbo.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class CliOptions
{
    public string Scene { get; set; } = "MenuScene";
    public bool SceneGiven { get; set; }
    public int? Frames { get; set; }
    public bool Headless { get; set; }
    public string? CheckScene { get; set; }
    public string? ConfigDir { get; set; }
    public string? Channel { get; set; }
    public bool Trace { get; set; }
    public string? Screenshot { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Autoplay { get; set; }
    public int? Seed { get; set; }
}
