using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The game-room floor's trigger volume: keeps the list of pets in the room and completes its
/// mission once both are in.</summary>
public class GameRoomPlane : Component
{
    public List<gubbo> gubbosOnPlane = new();
    public TargetStage targetStage;

    protected override void OnTriggerEnter(Collider other)
    {
        var p = PetOf(other);
        if (p == null) return;
        var gm = GameManager.instance;
        bool inMission = gm.Exists() && targetStage == gm.nowTarget;
        if (gubbosOnPlane.Contains(p)) Log.Info("已添加");
        else
        {
            gubbosOnPlane.Add(p);
            if (inMission) p.ChangeEmotion(EmotionState.正在玩);
        }
        if (inMission && gubbosOnPlane.Count == 2) gm!.TryDoMession();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var p = PetOf(other);
        if (p == null) return;
        gubbosOnPlane.Remove(p);
        var gm = GameManager.instance;
        if (gm.Exists() && targetStage == gm.nowTarget) p.ChangeEmotion(EmotionState.玩);
    }

    // Pets are recognised by the parent of their child colliders.
    private static gubbo? PetOf(Collider other) => other.Owner.Parent?.GetComponent<gubbo>();
}
