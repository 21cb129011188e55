/*
 * Tests the localized label and the language switch on a small scene built in the constructor: two
 * labels, one with an unknown key, and a switch with two buttons. A click changes the shared
 * language table, and the labels take up the new text on the next frame or when they become
 * active. The table is static, so it is reset before and after each test.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

/// <summary>The localized label and the language switch against the shipped table.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly Label _title;
    private readonly Label _missing;
    private readonly LanguageSwitch _switch;

    public LanguageTests()
    {
        LocalizationManager.Reset();
        _title = _t.Add<Label>("Title");
        _title.Owner.AddComponent<LocalizedLabel>().key = "title";
        _missing = _t.Add<Label>("Missing");
        // The key is not in the table, so this text must survive every switch.
        _missing.Text = "留着";
        _missing.Owner.AddComponent<LocalizedLabel>().key = "no_such_key";
        var sw = _t.Obj("Lang");
        _switch = sw.AddComponent<LanguageSwitch>();
        _switch.zhBtn = MenuRig.Btn(_t.Scene, "Zh", sw);
        _switch.enBtn = MenuRig.Btn(_t.Scene, "En", sw);
        _switch.zhBtn.Owner.AddComponent<Image>();
        _switch.enBtn.Owner.AddComponent<Image>();
    }

    public void Dispose()
    {
        _t.Dispose();
        LocalizationManager.Reset();
    }

    [Fact]
    public void Labels_follow_the_switch_on_the_next_frame_and_the_choice_is_kept()
    {
        _t.Begin();
        _t.Frames(1);
        Assert.Equal("咕宝", _title.Text);
        Assert.Equal(_switch.selectedColor, _switch.zhBtn!.Owner.GetComponent<Image>()!.Color);

        _switch.enBtn!.Click();
        _t.Frames(1);
        Assert.Equal("Gubbo", _title.Text);
        Assert.Equal("留着", _missing.Text);
        // Read through a new store, so the choice must have reached the disk.
        Assert.Equal("en", new SettingsStore(_t.Host.Store.Directory).GetString("lang"));
        Assert.Equal(_switch.selectedColor, _switch.enBtn.Owner.GetComponent<Image>()!.Color);

        _switch.zhBtn.Click();
        _t.Frames(1);
        Assert.Equal("咕宝", _title.Text);
    }

    [Fact]
    public void A_label_hidden_during_the_switch_shows_the_new_language_as_soon_as_it_is_shown()
    {
        var panel = _t.Obj("Panel");
        var caption = _t.Add<Label>("Caption", panel);
        caption.Owner.AddComponent<LocalizedLabel>().key = "title";
        _t.Begin();
        _t.Frames(1);
        panel.SetActive(false);
        _t.Frames(1);

        _switch.enBtn!.Click();
        _t.Frames(1);
        panel.SetActive(true);
        // No frame runs between SetActive and this check, so the label has to refresh itself on
        // becoming active; waiting for its next update would show the old language for a moment.
        Assert.Equal("Gubbo", caption.Text);
    }
}
