namespace Gubbo.Platform;

/// <summary>A sound clip asset (a WAV file under assets/sounds/).</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length, bool exists = true)
    {
        Path = path;
        Length = length;
        Exists = exists;
    }

    public string Path { get; }
    /// <summary>Seconds; 0 when unknown.</summary>
    public float Length { get; }
    public bool Exists { get; }
    public override string ToString() => Path;

    /// <summary>Length of a PCM WAV file from its header; 0 when the file cannot be read.</summary>
    internal static float ReadWavLength(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            using var r = new BinaryReader(fs);
            if (new string(r.ReadChars(4)) != "RIFF") return 0f;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0f;
            int byteRate = 0;
            while (fs.Position + 8 <= fs.Length)
            {
                string id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    long start = fs.Position;
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    fs.Position = start + size;
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? size / (float)byteRate : 0f;
                }
                else fs.Position += size;
            }
        }
        catch (IOException) { }
        return 0f;
    }
}
