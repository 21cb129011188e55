using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The pet: a carriable object with a mood shown by a picture and a speech bubble, a food
/// counter, two blinking eyes and its own rescue when it falls out of the house.</summary>
public class gubbo : Catched
{
    public EmotionState emotion;
    public PictureRenderer? emotionImg;
    public Eye? leftEye;
    public Eye? rightEye;
    public Picture? normalImg;
    public Picture? hungryImg;
    public Picture? eatImg;
    public Picture? playImg;
    public Picture? sleepyImg;
    public Picture? sleepingImg;
    public int canEatNum;
    public ChatBox? chatBox;
    private float randomChatOpen;
    public bool haveFirstHit;
    public SceneObject? centerOfGravity;
    public Collider? foodCheck;

    internal float RandomChatOpen => randomChatOpen;

    protected override void Start()
    {
        if (centerOfGravity != null && rigd != null) rigd.CenterOfMass = centerOfGravity.LocalPosition;
    }

    protected override void Update()
    {
        if (HasFallen(Owner)) CallBackGubbo();
        if (randomChatOpen > 0f)
        {
            randomChatOpen -= Time.DeltaTime;
            if (randomChatOpen <= 0f && NeedsToSay(emotion) && chatBox.Exists() && chatBox.chatText != null)
                chatBox.OpenChatBox(chatBox.chatText.Text);
        }
    }

    private static bool NeedsToSay(EmotionState s) => s == EmotionState.饿 || s == EmotionState.困 || s == EmotionState.玩;

    public void ChangeEmotion(EmotionState emotionState)
    {
        switch (emotionState)
        {
            case EmotionState.无: Silence(normalImg); break;
            case EmotionState.睡: Silence(sleepingImg); break;
            case EmotionState.正在玩: Silence(playImg); break;
            case EmotionState.饿: Say(hungryImg, LocalizationManager.Zh("say.pet.hungry")); break;
            case EmotionState.吃: Say(eatImg, LocalizationManager.Zh("say.pet.eating")); break;
            case EmotionState.困: Say(sleepyImg, LocalizationManager.Zh("say.pet.sleepy")); break;
            case EmotionState.玩: Say(normalImg, LocalizationManager.Zh("say.pet.play")); break;
        }
        emotion = emotionState;
    }

    // An empty text also stops the bubble from repeating itself.
    private void Silence(Picture? picture)
    {
        if (chatBox.Exists())
        {
            if (chatBox.chatText != null) chatBox.chatText.Text = "";
            chatBox.CloseChatBox();
        }
        ShowPicture(picture);
    }

    private void Say(Picture? picture, string text)
    {
        ShowPicture(picture);
        if (chatBox.Exists()) chatBox.OpenChatBox(text);
    }

    private void ShowPicture(Picture? picture)
    {
        if (emotionImg.Exists()) emotionImg.Picture = picture;
    }

    public void CloseEye()
    {
        leftEye?.CloseEye();
        rightEye?.CloseEye();
    }

    public void OpenEye()
    {
        leftEye?.OpenEye();
        rightEye?.OpenEye();
    }

    public void BlinkAnim()
    {
        leftEye?.BlinkAnim();
        rightEye?.BlinkAnim();
    }

    /// <summary>Empties the speech; an open bubble stays open until its time is up.</summary>
    public void ResetChat()
    {
        if (chatBox.Exists() && chatBox.chatText != null) chatBox.chatText.Text = "";
    }

    /// <summary>Repeats the current speech in 3 or 4 seconds.</summary>
    public void ResetRandom() => randomChatOpen = Host.Random.Range(3, 5);

    /// <summary>The pet's rescue: the same placement and stop as any carriable object's.</summary>
    public void CallBackGubbo() => CallBackCatched();

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || gm.nowTarget != TargetStage.Day1_Mession2 || !haveFirstHit) return;
        var parent = Owner.Parent;
        if (parent == null || parent.Name != "CatchT") haveFirstHit = false;
    }
}
