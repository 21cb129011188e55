/*
 * Loads the real menu scene and pause-panel files through SceneFileLoader and checks that they are
 * free of faults and that the menu works as wired there. The first test only asks the loader for
 * faults; the other two install it on the host, load MenuScene, run frames and click buttons found
 * by path or through the panel's fields. Language is shared static state, so it is reset before
 * and after each test.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

/// <summary>The shipped menu scene and pause-panel prefab, loaded from their files.</summary>
public sealed class MenuSceneFileTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly SceneFileLoader _loader = new(typeof(MainMenuPanel).Assembly);

    public MenuSceneFileTests()
    {
        LocalizationManager.Reset();
        _t.Log.ErrorOut = null;
    }

    public void Dispose()
    {
        _t.Dispose();
        // One test switches to English, which would otherwise carry over to tests that expect
        // Chinese text.
        LocalizationManager.Reset();
    }

    [Theory]
    [InlineData("scenes/MenuScene.yaml")]
    [InlineData("scenes/prefabs/SettingPanel.yaml")]
    public void The_file_loads_without_faults(string path)
    {
        if (path.Contains("prefabs"))
        {
            // A prefab is checked through a one-line scene that holds an instance of it.
            var dir = Directory.CreateTempSubdirectory("gubbo-prefab-").FullName;
            try
            {
                // The temporary folder holds only P.yaml, so the prefab path must be resolved by
                // the loader and not relative to the scene file. The wrapper names
                // SettingPanel.yaml itself and does not use path.
                File.WriteAllText(Path.Combine(dir, "P.yaml"),
                    $"objects:\n  - name: Canvas\n    components:\n      - type: Canvas\n    children:\n      - prefab: prefabs/SettingPanel.yaml\n");
                Assert.Empty(_loader.Check(_t.Host, Path.Combine(dir, "P.yaml")));
            }
            finally { Directory.Delete(dir, true); }
        }
        else
        {
            Assert.Empty(_loader.Check(_t.Host, path));
        }
    }

    [Fact]
    public void The_menu_runs_its_buttons_and_shows_the_loading_notice()
    {
        _loader.Install(_t.Host);
        string? asked = null;
        // Set after Install so that it replaces the loader installed there. Only MenuScene comes
        // from its file; any other name is recorded and gets an empty scene, so the start button
        // can be tested without the game scene.
        _t.Host.SceneLoader = (h, name) =>
        {
            asked = name;
            return name == "MenuScene" ? _loader.Load(h, name) : new Scene(h, name);
        };
        _t.Host.LoadScene("MenuScene");
        _t.Frames(2);
        var scene = _t.Host.Scene!;
        var menu = scene.FindComponent<MainMenuPanel>()!;
        Button Btn(string path) => scene.Find(path)!.GetComponent<Button>()!;

        Assert.Equal("咕宝", scene.Find("Canvas/MainMenu/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal(GameVersion.Short, scene.Find("Canvas/MainMenu/Version")!.GetComponent<Label>()!.Text);
        Assert.Equal("开", menu.voiceText!.Text);
        Assert.Equal(70f, scene.MainCamera!.FieldOfView);

        // The tips under the title start cycling on their own.
        var tips = scene.Find("Canvas/MainMenu/Tips")!.GetComponent<TextChange>()!;
        var tipsLabel = tips.Owner.GetComponent<Label>()!;
        Assert.Equal(tips.strList[0], tipsLabel.Text);
        // The extra 0.1 s carries the clock just past the first change, from the first tip to the
        // second.
        _t.Seconds(tips.changeTime + 0.1f);
        Assert.Equal(tips.strList[1], tipsLabel.Text);

        Btn("Canvas/MainMenu/SettingBtn").Click();
        Assert.True(menu.settingPanel!.ActiveSelf);
        _t.Frames(1);
        // Sound starts on, so one press stores 0; -1 would mean nothing was stored.
        menu.soundBtn2!.Click();
        Assert.Equal(0, _t.Host.Store.GetInt("soundSwtich", -1));
        Btn("Canvas/SettingPanel/Window/EnBtn").Click();
        _t.Frames(1);
        Assert.Equal("Gubbo", scene.Find("Canvas/MainMenu/Title")!.GetComponent<Label>()!.Text);
        menu.settingCloseBtn!.Click();
        Assert.False(menu.settingPanel.ActiveSelf);

        menu.ysBtn!.Click();
        var privacy = scene.Find("Canvas/PrivacyPanel")!;
        Assert.True(privacy.ActiveSelf);
        // The privacy text names the folder the settings really are in; the tips read in English.
        _t.Frames(1);
        Assert.Equal("They are kept in this folder: " + _t.ConfigDir, scene.Find("Canvas/PrivacyPanel/Window/Line2")!.GetComponent<Label>()!.Shown);
        // A single Chinese character fails this, so the tip now showing must be fully translated.
        Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", tipsLabel.Shown);
        Btn("Canvas/PrivacyPanel/Window/CloseBtn").Click();
        Assert.False(privacy.ActiveSelf);

        _t.Seconds(4f);
        // At least one, not an exact count, because the number of changes depends on changeTime.
        Assert.True(_t.Log.Count("log", "Change Text") >= 1);

        menu.startBtn!.Click();
        Assert.True(menu.loadText!.ActiveSelf);
        _t.Frames(1);
        Assert.Equal("GameScene", asked);
    }

    [Fact]
    public void Back_closes_the_open_panel_top_first_and_quit_ends_the_program()
    {
        _loader.Install(_t.Host);
        _t.Host.LoadScene("MenuScene");
        _t.Frames(2);
        var scene = _t.Host.Scene!;
        var menu = scene.FindComponent<MainMenuPanel>()!;
        var privacy = scene.Find("Canvas/PrivacyPanel")!;

        // False means there was no open panel to close.
        Assert.False(menu.Back());
        menu.settingBtn!.Click();
        // Privacy opens while settings is still open, so the first Back must close privacy and
        // leave settings for the second.
        menu.ysBtn!.Click();
        Assert.True(privacy.ActiveSelf && menu.settingPanel!.ActiveSelf);
        Assert.True(menu.Back());
        Assert.False(privacy.ActiveSelf);
        Assert.True(menu.settingPanel.ActiveSelf);
        Assert.True(menu.Back());
        Assert.False(menu.settingPanel.ActiveSelf);
        Assert.False(menu.Back());

        Assert.Equal("退出游戏", scene.Find("Canvas/MainMenu/QuitBtn/Text")!.GetComponent<Label>()!.Text);
        Assert.False(_t.Host.QuitRequested);
        menu.quitBtn!.Click();
        Assert.True(_t.Host.QuitRequested);
        // Nothing runs after the frame that asked to quit.
        float t = _t.Host.Time.SceneTime;
        _t.Host.Frames(5);
        Assert.Equal(t, _t.Host.Time.SceneTime);
    }
}
