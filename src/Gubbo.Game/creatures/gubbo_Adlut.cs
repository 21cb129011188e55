using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The grown pet of the final stage: shows its mood with a speech bubble, a mood picture and
/// a visible wound. Moods are always set from outside (the story and the bandage).</summary>
public class gubbo_Adlut : Component
{
    public AdultEmotion nowEmotion;
    public ChatBox? chatBox;
    public PictureRenderer? emotionImg;
    public Picture? hurtImg;
    public Picture? hungryImg;
    public SceneObject? hurtObj;

    public void ChangeEmotion(AdultEmotion newEmo)
    {
        // Stored first: the bubble and the story read it back while the display changes.
        nowEmotion = newEmo;
        switch (newEmo)
        {
            case AdultEmotion.饿:
                chatBox?.OpenChatBox(LocalizationManager.Zh("say.adult.hungry"));
                ShowPicture(hungryImg);
                hurtObj?.SetActive(false);
                break;
            case AdultEmotion.疼:
                chatBox?.OpenChatBox(LocalizationManager.Zh("say.adult.hurt"));
                ShowPicture(hurtImg);
                hurtObj?.SetActive(true);
                break;
            case AdultEmotion.无:
                // An empty text also ends the bubble's own repeats.
                if (chatBox != null)
                {
                    if (chatBox.chatText != null) chatBox.chatText.Text = "";
                    chatBox.CloseChatBox();
                }
                emotionImg?.Owner.SetActive(false);
                hurtObj?.SetActive(false);
                break;
            default:
                hurtObj?.SetActive(false);
                break;
        }
    }

    private void ShowPicture(Picture? picture)
    {
        if (emotionImg == null) return;
        emotionImg.Owner.SetActive(true);
        emotionImg.Picture = picture;
    }
}
