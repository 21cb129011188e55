using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>A carriable object that reacts when thrown into one of its targets during one of its two
/// missions: food for the pets, the bandage, the hidden camera.</summary>
public class InteractiveProp : Catched
{
    public TargetStage readyStage;
    public TargetStage readyStage2;
    public bool needDestory;
    public List<SceneObject> interactiveTargets = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        if (gm.nowTarget != readyStage && gm.nowTarget != readyStage2) return;
        if (!interactiveTargets.Contains(other.Owner)) return;

        var parent = other.Owner.Parent;
        var pet = parent?.GetComponent<gubbo>();
        if (pet != null)
        {
            if (!Feed(gm, pet)) return;
            ShowFeedProgress(gm, pet);
        }
        else
        {
            var adult = parent?.GetComponent<gubbo_Adlut>();
            if (adult != null && adult.nowEmotion == AdultEmotion.疼 && gm.nowTarget == TargetStage.Final_Mession1)
                adult.ChangeEmotion(AdultEmotion.无);
            // The grown pet shows no change between the pizza and the fish: say that the first one counted.
            else if (adult != null && gm.nowTarget == TargetStage.Final_Mession2)
                SayFeedProgress(gm, LocalizationManager.Zh("name.gubbo"), Math.Max(gm.TargetNum - 1, 0));
        }

        if (gm.nowTarget == TargetStage.Day1_Mession3 && showName == LocalizationManager.Zh("name.camera") && gm.gamePlayPanel.Exists())
            gm.gamePlayPanel.OpenHintPanel(LocalizationManager.Zh("hint.key"), false);
        gm.TryDoMession();
        if (needDestory) Owner.Destroy();
    }

    /// <summary>The pet's own speech stays "still hungry"; the player says how many portions are left.
    /// Called before this portion is reported. The count is what the mission still needs, not what the
    /// pet would still eat: a dismissed hint counts as a step too, so the mission may end first.</summary>
    private static void ShowFeedProgress(GameManager gm, gubbo p) =>
        SayFeedProgress(gm, p.showName, Math.Min(p.canEatNum, Math.Max(gm.TargetNum - 1, 0)));

    private static void SayFeedProgress(GameManager gm, string name, int left)
    {
        var chat = gm.gamePlayPanel.Exists() ? gm.gamePlayPanel.playerChat : null;
        if (!chat.Exists()) return;
        chat.OpenChatBox(left > 0
            ? WorldTexts.Format(WorldTexts.FeedLeft, name, left)
            : WorldTexts.Format(WorldTexts.FeedFull, name));
    }

    /// <summary>One portion for the pet; false when it has nothing left to eat.</summary>
    private static bool Feed(GameManager gm, gubbo p)
    {
        if (p.canEatNum == 0) return false;
        p.canEatNum--;
        p.ChangeEmotion(EmotionState.吃);
        if (p.canEatNum == 0)
        {
            gm.LagFunction(() =>
            {
                if (p.emotion == EmotionState.吃) p.ChangeEmotion(EmotionState.无);
            }, 1f);
            if (p.chatBox.Exists()) p.chatBox.CloseChatBox();
        }
        else
        {
            gm.LagFunction(() =>
            {
                if (p.emotion == EmotionState.吃 && p.emotionImg.Exists()) p.emotionImg.Picture = p.hungryImg;
            }, 1f);
        }
        return true;
    }
}
