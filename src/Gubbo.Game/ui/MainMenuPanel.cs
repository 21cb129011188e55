using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The menu scene: start, the voice and sound switches kept in the store, and the screen
/// states for the publisher. It clicks on its own audio source, not through the game's sound manager.</summary>
public class MainMenuPanel : Component
{
    public static string OnText => LocalizationManager.Zh("value_on");
    public static string OffText => LocalizationManager.Zh("value_off");

    public Button? settingBtn;
    public Button? startBtn;
    public SceneObject? settingPanel;
    public Button? voiceBtn1;
    public Button? voiceBtn2;
    public Button? soundBtn1;
    public Button? soundBtn2;
    public Label? voiceText;
    public Label? soundText;
    public Button? settingCloseBtn;
    public Button? ysBtn;
    public bool voiceSwtich;
    public bool soundSwtich;
    public AudioSource? thisSource;
    public AudioClip? click_SE;
    public SceneObject? loadText;
    /// <summary>Ends the program (a desktop game needs a way out besides the window's close box).</summary>
    public Button? quitBtn;
    /// <summary>The privacy notice, opened by its own binding; Esc closes it like the settings panel.</summary>
    public PanelSwitch? privacyPanel;
    /// <summary>Continue: shown above Start while a saved story can be continued.</summary>
    public Button? continueBtn;
    /// <summary>The mission that Continue resumes, as the mission list names it.</summary>
    public Label? continueMission;
    /// <summary>Asks before a new story replaces the saved one.</summary>
    public ConfirmDialog? confirmDialog;
    /// <summary>Says that the saved story could not be put back (shown once, where Continue would be).</summary>
    public Label? restoreNotice;
    /// <summary>How far Start, Settings and Quit move down to make room for Continue.</summary>
    public float continueShift;

    private Checkpoint? _checkpoint;

    /// <summary>The saved story that Continue resumes; null when there is none.</summary>
    public Checkpoint? SavedStory => _checkpoint;

    protected override void OnEnable() => Host.Bridge.ReportScreenState(1);

    protected override void Start()
    {
        voiceSwtich = Host.Store.GetInt("voiceSwtich", 1) == 1;
        soundSwtich = Host.Store.GetInt("soundSwtich", 1) == 1;
        ShowSwitch(voiceText, voiceSwtich);
        ShowSwitch(soundText, soundSwtich);

        ShowSavedStory();

        settingBtn?.OnClick.AddListener(OpenSetting);
        startBtn?.OnClick.AddListener(StartPressed);
        voiceBtn1?.OnClick.AddListener(ToggleVoice);
        voiceBtn2?.OnClick.AddListener(ToggleVoice);
        soundBtn1?.OnClick.AddListener(ToggleSound);
        soundBtn2?.OnClick.AddListener(ToggleSound);
        settingCloseBtn?.OnClick.AddListener(CloseSetting);
        ysBtn?.OnClick.AddListener(Privacy);
        continueBtn?.OnClick.AddListener(ContinueGame);
        quitBtn?.OnClick.AddListener(QuitGame);
    }

    /// <summary>Esc on the menu: closes the open panel, the one on top first. False when none was open.</summary>
    public bool Back()
    {
        if (confirmDialog != null && confirmDialog.IsOpen)
        {
            confirmDialog.Cancel();
            return true;
        }
        if (privacyPanel != null && privacyPanel.IsOpen)
        {
            privacyPanel.Close();
            return true;
        }
        if (settingPanel != null && settingPanel.ActiveSelf)
        {
            CloseSetting();
            return true;
        }
        return false;
    }

    private void ShowSavedStory()
    {
        _checkpoint = Checkpoint.Load(Host.Store.Directory, Log);
        bool saved = _checkpoint != null;
        continueBtn?.Owner.SetActive(saved);
        if (saved)
        {
            if (continueMission != null) continueMission.Text = MissionTables.ListName(_checkpoint!.Mission);
            Shift(startBtn);
            Shift(settingBtn);
            Shift(quitBtn);
        }
        var problem = GameManager.RestoreProblem;
        GameManager.RestoreProblem = null;
        if (restoreNotice != null)
        {
            restoreNotice.Owner.SetActive(problem != null && !saved);
            if (problem != null) restoreNotice.Text = ConfirmDialog.Text("checkpoint_broken", "存档无法恢复，原文件已另外保留");
        }
    }

    private void Shift(Button? button)
    {
        var rect = button?.Owner.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition -= new System.Numerics.Vector2(0, continueShift);
    }

    /// <summary>Plays <paramref name="clip"/> once on the menu's source unless sound is switched off.</summary>
    public void PlayVoiceByType(AudioClip? clip, bool isLoop)
    {
        if (!soundSwtich)
        {
            Log.Info("已关闭音效");
            return;
        }
        if (thisSource == null || clip == null) return;
        thisSource.Loop = isLoop;
        thisSource.PlayOneShot(clip);
    }

    internal static void ShowSwitch(Label? label, bool on)
    {
        if (label != null) label.Text = on ? OnText : OffText;
    }

    private void Click() => PlayVoiceByType(click_SE, false);

    private void OpenSetting()
    {
        Click();
        settingPanel?.SetActive(true);
        Host.Bridge.ReportScreenState(4);
    }

    // A new story over a saved one asks first; the saved one goes once the new story saves.
    private void StartPressed()
    {
        if (_checkpoint == null || confirmDialog == null)
        {
            StartGame();
            return;
        }
        Click();
        confirmDialog.Ask(ConfirmDialog.Text("confirm_new_story", "开始新的故事？已保存的进度将被替换。"), BeginNewStory, Click);
    }

    private void ContinueGame()
    {
        if (_checkpoint == null) return;
        Click();
        loadText?.SetActive(true);
        Host.Bridge.ReportScreenState(2);
        GameManager.PendingRestore = _checkpoint;
        Host.LoadScene("GameScene");
    }

    private void StartGame()
    {
        Click();
        BeginNewStory();
    }

    private void BeginNewStory()
    {
        loadText?.SetActive(true);
        Host.Bridge.ReportScreenState(2);
        Host.LoadScene("GameScene");
    }

    private void ToggleVoice()
    {
        Click();
        voiceSwtich = !voiceSwtich;
        Host.Store.SetInt("voiceSwtich", voiceSwtich ? 1 : 0);
        ShowSwitch(voiceText, voiceSwtich);
    }

    private void ToggleSound()
    {
        Click();
        soundSwtich = !soundSwtich;
        Host.Store.SetInt("soundSwtich", soundSwtich ? 1 : 0);
        ShowSwitch(soundText, soundSwtich);
    }

    private void CloseSetting()
    {
        Click();
        settingPanel?.SetActive(false);
    }

    // The privacy panel itself is opened by the button's own binding in the scene.
    private void Privacy() => Click();

    private void QuitGame()
    {
        Click();
        Host.Quit();
    }
}
