using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Input;

/// <summary>Rebinding keys: kept in the settings store, swapped on a conflict, reset, and a damaged
/// binding falling back to the default; and the settings window's page of keys doing it.</summary>
public sealed class KeyMapTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-keys-").FullName;

    public void Dispose()
    {
        LocalizationManager.Reset();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    private static HashSet<KeyBinding> Set(IEnumerable<KeyBinding> rows) => new(rows);

    [Fact]
    public void Untouched_keys_are_the_default_table_and_a_rebinding_swaps_and_survives_a_restart()
    {
        var store = new SettingsStore(_config);
        var map = KeyMap.Of(store);
        Assert.Equal(Set(GameBindings.Defaults), Set(map.Bindings));

        // S belongs to Move back: giving it to Use swaps, so Move back takes E.
        int version = map.Version;
        Assert.Equal(GameAction.MoveBack, map.Assign(GameAction.Use, 0, InputKey.S));
        Assert.True(map.Version > version);
        Assert.Equal(new[] { InputKey.S, InputKey.MouseLeft }, map.KeysOf(GameAction.Use));
        Assert.Equal(new[] { InputKey.E, InputKey.Down }, map.KeysOf(GameAction.MoveBack));
        // A free key in an empty slot: nobody else changes.
        Assert.Null(map.Assign(GameAction.Hint, 1, InputKey.J));
        Assert.Contains(new KeyBinding(InputKey.J, (int)GameAction.Hint), map.Bindings);
        // Confirm's keys skip cutscenes too, and the keypad's Enter follows Enter.
        Assert.Null(map.Assign(GameAction.Confirm, 0, InputKey.K));
        Assert.Contains(new KeyBinding(InputKey.K, (int)GameAction.SkipCutscene), map.Bindings);
        Assert.DoesNotContain(new KeyBinding(InputKey.KeypadEnter, (int)GameAction.Confirm), map.Bindings);

        var again = KeyMap.Of(new SettingsStore(_config));
        Assert.Equal(Set(map.Bindings), Set(again.Bindings));
        Assert.Equal("E Down", new SettingsStore(_config).GetString("keys.MoveBack"));

        again.ResetToDefaults();
        Assert.Equal(Set(GameBindings.Defaults), Set(KeyMap.Of(new SettingsStore(_config)).Bindings));
        Assert.Throws<ArgumentException>(() => again.Assign(GameAction.Use, 0, InputKey.F11));
    }

    [Theory]
    [InlineData("Jump", "'Jump' is not a key")]
    [InlineData("PadSouth", "'PadSouth' is not a key")]
    [InlineData("", "not a list of one or two keys")]
    [InlineData("E E", "E twice")]
    [InlineData("W", "W is bound to another action")]
    [InlineData("A B C", "not a list of one or two keys")]
    public void A_damaged_binding_falls_back_to_the_default_with_one_log_line(string stored, string problem)
    {
        var log = new GameLog { ErrorOut = null };
        var store = new SettingsStore(_config, log);
        store.SetString("keys.Use", stored);
        var map = KeyMap.Of(store, log);
        Assert.Equal(new[] { InputKey.E, InputKey.MouseLeft }, map.KeysOf(GameAction.Use));
        map.Assign(GameAction.Hint, 1, InputKey.J);
        var line = Assert.Single(log.Lines, l => l.Kind == "error");
        Assert.Contains($"the keys for Use ({problem}) cannot be used", line.Text);
    }

    [Fact]
    public void The_settings_windows_page_of_keys_rebinds_with_a_click_and_a_key_and_shows_a_swap()
    {
        LocalizationManager.Reset();
        using var host = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 1 }, GameScenes.Loader);
        host.Host.Log.ErrorOut = null;
        host.Load("MenuScene");
        host.Step(2);
        var menu = host.Scene!.FindComponent<MainMenuPanel>()!;
        menu.settingBtn!.Click();
        host.Step(2);
        var page = host.Scene.FindComponent<KeyBindingPanel>()!;
        Assert.False(page.IsOpen);
        page.openBtn!.Click();
        host.Step(1);
        Assert.True(page.IsOpen);

        var row = page.panel!.FindChild("RowUse")!;
        Assert.Equal(LocalizationManager.GetInstance().Text("action_Use"), row.FindChild("Caption")!.GetComponent<Label>()!.Text);
        var first = row.Find("Key1/Text")!.GetComponent<Label>()!;
        Assert.Equal("E", first.Text);
        row.FindChild("Key1")!.GetComponent<Button>()!.Click();
        host.Step(1);
        Assert.True(page.Waiting);
        Assert.True(host.Host.Input.WantsKey);
        host.Host.Input.CapturedKey = InputKey.W;
        host.Step(1);
        Assert.False(page.Waiting);
        Assert.Equal("W", first.Text);
        Assert.Equal(new[] { InputKey.E, InputKey.Up }, KeyMap.Of(host.Host.Store).KeysOf(GameAction.MoveForward));
        var status = page.statusText!.Text;
        Assert.Contains(LocalizationManager.GetInstance().Text("action_MoveForward"), status);
        // The key-hint line names the keys as they now are.
        var lm = LocalizationManager.GetInstance();
        var line = KeyHints.PlayingWith(KeyMap.Of(host.Host.Store));
        Assert.Contains("EASD " + lm.Text("keys_word_move"), line);
        Assert.Contains("W " + lm.Text("keys_word_grab"), line);
        // Built lines follow the mouse and the hands as the table's do.
        var map = KeyMap.Of(host.Host.Store);
        Assert.Contains("W " + lm.Text("keys_word_throw"), KeyHints.PlayingWith(map, mouseLooks: false, carrying: true));
        Assert.StartsWith(lm.Text("keys_look") + "   ", KeyHints.PlayingWith(map, mouseLooks: true, carrying: false));
        // A mouse button first in line is named only while the mouse looks; the free view names the key after it.
        map.Assign(GameAction.Use, 0, InputKey.MouseRight);
        map.Assign(GameAction.Use, 1, InputKey.G);
        Assert.Contains("G " + lm.Text("keys_word_grab"), KeyHints.PlayingWith(map, mouseLooks: false, carrying: false));
        Assert.Contains(KeyHints.KeyName(InputKey.MouseRight) + " " + lm.Text("keys_word_grab"), KeyHints.PlayingWith(map, mouseLooks: true, carrying: false));

        // Back closes the page first, then the settings window.
        host.Host.Input.Actions.Press(GameAction.Back);
        host.Step(2);
        Assert.False(page.IsOpen);
        Assert.True(menu.settingPanel!.ActiveSelf);

        page.openBtn.Click();
        host.Step(1);
        // Closing the page while it waits for a key gives the keys back to the game.
        row.FindChild("Key2")!.GetComponent<Button>()!.Click();
        host.Step(1);
        Assert.True(host.Host.Input.WantsKey);
        page.closeBtn!.Click();
        host.Step(1);
        Assert.False(host.Host.Input.WantsKey);
        page.openBtn.Click();
        host.Step(1);
        page.resetBtn!.Click();
        host.Step(1);
        Assert.Equal("E", first.Text);
        Assert.False(host.Host.Store.HasKey("keys.Use"));
        Assert.Equal(KeyHints.Playing, KeyHints.PlayingWith(KeyMap.Of(host.Host.Store)));
    }
}
