/*
 * A click sets the language on the shared LocalizationManager and the tints are then read back
 * from it, so this component keeps no copy of the choice.
 */
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Two buttons that switch the text table between Chinese and English; the chosen one is
/// tinted so the current language shows.</summary>
public sealed class LanguageSwitch : Component
{
    public Button? zhBtn;
    public Button? enBtn;
    public Color selectedColor = new(0.98f, 0.78f, 0.35f, 1f);
    public Color idleColor = new(0.93f, 0.93f, 0.95f, 1f);

    protected override void Awake() => LocalizationManager.Configure(Host);

    private bool _bound;

    protected override void Start()
    {
        _bound = true;
        zhBtn?.OnClick.AddListener(ChooseChinese);
        enBtn?.OnClick.AddListener(ChooseEnglish);
        ShowChoice();
    }

    protected override void OnEnable()
    {
        // Until Start has run, tinting is left to it; a later enable repaints, because the
        // language may have changed while this was disabled.
        if (_bound) ShowChoice();
    }

    private void ChooseChinese() => Choose(LocalizationManager.chinese);

    private void ChooseEnglish() => Choose(LocalizationManager.english);

    private void Choose(string lang)
    {
        UiClick.Play(Scene);
        LocalizationManager.GetInstance().setLang(lang);
        ShowChoice();
    }

    private void ShowChoice()
    {
        // English is lit for any value other than Chinese, so the two buttons get opposite states.
        bool zh = LocalizationManager.GetInstance().language == LocalizationManager.chinese;
        Tint(zhBtn, zh);
        Tint(enBtn, !zh);
    }

    private void Tint(Button? button, bool selected)
    {
        // A button left unset, or one without an Image, is skipped.
        var image = button?.Owner.GetComponent<Image>();
        if (image != null) image.Color = selected ? selectedColor : idleColor;
    }
}
