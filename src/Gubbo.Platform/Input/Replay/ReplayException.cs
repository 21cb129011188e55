namespace Gubbo.Platform;

/// <summary>A recording that cannot be replayed: damaged, from another version, or one the game no
/// longer follows. The message names the file and the line.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string file, int line, string problem) : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
