using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>A pick-up spot taken by clicking it during its mission, once its watch spots are found.</summary>
public class GetThing : Component
{
    public string showName = "";
    public string hintStr = "";
    public bool needStay;
    public bool needCloseDoorSound;
    public TargetStage targetMession;
    private bool alwaysGet;
    public List<WatchThing> needWatched = new();
    public string wrongHintStr = "";

    internal bool AlwaysGet
    {
        get => alwaysGet;
        set => alwaysGet = value;
    }

    /// <summary>A click now does something (takes the spot or shows the refusal).</summary>
    public bool Usable
    {
        get
        {
            var gm = GameManager.instance;
            return !alwaysGet && gm.Exists() && targetMession == gm.nowTarget;
        }
    }

    public void GetThis()
    {
        var gm = GameManager.instance;
        if (alwaysGet || !gm.Exists() || targetMession != gm.nowTarget) return;
        // Found spots leave the list for good; walk backwards so removing is safe.
        for (int i = needWatched.Count - 1; i >= 0; i--)
            if (needWatched[i] == null || needWatched[i].alwaysFind) needWatched.RemoveAt(i);
        var panel = gm.gamePlayPanel;
        if (needWatched.Count > 0)
        {
            if (panel.Exists()) panel.OpenHintPanel(wrongHintStr, true);
            return;
        }
        if (!needStay) Owner.SetActive(false);
        if (!string.IsNullOrEmpty(hintStr) && panel.Exists()) panel.OpenHintPanel(hintStr, false);
        gm.TryDoMession();
        alwaysGet = true;
        if (gm.nowTarget == TargetStage.Day1_Mession5 && panel.Exists() && panel.pizzaHintTitle != null)
            panel.pizzaHintTitle.SetActive(false);
        if (needCloseDoorSound && AudioManager.instance.Exists()) AudioManager.instance.DoorSoundOff();
    }
}
