using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Scenes;

/// <summary>Every panel, button and text of the shipped screens lies inside the window, at any size
/// from 640x480 up.</summary>
public sealed class PanelsFitTests
{
    /// <summary>A shipped scene started in a window of <paramref name="w"/>x<paramref name="h"/>.</summary>
    private static ShippedGameScene GameAt(int w, int h, string scene = "GameScene")
    {
        var game = new ShippedGameScene(seed: 1, scene: scene);
        game.Host.Host.Input.ScreenWidth = w;
        game.Host.Host.Input.ScreenHeight = h;
        game.Host.Step(1);
        return game;
    }

    [Theory]
    [InlineData("GameScene", 640, 480)]
    [InlineData("GameScene", 640, 700)]
    [InlineData("GameScene", 1280, 720)]
    [InlineData("GameScene", 2560, 1080)]
    [InlineData("GameScene", 720, 1280)]
    [InlineData("MenuScene", 640, 480)]
    [InlineData("MenuScene", 640, 700)]
    [InlineData("MenuScene", 2560, 1080)]
    public void Nothing_on_a_screen_canvas_is_cut_off(string sceneName, int w, int h)
    {
        using var game = GameAt(w, h, sceneName);
        var rects = new List<RectTransform>();
        game.Scene.FindComponents(rects);
        var cut = new List<string>();
        foreach (var rt in rects)
        {
            var canvas = rt.Canvas;
            if (canvas == null || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            if (rt.Owner.GetComponent<Image>() == null && rt.Owner.GetComponent<Label>() == null) continue;
            var r = rt.ScreenRect();
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
                cut.Add($"{rt.Owner.Path} ({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
        }
        Assert.True(cut.Count == 0, $"cut off at {w}x{h}: " + string.Join("; ", cut));
    }

    /// <summary>With a story saved the menu shows Continue just under the cycling tip; the two must not
    /// touch (in English the tip ran into the button's top).</summary>
    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_menu_tip_keeps_clear_of_the_continue_button(int w, int h)
    {
        using var game = new ShippedGameScene(seed: 1, s =>
        {
            s.SetString("lang", "en");
            File.WriteAllText(Checkpoint.PathIn(s.Directory),
                $"{{\"format\":1,\"game\":\"{GameVersion.Text}\",\"mission\":\"Day2_Mession1\",\"dayStart\":false,\"world\":{{\"objects\":{{}}}}}}");
        }, scene: "MenuScene");
        game.Host.Host.Input.ScreenWidth = w;
        game.Host.Host.Input.ScreenHeight = h;
        game.Host.Step(2);
        var button = game.Find("Canvas/MainMenu/ContinueBtn");
        Assert.True(button.ActiveInHierarchy, "no saved story shown");
        var tip = game.Find("Canvas/MainMenu/Tips").GetComponent<RectTransform>()!.ScreenRect();
        var cont = button.GetComponent<RectTransform>()!.ScreenRect();
        float gap = Math.Max(tip.Y - (cont.Y + cont.Height), cont.Y - (tip.Y + tip.Height));
        Assert.True(gap >= 0.01f * h, $"tip and Continue {gap:0.0} px apart at {w}x{h}");
    }

    /// <summary>The end screen without its revive button (the finished story) closes up: the buttons
    /// left keep the spacing and the margins they have under a catch, with no gap where revive was,
    /// and the panel fits the window.</summary>
    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_end_screen_leaves_no_gap_where_a_hidden_revive_button_was(int w, int h)
    {
        using var game = GameAt(w, h);
        var hud = GameManager.instance!.gamePlayPanel!;

        // Top to bottom: the panel's top, the title's bottom, each shown button, the panel's bottom.
        List<float> Edges(bool caught)
        {
            GameManager.instance!.player!.isDie = caught;
            hud.GameOverShow();
            game.Host.Step(1);
            var panel = hud.GameOverPanel!.GetComponent<RectTransform>()!.ScreenRect();
            Assert.True(panel.X >= -0.5f && panel.Y >= -0.5f && panel.X + panel.Width <= w + 0.5f && panel.Y + panel.Height <= h + 0.5f,
                $"end screen cut off at {w}x{h}");
            var title = game.Find("HUD/GameOverPanel/Title").GetComponent<RectTransform>()!.ScreenRect();
            var edges = new List<float> { panel.Y + panel.Height, title.Y };
            foreach (var b in new[] { hud.gameOverReviveBtn!, hud.gameOverRetryBtn!, hud.gameOverHomeBtn! })
            {
                if (!b.Owner.ActiveInHierarchy) continue;
                var r = b.Owner.GetComponent<RectTransform>()!.ScreenRect();
                edges.Add(r.Y + r.Height);
                edges.Add(r.Y);
            }
            edges.Add(panel.Y);
            hud.Revive();
            return edges;
        }
        // Gaps between what follows each other on the panel, and the buttons' heights.
        static List<float> Steps(List<float> e)
        {
            var steps = new List<float>();
            for (int i = 1; i < e.Count; i++) steps.Add(MathF.Round(e[i - 1] - e[i], 1));
            return steps;
        }
        var caught = Steps(Edges(caught: true));
        var finished = Steps(Edges(caught: false));
        Assert.Equal(8, caught.Count);
        Assert.Equal(6, finished.Count);
        // Dropping revive takes out one button and one gap: the rest is the caught screen's.
        var expected = new List<float>(caught);
        expected.RemoveRange(2, 2);
        Assert.Equal(expected, finished);
        Assert.True(hud.gameOverRetryBtn!.Owner.ActiveSelf && hud.gameOverHomeBtn!.Owner.ActiveSelf);
    }

    /// <summary>A hint opened over the open mission list leaves every line's tick in view, so the
    /// player still sees what is done while reading it.</summary>
    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_hint_leaves_the_mission_lists_ticks_in_view(int w, int h)
    {
        using var game = GameAt(w, h);
        var hud = GameManager.instance!.gamePlayPanel!;
        hud.MessionListOn();
        hud.OpenHintPanel("…", false);
        game.Host.Step(1);
        var hint = hud.hintPanel!.GetComponent<RectTransform>()!.ScreenRect();
        var list = hud.messionListT!.Owner;
        for (int i = 1; i < list.ChildCount; i++)
        {
            var tick = list.GetChild(i).FindChild(GamePlayPanel.DoneMark)!.GetComponent<RectTransform>()!.ScreenRect();
            bool overlap = tick.X < hint.X + hint.Width && hint.X < tick.X + tick.Width && tick.Y < hint.Y + hint.Height && hint.Y < tick.Y + tick.Height;
            Assert.False(overlap, $"the hint covers {list.GetChild(i).Name}'s tick at {w}x{h}");
        }
    }

    /// <summary>No two buttons of the settings window, in the menu or as the pause panel, touch or
    /// nearly touch: the keys row's button once sat 2 px above the pause panel's bottom row.</summary>
    [Theory]
    [InlineData("GameScene", "HUD/PausePanel", 1280, 720)]
    [InlineData("GameScene", "HUD/PausePanel", 640, 480)]
    [InlineData("MenuScene", "Canvas/SettingPanel", 1280, 720)]
    public void The_settings_windows_buttons_keep_apart(string sceneName, string panel, int w, int h)
    {
        using var game = GameAt(w, h, sceneName);
        game.Find(panel).SetActive(true);
        game.Host.Step(1);
        var buttons = new List<Button>();
        game.Scene.FindComponents(buttons);
        buttons.RemoveAll(b => !b.Owner.ActiveInHierarchy || !b.Owner.Path.StartsWith(panel + "/", StringComparison.Ordinal));
        Assert.True(buttons.Count >= 10, $"only {buttons.Count} buttons found under {panel}");
        float least = 6f * Math.Min(w / 1280f, h / 720f);
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].Owner.GetComponent<RectTransform>()!.ScreenRect();
                var b = buttons[j].Owner.GetComponent<RectTransform>()!.ScreenRect();
                float gap = Math.Max(Math.Max(a.X - (b.X + b.Width), b.X - (a.X + a.Width)), Math.Max(a.Y - (b.Y + b.Height), b.Y - (a.Y + a.Height)));
                Assert.True(gap >= least, $"{buttons[i].Owner.Name} and {buttons[j].Owner.Name} are {gap:0.0} px apart at {w}x{h}");
            }
    }

    /// <summary>The name of what the crosshair rests on is never under the catch button or another
    /// control, at any window size; the catch button lets the room show through it.</summary>
    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void The_name_under_the_crosshair_is_never_under_a_control(int w, int h)
    {
        using var game = GameAt(w, h);
        var hud = GameManager.instance!.gamePlayPanel!;
        var name = hud.slightText!.Owner.GetComponent<RectTransform>()!.ScreenRect();
        foreach (var control in new Component[] { hud.catchBtn!, hud.pauseBtn!, hud.gameHintBtn!, hud.messionListOff!, hud.moveJoystick! })
        {
            var r = control.Owner.GetComponent<RectTransform>()!.ScreenRect();
            bool overlap = name.X < r.X + r.Width && r.X < name.X + name.Width && name.Y < r.Y + r.Height && r.Y < name.Y + name.Height;
            Assert.False(overlap, $"{control.Owner.Name} covers the name at {w}x{h}");
        }
        Assert.True(hud.catchBtn!.Owner.GetComponent<Image>()!.Color.A <= 0.75f, "the catch button hides what lies behind it");
    }
}
