using Gubbo.Platform;

namespace Gubbo.Game;

public class ChatBox : Component
{
    public Label? chatText;
    public float aliveTime;
    public bool isPlayerChat;

    public void OpenChatBox(string showText) { _ = showText; }
    public void CloseChatBox() { }
}
