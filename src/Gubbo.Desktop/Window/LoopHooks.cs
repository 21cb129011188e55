namespace Gubbo.Desktop;

/// <summary>What a program running the window loop may ask of it besides the command line: when to
/// stop, and which frames to keep as pictures.</summary>
public sealed class LoopHooks
{
    /// <summary>Checked after every frame: the loop ends once it returns true.</summary>
    public Func<bool>? StopWhen { get; init; }
    /// <summary>A path when the coming frame should be written as a PNG.</summary>
    public Func<string?>? ShotRequest { get; init; }
    /// <summary>A stand-in gamepad driver for the window to read instead of raylib's.</summary>
    internal IPadDevice? Pad { get; init; }
}
