using Gubbo.Platform;

namespace Gubbo.Game;

public class GamePlayPanel : Component
{
    public Button? catchBtn;
    public Button? messionListOn;
    public Button? messionListOff;
    public Button? gameHintBtn;
    public Button? pauseBtn;
    public SceneObject? pausePanel;
    public SceneObject? hintPanel;
    public Button? hintCloseBtn;
    public SceneObject? GameOverPanel;
    public Label? catchUIText;
    public SceneObject? pizzaHintTitle;
    public ChatBox? playerChat;
    public CompleteHint? completeHint;
    public RectTransform? messionListT;

    public void OpenHintPanel(string newText, bool isWrong) { _ = newText; _ = isWrong; }
    public void LoadMession(List<string> names) { _ = names; }
    public void MessionComplete(string name) { _ = name; }
    public void MessionListOn() { }
    public void GameOverShow() { }
    public void FadeOn() { }
    public void JoystickDown() { }
    public void JoystickUp() { }
}
