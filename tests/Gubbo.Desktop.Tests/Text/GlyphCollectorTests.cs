using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

public sealed class GlyphCollectorTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("gubbo-glyphs-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    [Fact]
    public void Start_up_set_covers_asset_texts_game_literals_and_ascii()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        Directory.CreateDirectory(Path.Combine(_assets, "resources", "My"));
        File.WriteAllText(Path.Combine(_assets, "scenes", "A.yaml"), "text: \"冰箱\"\n");
        File.WriteAllText(Path.Combine(_assets, "resources", "My", "lang.txt"), "k=睡觉=Sleep 🐱\n");
        File.WriteAllBytes(Path.Combine(_assets, "scenes", "blob.png"), new byte[] { 0xE9, 0xBE, 0x98 });

        var set = GlyphCollector.StartupSet(_assets, typeof(GameManager).Assembly, new GameLog { ErrorOut = null });

        foreach (var c in "冰箱睡觉AZaz09~ ") Assert.Contains((int)c, set);
        Assert.Contains(0x1F431, set); // outside the basic plane: one codepoint, not two halves
        Assert.DoesNotContain(0xD83D, set);
        Assert.DoesNotContain(0x9F98, set); // not read from binary files
        // Literals of the game code ("双重管理器" is a log line of the cutscene director).
        foreach (var c in "双重管理器") Assert.Contains((int)c, set);
        foreach (var c in "咕宝") Assert.Contains((int)c, set);
    }
}
