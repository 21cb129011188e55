using Gubbo.Platform;

namespace Gubbo.Game;

public class gubbo : Catched
{
    public EmotionState emotion;
    public PictureRenderer? emotionImg;
    public Picture? hungryImg;
    public int canEatNum;
    public ChatBox? chatBox;
    public bool haveFirstHit;
    public Collider? foodCheck;

    public void ChangeEmotion(EmotionState emotionState) { _ = emotionState; }
    public void OpenEye() { }
    public void ResetChat() { }
    public void CallBackGubbo() { }
}
