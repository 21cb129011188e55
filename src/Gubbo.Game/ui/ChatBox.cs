using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>A speech bubble that closes itself after <see cref="aliveTime"/>. A creature's bubble faces
/// the player and comes back with its text a few seconds after closing; the player's own bubble does
/// neither.</summary>
public class ChatBox : Component
{
    public Label? chatText;
    public float aliveTime;
    /// <summary>Remaining open time; the scene may start a bubble with a countdown.</summary>
    public float timeIndex;
    public bool isPlayerChat;

    private Action? _reopen;

    protected override void Awake() => _reopen = Reopen;

    public void OpenChatBox(string showText)
    {
        if (chatText == null) return;
        chatText.Text = showText;
        if (chatText.Text.Length == 0) return;
        timeIndex = aliveTime;
        Owner.SetActive(true);
        Log.Event("say", Owner.Name, LocalizationManager.ShownText(showText));
        if (!isPlayerChat) FacePlayer();
    }

    public void CloseChatBox() => Owner.SetActive(false);

    /// <summary>A creature's bubble that had closed with something left to say comes back a few seconds
    /// later, as it would have before the checkpoint was taken.</summary>
    internal void ResumeRepeat()
    {
        if (isPlayerChat || Owner.ActiveSelf || chatText == null || chatText.Text.Length == 0) return;
        if (GameManager.instance.Exists()) GameManager.instance.LagFunction(_reopen!, Host.Random.Range(3, 5));
    }

    private void Reopen() => OpenChatBox(chatText?.Text ?? "");

    protected override void Update()
    {
        if (timeIndex > 0f)
        {
            timeIndex -= Time.DeltaTime;
            if (timeIndex <= 0f)
            {
                CloseChatBox();
                if (chatText != null && chatText.Text.Length > 0)
                {
                    int wait = Host.Random.Range(3, 5);
                    if (!isPlayerChat && GameManager.instance.Exists()) GameManager.instance.LagFunction(_reopen!, wait);
                }
            }
        }
        if (!isPlayerChat) FacePlayer();
    }

    private void FacePlayer()
    {
        var player = GameManager.instance.Exists() ? GameManager.instance.player : null;
        if (!player.Exists()) return;
        Owner.LookAt(player.Owner.Position);
        float y = Owner.EulerAngles.Y;
        Owner.EulerAngles = new Vector3(0f, y + 180f, 0f);
    }
}
