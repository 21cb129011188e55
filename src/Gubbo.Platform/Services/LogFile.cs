using System.Runtime.InteropServices;
using System.Text;

namespace Gubbo.Platform;

/// <summary>The log a player can send: every line of this run in gubbo.log in the config folder. The
/// runs before are kept as gubbo.1.log (the last) to gubbo.4.log, and a file stops growing at
/// <see cref="MaxBytes"/> so a run that loops on an error cannot fill the disk.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "gubbo.log";
    /// <summary>This run's file and the four before it.</summary>
    public const int KeptRuns = 5;
    public const long MaxBytes = 1024 * 1024;
    public const string CapLine = "log: size cap reached, later lines are not written";

    private readonly object _gate = new();
    private readonly GameLog _log;
    private StreamWriter? _writer;
    private long _written;

    private LogFile(string path, StreamWriter writer, GameLog log)
    {
        FilePath = path;
        _writer = writer;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Opens this run's log in <paramref name="directory"/> after moving the older runs along,
    /// and writes every line of <paramref name="log"/> from now on. Null with the reason in
    /// <paramref name="error"/> when the folder cannot be written.</summary>
    public static LogFile? Open(string directory, GameLog log, out string? error, long maxBytes = MaxBytes)
    {
        error = null;
        string path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            Rotate(directory);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var file = new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, log) { Cap = maxBytes };
            file.WriteRaw($"gubbo {GameVersion.Text} {RuntimeInformation.RuntimeIdentifier} started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
            log.LineWritten += file.OnLine;
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private long Cap { get; init; }

    /// <summary>Name of the file kept from <paramref name="runsAgo"/> runs before this one (0 is this run).</summary>
    public static string RunFile(int runsAgo) => runsAgo == 0 ? FileName : $"gubbo.{runsAgo}.log";

    private static void Rotate(string directory)
    {
        string oldest = Path.Combine(directory, RunFile(KeptRuns - 1));
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = KeptRuns - 2; i >= 0; i--)
        {
            string from = Path.Combine(directory, RunFile(i));
            // A second instance starting on the same folder may move the same file a moment before.
            try { if (File.Exists(from)) File.Move(from, Path.Combine(directory, RunFile(i + 1)), overwrite: true); }
            catch (FileNotFoundException) { }
        }
    }

    private void OnLine(LogLine line) => WriteRaw(line.ToString());

    /// <summary>Writes a line as it stands (the crash report's summary goes here too).</summary>
    public void WriteRaw(string text)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            long bytes = Encoding.UTF8.GetByteCount(text) + 1;
            try
            {
                if (_written + bytes > Cap)
                {
                    _writer.WriteLine(CapLine);
                    Close();
                    return;
                }
                _writer.WriteLine(text);
                _written += bytes;
            }
            catch (IOException)
            {
                // A full disk ends the file, not the game.
                Close();
            }
        }
    }

    private void Close()
    {
        _log.LineWritten -= OnLine;
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }
}
