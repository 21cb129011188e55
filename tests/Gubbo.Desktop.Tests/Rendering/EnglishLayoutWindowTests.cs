/*
 * Opens the game or menu scene in a window with the language set to English, fills labels with
 * long texts and asserts that the window reports no overflowing label. The test builds the host,
 * opens the window, shows panels, steps frames so they settle, then reads OverflowingLabels. For
 * the game scene OpenEverything fills the HUD through GameManager.instance, with Longest choosing
 * texts by their translated length. Managers are reached through statics, so Dispose forgets them
 * between cases.
 */
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Window;

/// <summary>The English texts are longer: with every panel open and the longest text of each kind in
/// its label, nothing runs out of its box at the default and at the smallest window size.</summary>
[Trait("Category", "Window")]
public sealed class EnglishLayoutWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gubbo-layout-").FullName;

    public void Dispose()
    {
        GameScenes.ForgetManagers();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Compares the lengths of the translated texts but returns the untranslated entry. The first
    /// of equals wins, and an empty sequence gives an empty string.
    /// </summary>
    private static string Longest(IEnumerable<string> texts, LocalizationManager table)
    {
        string best = "";
        foreach (var t in texts) if (table.Shown(t).Length > table.Shown(best).Length) best = t;
        return best;
    }

    [Theory]
    [InlineData("GameScene", 1280, 720)]
    [InlineData("GameScene", 640, 480)]
    [InlineData("MenuScene", 1280, 720)]
    [InlineData("MenuScene", 640, 480)]
    public void Every_english_text_fits_its_box(string sceneName, int width, int height)
    {
        var host = new GameHost(new HostOptions { ConfigDirectory = _dir, Seed = 1 });
        host.Store.SetString("lang", "en");
        GameScenes.Install(host);
        host.LoadScene(sceneName);
        using (var window = GameWindow.Open(host, new CliOptions { Frames = 1, Width = width, Height = height })!)
        {
            window.Step(1f / 60f);
            var scene = host.Scene!;
            var table = LocalizationManager.GetInstance();
            if (sceneName == "GameScene") OpenEverything(scene, table);
            else foreach (var name in new[] { "Canvas/SettingPanel", "Canvas/PrivacyPanel" }) scene.Find(name)!.SetActive(true);
            // One second of game time, then half a second after the clicks below.
            for (int i = 0; i < 60; i++) window.Step(1f / 60f);
            // The settings window's page of keys, over it.
            if (sceneName == "MenuScene") scene.FindComponent<KeyBindingPanel>()!.openBtn!.Click();
            // Every line of the page shown at once.
            if (sceneName == "GameScene") GameManager.instance!.plotFade!.Click();
            for (int i = 0; i < 30; i++) window.Step(1f / 60f);

            // Without this a panel that failed to open would pass, its labels never measured.
            if (sceneName == "MenuScene") Assert.True(scene.FindComponent<KeyBindingPanel>()!.IsOpen);
            var names = new List<string>();
            foreach (var l in window.OverflowingLabels) names.Add($"{l.Owner.Name}: {l.Shown}");
            Assert.Equal(Array.Empty<string>(), names.ToArray());
        }
        host.Shutdown();
    }

    private static void OpenEverything(Scene scene, LocalizationManager table)
    {
        var gm = GameManager.instance!;
        var hud = gm.gamePlayPanel!;
        var names = new List<string>(gm.messionNameDic.Values);
        // Longest shown name first, so the six taken next are the worst case; GetRange throws if
        // there are fewer than six.
        names.Sort((a, b) => table.Shown(b).Length.CompareTo(table.Shown(a).Length));
        hud.LoadMession(names.GetRange(0, 6));
        hud.MessionListOn();
        var list = hud.messionListT!.Owner;
        for (int i = 1; i < list.ChildCount; i++)
        {
            list.GetChild(i).GetComponent<Label>()!.Color = Color.White;
            list.GetChild(i).FindChild(GamePlayPanel.DoneMark)?.SetActive(true);
        }

        hud.OpenHintPanel(Longest(gm.messionHintDic.Values, table), false);
        var remarks = new List<string>();
        foreach (var r in MissionTables.Remarks) remarks.Add(r.Text);
        hud.playerChat!.OpenChatBox(Longest(remarks, table));
        // Raised far above the 1.5 seconds stepped by the caller; the second opening then runs
        // with this value in place.
        hud.playerChat.aliveTime = 100f;
        hud.playerChat.OpenChatBox(Longest(remarks, table));
        hud.pizzaPanel!.SetActive(true);
        hud.pizzaHintTitle!.SetActive(true);
        hud.completeHint!.AliveTime = 100f;
        hud.completeHint.OpenHint();
        hud.slightText!.Text = Longest(new[] { "外卖电话", "游戏室门", "披萨外卖" }, table);
        scene.Find("HUD/PausePanel")!.SetActive(true);

        // The longest page, every line shown.
        List<string> page = gm.completeTextDic[TargetStage.Day1_Mession1];
        // Pages are ranked by their longest single line, not by their total text. A page without
        // lines is passed over.
        foreach (var lines in gm.completeTextDic.Values)
            if (Longest(lines, table).Length > 0 && table.Shown(Longest(lines, table)).Length > table.Shown(Longest(page, table)).Length) page = lines;
        // The plot runs as a sequence while the caller steps frames; the caller's click on
        // plotFade comes a second later.
        gm.StartSequence(gm.ShowPlot(page));
    }
}
