using System.Buffers.Binary;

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

    /// <summary>False for a file that is there but is no sound we can play: it plays as silence.</summary>
    public bool Readable { get; init; } = true;

    /// <summary>Largest sound file accepted; the shipped ones are under 200 KB.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Length of a PCM WAV file from its header; 0 with a fault when the file is not a
    /// whole, uncompressed WAV (chunks walked with their sizes checked against the file).</summary>
    internal static float ReadWavLength(string file, out string? fault)
    {
        try
        {
            using var fs = File.OpenRead(file);
            return ReadWavLength(fs, out fault);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fault = ex.Message;
            return 0f;
        }
    }

    internal static float ReadWavLength(Stream s, out string? fault)
    {
        long length = s.Length;
        Span<byte> head = stackalloc byte[16];
        fault = length > MaxFileBytes ? $"file is too big ({length} bytes)" : null;
        if (fault != null) return 0f;
        if (length < 12 || s.Read(head[..12]) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            fault = "not a RIFF WAVE file";
            return 0f;
        }
        int byteRate = 0;
        bool pcm = false;
        long pos = 12;
        while (pos + 8 <= length)
        {
            s.Position = pos;
            if (s.Read(head[..8]) != 8) break;
            var id = head[..4];
            foreach (byte b in id)
                if (b < 0x20 || b > 0x7E) { fault = $"damaged chunk at byte {pos}"; return 0f; }
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(4, 4));
            long body = pos + 8;
            if (id.SequenceEqual("data"u8))
            {
                if (!pcm || byteRate <= 0) { fault = "sound data before a valid PCM format"; return 0f; }
                if (size > length - body) { fault = "sound data runs past the end of the file"; return 0f; }
                return size / (float)byteRate;
            }
            if (size > length - body) { fault = $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file"; return 0f; }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.Read(head) != 16) { fault = "format chunk too short"; return 0f; }
                int format = BinaryPrimitives.ReadUInt16LittleEndian(head);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(head[2..]);
                long rate = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
                long bytesPerSecond = BinaryPrimitives.ReadUInt32LittleEndian(head[8..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(head[14..]);
                // 1 = integer PCM, 3 = float, 0xFFFE = extensible (PCM inside).
                pcm = format is 1 or 3 or 0xFFFE && channels is >= 1 and <= 8 && rate is > 0 and <= 384_000
                    && bits is 8 or 16 or 24 or 32 && bytesPerSecond == rate * channels * (bits / 8);
                if (!pcm) { fault = "not an uncompressed sound format"; return 0f; }
                byteRate = (int)bytesPerSecond;
            }
            // Chunks are padded to an even size.
            pos = body + size + (size & 1);
        }
        fault = "no sound data";
        return 0f;
    }
}
