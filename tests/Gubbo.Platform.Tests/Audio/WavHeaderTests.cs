/*
 * Checks that reading a WAV header ends with either a length or a described fault, even when the
 * bytes are damaged. Wav builds a tiny valid file and lets each case spoil one part of it; Files
 * pairs the results with the expected fault text. The last test takes one damaged file through
 * AssetStore, where it must become a silent clip and a single log line.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Audio;

public sealed class WavHeaderTests
{
    /// <summary>
    /// Offsets in the finished file: the format chunk starts at 12 with its size at 16 and its
    /// format code at 20, and the data chunk starts at 36. The damage callbacks rely on these
    /// numbers. The eight data bytes are written whatever dataSize claims, so a false size stays
    /// false.
    /// </summary>
    private static byte[] Wav(Action<List<byte>>? damage = null, int fmtSize = 16, uint dataSize = 8)
    {
        var b = new List<byte>();
        void Text(string s) => b.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void U32(uint v) => b.AddRange(BitConverter.GetBytes(v));
        void U16(ushort v) => b.AddRange(BitConverter.GetBytes(v));
        Text("RIFF"); U32(36 + 8); Text("WAVE");
        // The unchecked cast lets a size of -8 through as the unsigned value 0xFFFFFFF8.
        Text("fmt "); U32(unchecked((uint)fmtSize)); U16(1); U16(1); U32(22050); U32(44100); U16(2); U16(16);
        Text("data"); U32(dataSize); b.AddRange(new byte[8]);
        damage?.Invoke(b);
        return b.ToArray();
    }

    /// <summary>
    /// A null fault marks a file that must be read; any other text must occur in the reported
    /// fault.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "whole", Wav(), null },
        { "odd chunk before the format is padded", Wav(b => b.InsertRange(12, [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0])), null },
        { "format chunk size -8 (looped for ever)", Wav(fmtSize: -8), "runs past the end" },
        { "negative data size", Wav(dataSize: 0xFFFFFFF0), "runs past the end" },
        { "chunk id not ASCII", Wav(b => { b[36] = 0xC3; b[37] = 0x28; }), "damaged chunk" },
        { "format chunk too short", Wav(fmtSize: 4), "format chunk too short" },
        { "compressed", Wav(b => b[20] = 2), "not an uncompressed" },
        { "no data", Wav(b => b.RemoveRange(36, b.Count - 36)), "no sound data" },
        { "truncated in the header", Wav()[..7], "not a RIFF WAVE" },
        { "not a sound", "{\"lang\": \"en\"}"u8.ToArray(), "not a RIFF WAVE" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void DamagedHeadersAreFaultsNeverExceptionsOrEndlessLoops(string what, byte[] bytes, string? fault)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = what;
        float length = AudioClip.ReadWavLength(new MemoryStream(bytes), out string? got);
        if (fault == null)
        {
            Assert.Null(got);
            // 22050 samples a second at 2 bytes each are 44100 bytes a second, so 8 bytes last
            // about 0.00018 s.
            Assert.Equal(8 / 44100f, length, 6);
        }
        else
        {
            Assert.Contains(fault, got);
            Assert.Equal(0f, length);
        }
    }

    [Fact]
    public void ADamagedSoundIsLoggedOnceAndPlaysAsSilence()
    {
        var dir = Directory.CreateTempSubdirectory("gubbo-wav-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            File.WriteAllBytes(Path.Combine(dir, "sounds", "bad.wav"), Wav(fmtSize: -8));
            var log = new GameLog { ErrorOut = null };
            var assets = new AssetStore(dir, log);
            var clip = assets.Clip("sounds/bad.wav");
            // The second request must return the same object, so the file is not read and logged
            // again; the single log line below depends on it.
            Assert.Same(clip, assets.Clip("sounds/bad.wav"));
            Assert.False(clip.Readable);
            Assert.Equal(0f, clip.Length);
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("sounds/bad.wav: sound cannot be read", line.Text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
