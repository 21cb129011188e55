using System.Globalization;

namespace Gubbo.Platform;

public readonly record struct LogLine(float Time, string Kind, string Text)
{
    /// <summary>The trace form: <c>t=2.00 mission Day1_Mession1</c>.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"t={Time:0.00} {Kind} {Text}");
}

/// <summary>Plain and error logging plus the story trace. Lines carry scaled scene time.
/// Written only on events, never per frame.</summary>
public sealed class GameLog
{
    private readonly List<LogLine> _captured = new();
    private Func<float> _clock = static () => 0f;

    /// <summary>Where trace lines go (stdout with --trace); null keeps them in memory only.</summary>
    public TextWriter? TraceOut { get; set; }
    /// <summary>Where error lines go when no trace is written (stderr by default).</summary>
    public TextWriter? ErrorOut { get; set; } = Console.Error;
    /// <summary>Keep every line in memory (tests, autoplay).</summary>
    public bool Capture { get; set; } = true;
    public IReadOnlyList<LogLine> Lines => _captured;
    public event Action<LogLine>? LineWritten;

    internal void BindClock(Func<float> clock) => _clock = clock;

    public void Info(string text) => Write("log", text);
    public void Error(string text) => Write("error", text);

    /// <summary>A story event of the trace: <paramref name="kind"/> is one word (mission, day, say, plot…).</summary>
    public void Event(string kind, string text) => Write(kind, text);

    /// <summary>A story event whose text is two parts joined by a space; the text is only built when
    /// someone reads it (trace, capture or a listener), so events cost nothing in a plain run.</summary>
    public void Event(string kind, string first, string second)
    {
        if (!Capture && TraceOut == null && LineWritten == null && kind != "error") return;
        Write(kind, first + " " + second);
    }

    public void Write(string kind, string text)
    {
        var line = new LogLine(_clock(), kind, text);
        if (Capture) _captured.Add(line);
        if (TraceOut != null) TraceOut.WriteLine(line.ToString());
        else if (kind == "error") ErrorOut?.WriteLine(line.ToString());
        LineWritten?.Invoke(line);
    }

    public bool Contains(string kind, string text)
    {
        foreach (var l in _captured) if (l.Kind == kind && l.Text == text) return true;
        return false;
    }

    public int Count(string kind, string text)
    {
        int n = 0;
        foreach (var l in _captured) if (l.Kind == kind && l.Text == text) n++;
        return n;
    }

    public void Clear() => _captured.Clear();
}
