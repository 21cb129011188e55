using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Gubbo.Platform;

namespace Gubbo.Desktop;

/// <summary>Finds the codepoints the game can show before the first frame, so the font atlas is built
/// once: printable ASCII, every text file under assets/ and the string literals of the game code.</summary>
internal static class GlyphCollector
{
    private static readonly string[] TextExtensions = { ".yaml", ".yml", ".txt", ".json", ".csv" };

    public static HashSet<int> StartupSet(string assetsRoot, Assembly gameAssembly, GameLog log)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        AddText(set, "，。！？、：；“”‘’（）《》…—～·「」【】");
        AddText(set, WindowApp.Title);
        try
        {
            foreach (var file in Directory.EnumerateFiles(assetsRoot, "*", SearchOption.AllDirectories))
            {
                if (Array.IndexOf(TextExtensions, Path.GetExtension(file).ToLowerInvariant()) < 0) continue;
                AddText(set, File.ReadAllText(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{assetsRoot}: cannot scan texts for glyphs: {e.Message}");
        }
        AddUserStrings(set, gameAssembly, log);
        return set;
    }

    /// <summary>Literals of the game code (the "us" heap of its assembly).</summary>
    private static void AddUserStrings(HashSet<int> set, Assembly assembly, GameLog log)
    {
        string path = AssemblyFile(assembly);
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                AddText(set, md.GetUserString(handle));
                handle = md.GetNextHandle(handle);
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            log.Error($"{path}: cannot read game texts for glyphs: {e.Message}");
        }
    }

    /// <summary>The assembly's file. A natively compiled release has none, so its package ships the
    /// game assembly beside the program to be read here as data.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "an empty location is handled")]
    private static string AssemblyFile(Assembly assembly)
    {
        string location = assembly.Location;
        return location.Length > 0 ? location : Path.Combine(AppContext.BaseDirectory, assembly.GetName().Name + ".dll");
    }

    public static void AddText(HashSet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp >= 32) set.Add(cp);
        }
    }

    /// <summary>The codepoint at <paramref name="i"/>; moves <paramref name="i"/> onto the low surrogate of a pair.</summary>
    public static int NextCodepoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }
}
