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
    public void A_stored_key_that_is_another_actions_default_is_refused_and_no_key_drives_two_actions()
    {
        var log = new GameLog { ErrorOut = null };
        var store = new SettingsStore(_config, log);
        // E is Use's own default and Use keeps its defaults: walking forward may not take it.
        store.SetString("keys.MoveForward", "E");
        var map = KeyMap.Of(store, log);
        Assert.Equal(new[] { InputKey.W, InputKey.Up }, map.KeysOf(GameAction.MoveForward));
        Assert.Equal(new[] { InputKey.E, InputKey.MouseLeft }, map.KeysOf(GameAction.Use));
        Assert.Single(map.Bindings, b => b.Key == InputKey.E);
        var line = Assert.Single(log.Lines, l => l.Kind == "error");
        Assert.Contains("the keys for MoveForward (E is bound to another action) cannot be used", line.Text);
    }

    [Fact]
    public void Gamepad_buttons_rebind_with_a_swap_move_every_row_of_the_button_and_survive_a_restart()
    {
        var store = new SettingsStore(_config);
        var map = KeyMap.Of(store);
        Assert.Equal(InputKey.PadSouth, map.PadButtonOf(GameAction.Use));

        // A free button: the hint moves to X, and Y does nothing any more.
        Assert.Null(map.AssignPad(GameAction.Hint, InputKey.PadWest));
        Assert.Contains(new KeyBinding(InputKey.PadWest, (int)GameAction.Hint), map.Bindings);
        Assert.DoesNotContain(map.Bindings, b => b.Key == InputKey.PadNorth);
        // B belongs to Back: giving it to Use swaps, and A's confirm and skip go with Use.
        Assert.Equal(GameAction.Back, map.AssignPad(GameAction.Use, InputKey.PadEast));
        foreach (var a in new[] { GameAction.Use, GameAction.Confirm, GameAction.SkipCutscene })
            Assert.Contains(new KeyBinding(InputKey.PadEast, (int)a), map.Bindings);
        Assert.Contains(new KeyBinding(InputKey.PadSouth, (int)GameAction.Back), map.Bindings);
        Assert.DoesNotContain(new KeyBinding(InputKey.PadEast, (int)GameAction.Back), map.Bindings);
        Assert.False(map.IsDefault);
        // The D-pad still moves the focus.
        Assert.Contains(new KeyBinding(InputKey.PadUp, (int)GameAction.FocusUp), map.Bindings);

        // The mapping a real pad goes through reads the table as it now is.
        var actions = new ActionStates();
        var pad = new PadState();
        pad.Set(InputKey.PadWest, true);
        new PadMapping(map.Bindings).Write(actions, pad, 10f, invertLook: false);
        Assert.True(actions.WasPressed(GameAction.Hint));

        // The hint lines name the buttons chosen (words of their own only: "View" stays as it is).
        LocalizationManager.Configure(new GameHost(new HostOptions { ConfigDirectory = _config }));
        var line = KeyHints.ForPad(map, KeyHints.PlayingPad);
        Assert.Equal(KeyHints.PlayingPad.Replace("A ", "B ").Replace("Y ", "X "), line);
        Assert.Same(line, KeyHints.ForPad(map, KeyHints.PlayingPad));
        Assert.Equal(KeyHints.PanelPad.Replace(" A ", " B ").Replace(" B 返回", " A 返回"), KeyHints.ForPad(map, KeyHints.PanelPad));

        var again = KeyMap.Of(new SettingsStore(_config));
        Assert.Equal(Set(map.Bindings), Set(again.Bindings));
        Assert.Equal("PadSouth", new SettingsStore(_config).GetString("keys.pad.Back"));
        Assert.Throws<ArgumentException>(() => again.AssignPad(GameAction.Use, InputKey.PadUp));
        Assert.Throws<ArgumentException>(() => again.AssignPad(GameAction.Confirm, InputKey.PadWest));
        again.ResetToDefaults();
        Assert.Equal(Set(GameBindings.Defaults), Set(KeyMap.Of(new SettingsStore(_config)).Bindings));
        Assert.Same(KeyHints.PlayingPad, KeyHints.ForPad(again, KeyHints.PlayingPad));
    }

    [Theory]
    [InlineData("Jump", "the gamepad button for Hint ('Jump' is not a gamepad button)")]
    [InlineData("W", "the gamepad button for Hint ('W' is not a gamepad button)")]
    [InlineData("PadUp", "the gamepad button for Hint ('PadUp' is not a gamepad button)")]
    [InlineData("", "the gamepad button for Hint ('' is not a gamepad button)")]
    [InlineData("PadEast", "the gamepad button for Hint (PadEast is bound to another action)")]
    public void A_damaged_gamepad_button_falls_back_to_the_default_with_one_log_line(string stored, string problem)
    {
        var log = new GameLog { ErrorOut = null };
        var store = new SettingsStore(_config, log);
        store.SetString("keys.pad.Hint", stored);
        var map = KeyMap.Of(store, log);
        Assert.Equal(InputKey.PadNorth, map.PadButtonOf(GameAction.Hint));
        Assert.Equal(InputKey.PadEast, map.PadButtonOf(GameAction.Back));
        map.AssignPad(GameAction.MissionList, InputKey.PadWest);
        var line = Assert.Single(log.Lines, l => l.Kind == "error");
        Assert.Contains(problem + " cannot be used", line.Text);
    }

    [Fact]
    public void Gamepad_choices_that_clash_once_defaults_come_back_all_give_way_to_the_defaults()
    {
        var log = new GameLog { ErrorOut = null };
        var store = new SettingsStore(_config, log);
        // Use asks for Back's button (refused, so Use takes A back) while Hint asks for A.
        store.SetString("keys.pad.Use", "PadEast");
        store.SetString("keys.pad.Hint", "PadSouth");
        var map = KeyMap.Of(store, log);
        foreach (var a in KeyMap.PadRebindable) Assert.Equal(KeyMap.PadDefault(a), map.PadButtonOf(a));
        Assert.Equal(Set(GameBindings.Defaults), Set(map.Bindings));
        Assert.Equal(2, log.Lines.Count(l => l.Kind == "error"));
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

        // A gamepad box takes a button (a swap says so) and no key; a key box takes no button.
        var padBox = page.panel!.FindChild("PadHint")!;
        var padText = padBox.Find("Text")!.GetComponent<Label>()!;
        Assert.Equal(lm.Text("pad_Hint") + "  Y", padText.Text);
        padBox.GetComponent<Button>()!.Click();
        host.Step(1);
        Assert.True(host.Host.Input.WantsKey);
        Assert.EndsWith("…", padText.Text);
        host.Host.Input.CapturedKey = InputKey.W;
        host.Step(1);
        Assert.Equal(lm.Text("keys_not_bindable").Replace("{0}", "W"), page.statusText!.Text);
        padBox.GetComponent<Button>()!.Click();
        host.Step(1);
        host.Host.Input.CapturedKey = InputKey.PadEast;
        host.Step(1);
        Assert.Equal(lm.Text("pad_Hint") + "  B", padText.Text);
        Assert.Contains(lm.Text("pad_Back"), page.statusText!.Text);
        Assert.Equal(InputKey.PadNorth, map.PadButtonOf(GameAction.Back));
        row.FindChild("Key2")!.GetComponent<Button>()!.Click();
        host.Step(1);
        host.Host.Input.CapturedKey = InputKey.PadSouth;
        host.Step(1);
        Assert.Equal(lm.Text("keys_not_bindable").Replace("{0}", "A"), page.statusText!.Text);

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
        Assert.False(host.Host.Store.HasKey("keys.pad.Hint"));
        Assert.Equal(lm.Text("pad_Hint") + "  Y", padText.Text);
        Assert.Equal(KeyHints.Playing, KeyHints.PlayingWith(KeyMap.Of(host.Host.Store)));
    }
}
