using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The pause panel's settings: voice and sound switches held by the game manager (so they
/// act at once) and kept in the store, plus resume, retry and home.</summary>
public class SettingPanel : Component
{
    public Button? closeBtn;
    public Button? voiceBtn1;
    public Button? voiceBtn2;
    public Button? soundBtn1;
    public Button? soundBtn2;
    public Button? retryBtn;
    public Button? homeBtn;
    public Label? voiceText;
    public Label? soundText;
    /// <summary>Retry asks from where: this mission (its checkpoint) or the whole story.</summary>
    public SceneObject? retryPanel;
    public Button? retryMissionBtn;
    public Button? retryStoryBtn;
    public Button? retryCancelBtn;
    public ConfirmDialog? confirmDialog;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm.Exists())
        {
            MainMenuPanel.ShowSwitch(voiceText, gm.voiceSwtich);
            MainMenuPanel.ShowSwitch(soundText, gm.soundSwtich);
        }

        closeBtn?.OnClick.AddListener(Close);
        voiceBtn1?.OnClick.AddListener(ToggleVoice);
        voiceBtn2?.OnClick.AddListener(ToggleVoice);
        soundBtn1?.OnClick.AddListener(ToggleSound);
        soundBtn2?.OnClick.AddListener(ToggleSound);
        retryBtn?.OnClick.AddListener(Retry);
        homeBtn?.OnClick.AddListener(Home);
        retryMissionBtn?.OnClick.AddListener(RetryMission);
        retryStoryBtn?.OnClick.AddListener(RetryStory);
        retryCancelBtn?.OnClick.AddListener(CloseRetry);
    }

    private static void Click()
    {
        var audio = AudioManager.instance;
        if (audio.Exists()) audio.PlayVoiceByType(SE_Type.点击音效1, false);
    }

    private void Close()
    {
        Click();
        Time.TimeScale = 1f;
        Owner.SetActive(false);
    }

    private void ToggleVoice()
    {
        Click();
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm.voiceSwtich = !gm.voiceSwtich;
        Host.Store.SetInt("voiceSwtich", gm.voiceSwtich ? 1 : 0);
        MainMenuPanel.ShowSwitch(voiceText, gm.voiceSwtich);
    }

    private void ToggleSound()
    {
        Click();
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm.soundSwtich = !gm.soundSwtich;
        Host.Store.SetInt("soundSwtich", gm.soundSwtich ? 1 : 0);
        MainMenuPanel.ShowSwitch(soundText, gm.soundSwtich);
    }

    private void Retry()
    {
        Click();
        if (retryPanel == null)
        {
            Host.LoadScene("GameScene");
            return;
        }
        retryPanel.SetActive(true);
    }

    /// <summary>Esc while paused: the question or the retry choice on top closes first, else the game resumes.</summary>
    public void Back()
    {
        if (confirmDialog != null && confirmDialog.IsOpen) confirmDialog.Cancel();
        else if (retryPanel != null && retryPanel.ActiveSelf) CloseRetry();
        else closeBtn?.Click();
    }

    // Opened again, the pause panel shows its own page, not a question left open when it closed.
    protected override void OnDisable()
    {
        retryPanel?.SetActive(false);
        confirmDialog?.Cancel();
    }

    private void CloseRetry()
    {
        Click();
        retryPanel?.SetActive(false);
    }

    private void RetryMission()
    {
        Click();
        var gm = GameManager.instance;
        // Without a checkpoint (it could not be written) the mission cannot be put back on its own.
        if (!gm.Exists() || gm.LastCheckpoint == null)
        {
            RetryStory(false);
            return;
        }
        Confirm("confirm_retry_mission", "从这个任务的开始重来？这个任务里做过的事会丢失。", gm.RetryMission);
    }

    private void RetryStory() => RetryStory(true);

    private void RetryStory(bool click)
    {
        if (click) Click();
        Confirm("confirm_retry_story", "从第一个任务重新开始整个故事？保存的进度会被替换。", () => Host.LoadScene("GameScene"));
    }

    private void Confirm(string key, string chinese, Action onYes)
    {
        retryPanel?.SetActive(false);
        if (confirmDialog == null) onYes();
        else confirmDialog.Ask(ConfirmDialog.Text(key, chinese), onYes, Click);
    }

    private void Home()
    {
        Click();
        Host.LoadScene("MenuScene");
    }
}
