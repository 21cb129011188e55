using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>A watch spot that counts as found when clicked during its mission.</summary>
public class WatchThing : Component
{
    public string showName = "";
    public SceneObject? showHint;
    public bool alwaysFind;
    public bool onlyWatch;
    public TargetStage targetMession;
    /// <summary>What the player says when the spot is found (empty: nothing). A remark in the player's
    /// bubble, not a hint panel: closing a hint would count as a mission step of its own.</summary>
    public string sayStr = "";

    /// <summary>A click now does something.</summary>
    public bool Usable
    {
        get
        {
            var gm = GameManager.instance;
            return !onlyWatch && gm.Exists() && targetMession == gm.nowTarget;
        }
    }

    public void WatchThis()
    {
        var gm = GameManager.instance;
        if (onlyWatch || !gm.Exists() || targetMession != gm.nowTarget) return;
        if (showHint != null) showHint.SetActive(true);
        if (alwaysFind) return;
        alwaysFind = true;
        if (sayStr.Length > 0 && gm.gamePlayPanel.Exists() && gm.gamePlayPanel.playerChat.Exists())
            gm.gamePlayPanel.playerChat.OpenChatBox(sayStr);
        gm.TryDoMession();
    }
}
