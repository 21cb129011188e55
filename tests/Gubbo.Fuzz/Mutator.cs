/*
 * Damages a copy of an input for fuzzing. Mutate copies the bytes into a list and passes it to
 * Apply one to eight times; Apply draws a position and one of sixteen edits, and the helpers
 * change that same list in place. MutateRiff overwrites fields at fixed header offsets instead,
 * and hands about a third of its calls to Mutate. No state is kept between calls, so the sequence
 * of draws from the Random decides the result: adding, removing or reordering a draw changes what
 * an existing seed produces.
 */
using System.Text;

namespace Gubbo.Fuzz;

/// <summary>Turns a shipped file into a damaged one: byte edits, cut and repeated spans, spliced
/// lines, hostile numbers and texts, deep nesting, alias chains, other line ends. Everything comes
/// from the given random source, so an input is rebuilt from its seed and number alone.</summary>
internal static class Mutator
{
    private static readonly string[] Numbers =
    [
        "0", "-0", "1e38", "-1e38", "3.5e38", "1e-30", "1e-45", "NaN", ".nan", ".inf", "-.inf", "Infinity",
        "99999999999999999999999", "-2147483649", "2147483648", "0x7fffffff", "1_000", "+", "-", ".", "1e", "0.0.0",
    ];

    private static readonly string[] Tokens =
    [
        "[", "]", "{", "}", ":", ": ", "- ", "-", ",", "&a ", "*a", "*b", "!!str ", "!!binary ", "? ", "|", ">",
        "'", "\"", "#", "%YAML 1.1\n", "---\n", "...\n", "\t", "\r", "\r\n", "\n", "\0", "~", "null", "=", "==",
        "\\", "\u00e9", "\ufeff", "\ud800", "咕", "<<: *a\n",
    ];

    public static byte[] Mutate(byte[] input, Random rng, IReadOnlyList<byte[]> corpus)
    {
        var data = new List<byte>(input);
        // Three times in four this is a single edit; otherwise the count is 1 to 8, and later
        // edits work on already damaged bytes.
        int edits = 1 + (rng.Next(4) == 0 ? rng.Next(8) : 0);
        for (int e = 0; e < edits; e++) Apply(data, rng, corpus);
        return data.ToArray();
    }

    private static void Apply(List<byte> d, Random rng, IReadOnlyList<byte[]> corpus)
    {
        // The position may equal d.Count, so inserts can also append. Edits that need an existing
        // byte clamp it to the last one, or do nothing there.
        int at = d.Count == 0 ? 0 : rng.Next(d.Count + 1);
        switch (rng.Next(16))
        {
            case 0: if (d.Count > 0) d[Math.Min(at, d.Count - 1)] ^= (byte)(1 << rng.Next(8)); break;
            case 1: if (d.Count > 0) d[Math.Min(at, d.Count - 1)] = (byte)rng.Next(256); break;
            case 2: d.InsertRange(at, Bytes(Tokens[rng.Next(Tokens.Length)])); break;
            case 3: Cut(d, at, rng); break;
            case 4: Repeat(d, at, rng); break;
            case 5: ReplaceNumber(d, rng, Numbers[rng.Next(Numbers.Length)]); break;
            // The inner draw picks the upper bound first: a run of up to 400 nines half the time,
            // up to 70,000 otherwise.
            case 6: ReplaceNumber(d, rng, new string('9', 1 + rng.Next(rng.Next(2) == 0 ? 400 : 70_000))); break;
            case 7: d.InsertRange(at, Bytes(new string('[', 1 + rng.Next(rng.Next(3) == 0 ? 60_000 : 400)))); break;
            case 8: d.InsertRange(at, Bytes(Nesting(rng))); break;
            case 9: d.InsertRange(at, Bytes(AliasChain(rng))); break;
            case 10: Splice(d, at, rng, corpus); break;
            case 11: if (d.Count > 0) d.RemoveRange(at, d.Count - at); break;
            case 12: LineEnds(d, rng); break;
            case 13: d.InsertRange(at, Bytes(new string((char)('a' + rng.Next(26)), 1 + rng.Next(rng.Next(4) == 0 ? 200_000 : 300)))); break;
            case 14: SwapLines(d, rng); break;
            default: for (int i = rng.Next(1, 16); i > 0; i--) d.Insert(Math.Min(at, d.Count), (byte)rng.Next(256)); break;
        }
    }

    /// <summary>Header-aware damage for RIFF files: a field of the first chunks set to a hostile value.</summary>
    public static byte[] MutateRiff(byte[] input, Random rng, IReadOnlyList<byte[]> corpus)
    {
        if (rng.Next(3) == 0) return Mutate(input, rng, corpus);
        var d = (byte[])input.Clone();
        // The last field starts at offset 40 and is four bytes wide, so 44 bytes are the least
        // that every write below fits into. Shorter input comes back as an unchanged copy.
        if (d.Length < 44) return d;
        uint[] hostile = [0, 1, 2, 0xFFFFFFF8, 0xFFFFFFFF, 0x7FFFFFFF, 0x80000000, 8, 16, 15, 17, (uint)d.Length, (uint)d.Length * 2];
        int[] fields = [4, 16, 20, 22, 24, 28, 32, 34, 40];
        int f = fields[rng.Next(fields.Length)];
        uint v = hostile[rng.Next(hostile.Length)];
        // These four fields are two bytes wide, so only the low half of the value is stored, low
        // byte first: 0xFFFFFFF8 becomes F8 FF. A four-byte write here would spill into the next
        // field.
        if (f is 20 or 22 or 32 or 34) { d[f] = (byte)v; d[f + 1] = (byte)(v >> 8); }
        else BitConverter.GetBytes(v).CopyTo(d, f);
        // Sets one of the bytes 36 to 39 to a value from 0x80 to 0xFF, which is outside ASCII.
        if (rng.Next(4) == 0) d[36 + rng.Next(4)] = (byte)(0x80 + rng.Next(128));
        // The new length is below the old one and can be 0, so the header itself may be cut off.
        if (rng.Next(4) == 0) Array.Resize(ref d, rng.Next(d.Length));
        return d;
    }

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    private static void Cut(List<byte> d, int at, Random rng)
    {
        if (at >= d.Count) return;
        d.RemoveRange(at, Math.Min(d.Count - at, 1 + rng.Next(rng.Next(2) == 0 ? 8 : 400)));
    }

    private static void Repeat(List<byte> d, int at, Random rng)
    {
        if (at >= d.Count) return;
        int len = Math.Min(d.Count - at, 1 + rng.Next(200));
        int times = 1 + rng.Next(rng.Next(3) == 0 ? 2000 : 8);
        // The copies go in directly before the span they were taken from, so it ends up times + 1
        // times in a row: "ab" with times 3 gives "abababab".
        var span = d.GetRange(at, len);
        var all = new List<byte>(len * times);
        for (int i = 0; i < times && all.Count < 6_000_000; i++) all.AddRange(span);
        d.InsertRange(at, all);
    }

    private static void ReplaceNumber(List<byte> d, Random rng, string with)
    {
        var starts = new List<int>();
        // A number starts at a digit that follows neither a digit nor a dot, so "12.50" counts
        // once, at its 1. Without any number the edit leaves the data as it was.
        for (int i = 0; i < d.Count; i++)
            if (d[i] is >= (byte)'0' and <= (byte)'9' && (i == 0 || d[i - 1] is not (>= (byte)'0' and <= (byte)'9') and not (byte)'.'))
                starts.Add(i);
        if (starts.Count == 0) return;
        // The end runs on over digits, dots, "e" and "-", so "1.5e-3" is replaced whole. A sign in
        // front is not part of the match: "-5" replaced with "-0" becomes "--0".
        int s = starts[rng.Next(starts.Count)], e = s;
        while (e < d.Count && (d[e] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'-')) e++;
        d.RemoveRange(s, e - s);
        d.InsertRange(s, Bytes(with));
    }

    private static string Nesting(Random rng)
    {
        int depth = 1 + rng.Next(rng.Next(3) == 0 ? 20_000 : 300);
        var sb = new StringBuilder();
        // Indentation makes the block form grow with the square of the depth, so the length check
        // stops it after roughly 1,200 levels. The flow form grows by seven characters a level and
        // closes all it opens: depth 2 gives "{a: [{a: []}]}".
        if (rng.Next(2) == 0)
        {
            // Block-style children, indented two more spaces per level.
            for (int i = 0; i < depth && sb.Length < 3_000_000; i++)
                sb.Append(' ', 2 * i).Append("- name: n").Append(i).Append('\n').Append(' ', 2 * i + 2).Append("children:\n");
        }
        else
        {
            for (int i = 0; i < depth; i++) sb.Append("{a: [");
            for (int i = 0; i < depth; i++) sb.Append("]}");
        }
        return sb.ToString();
    }

    private static string AliasChain(Random rng)
    {
        int levels = 2 + rng.Next(9), width = 2 + rng.Next(9);
        var sb = new StringBuilder("\nz0: &z0 [x, x, x, x, x, x, x, x, x, x]\n");
        // Each level names the one before it width times, so the expanded size multiplies while
        // the text stays short. With 3 levels and width 2, z2 holds z1 twice and z0 four times,
        // which is 40 x; 10 levels of width 10 reach 10 billion.
        for (int i = 1; i < levels; i++)
        {
            sb.Append('z').Append(i).Append(": &z").Append(i).Append(" [");
            for (int w = 0; w < width; w++) sb.Append(w == 0 ? "" : ", ").Append("*z").Append(i - 1);
            sb.Append("]\n");
        }
        return sb.ToString();
    }

    private static void Splice(List<byte> d, int at, Random rng, IReadOnlyList<byte[]> corpus)
    {
        // The corpus must hold at least one entry, as the index is drawn from its count. The piece
        // taken is up to 600 bytes from any offset, so it can begin or end in the middle of a
        // line.
        var other = corpus[rng.Next(corpus.Count)];
        if (other.Length == 0) return;
        int s = rng.Next(other.Length), len = Math.Min(other.Length - s, 1 + rng.Next(600));
        d.InsertRange(at, new ArraySegment<byte>(other, s, len));
    }

    private static void LineEnds(List<byte> d, Random rng)
    {
        byte[] with = rng.Next(2) == 0 ? "\r\n"u8.ToArray() : "\r"u8.ToArray();
        var o = new List<byte>(d.Count + d.Count / 20);
        foreach (var b in d)
        {
            // A carriage return already in front of the line feed stays, so "\r\n" turns into
            // "\r\r\n" or "\r\r".
            if (b == (byte)'\n') o.AddRange(with);
            else o.Add(b);
        }
        d.Clear();
        d.AddRange(o);
    }

    private static void SwapLines(List<byte> d, Random rng)
    {
        // Decoding replaces invalid UTF-8 with U+FFFD, so after earlier byte damage this edit can
        // change more than the two lines. Both picks may also be the same line, which swaps
        // nothing.
        var text = Encoding.UTF8.GetString(d.ToArray()).Split('\n');
        if (text.Length < 2) return;
        int a = rng.Next(text.Length), b = rng.Next(text.Length);
        (text[a], text[b]) = (text[b], text[a]);
        d.Clear();
        d.AddRange(Bytes(string.Join('\n', text)));
    }
}
