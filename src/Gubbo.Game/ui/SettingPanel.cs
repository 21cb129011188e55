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
        Host.LoadScene("GameScene");
    }

    private void Home()
    {
        Click();
        Host.LoadScene("MenuScene");
    }
}
