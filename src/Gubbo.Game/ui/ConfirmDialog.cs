using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>A question with yes and no: asked before a choice that throws progress away (a new story
/// over a saved one, a retry).</summary>
public class ConfirmDialog : Component
{
    public Label? questionText;
    public Button? yesBtn;
    public Button? noBtn;

    private Action? _onYes;
    private Action? _click;

    // Bound on creation: the dialog is hidden until asked, and may be answered in the frame it opens.
    protected override void Awake()
    {
        yesBtn?.OnClick.AddListener(Yes);
        noBtn?.OnClick.AddListener(No);
    }

    public bool IsOpen => Owner.ActiveInHierarchy;

    /// <summary>Shows <paramref name="question"/>; yes runs <paramref name="onYes"/>, no only closes.
    /// <paramref name="click"/> is the screen's own click sound, played first on either answer.</summary>
    public void Ask(string question, Action onYes, Action? click)
    {
        if (questionText != null) questionText.Text = question;
        _onYes = onYes;
        _click = click;
        Owner.SetActive(true);
    }

    private void Yes()
    {
        _click?.Invoke();
        var act = _onYes;
        _onYes = null;
        Owner.SetActive(false);
        act?.Invoke();
    }

    private void No()
    {
        _click?.Invoke();
        Cancel();
    }

    /// <summary>Closes the question as no would, without a click (Esc).</summary>
    public void Cancel()
    {
        _onYes = null;
        Owner.SetActive(false);
    }

    /// <summary>The table's Chinese text for <paramref name="key"/> (else <paramref name="chinese"/>): labels
    /// hold the Chinese and the screen shows it in the chosen language, so a switch shows at once.</summary>
    internal static string Text(string key, string chinese) =>
        LocalizationManager.GetInstance().dic1.TryGetValue(key, out var text) && text.Length > 0 ? text : chinese;
}
