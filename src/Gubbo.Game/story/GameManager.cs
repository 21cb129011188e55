using Gubbo.Platform;

namespace Gubbo.Game;

public class GameManager : Component
{
    public static GameManager? instance;
    public DayStage nowDay;
    public TargetStage nowTarget;
    public Player? player;
    public int TargetNum;
    public Dictionary<TargetStage, string> messionNameDic = new();
    public Dictionary<TargetStage, string> messionHintDic = new();
    public Dictionary<TargetStage, List<string>> completeTextDic = new();
    public GamePlayPanel? gamePlayPanel;
    public GameRoomPlane? gameRoomPlane;
    public bool inAnim;
    public bool voiceSwtich;
    public bool soundSwtich;
    public Button? plotFade;
    public Label? plotText;
    public float flotShowDur;
    public Button? plotContinueBrn;

    public void TryDoMession() { }
    public void LagFunction(Action action, float lagTime) { _ = action; _ = lagTime; }
    public System.Collections.IEnumerator ShowPlot() { yield break; }
    public System.Collections.IEnumerator ShowPlot(List<string> showStr) { _ = showStr; yield break; }
    public void CanvasOff() { }
    public void CanvasOn() { }
    public void anim2Chat_1() { }
    public void anim2Chat_2() { }
}
