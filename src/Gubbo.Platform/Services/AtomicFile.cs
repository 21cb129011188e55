namespace Gubbo.Platform;

/// <summary>Writes a whole file so that a crash or a kill at any moment leaves either the old file or
/// the new one on disk, never a mix: the text goes to a temp file beside it, is flushed to the disk,
/// then renamed over the old file.</summary>
public static class AtomicFile
{
    /// <summary>The temp file a write goes through; a leftover one is the trace of an interrupted write.</summary>
    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the
    /// file cannot be written; the old file is then untouched.</summary>
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = TempPathOf(path);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
