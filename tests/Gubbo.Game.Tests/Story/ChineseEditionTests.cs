using System.Runtime.CompilerServices;
using Xunit;

namespace Gubbo.Game.Tests.Story;

/// <summary>The Chinese edition's story texts, as the game had them written into its code before they
/// moved into the text tables: the tables must hold every one of them byte for byte.</summary>
public class ChineseEditionTests
{
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void The_tables_hold_the_chinese_edition_texts_byte_for_byte()
    {
        LocalizationManager.Reset();
        try
        {
            var table = LocalizationManager.GetInstance();
            var wrong = new List<string>();
            int n = 0;
            foreach (var line in File.ReadAllText(Path.Combine(Here(), "ChineseEditionTexts.txt")).Split('\n'))
            {
                if (line.Length == 0) continue;
                n++;
                int eq = line.IndexOf('=');
                string key = line[..eq], text = line[(eq + 1)..];
                if (!table.dic1.TryGetValue(key, out var shipped) || shipped != text) wrong.Add($"{key}: '{shipped}' instead of '{text}'");
            }
            Assert.Equal(118, n);
            Assert.Equal(Array.Empty<string>(), wrong.ToArray());
        }
        finally
        {
            LocalizationManager.Reset();
        }
    }
}
