using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The bed's trigger volume: a pet thrown into it is laid down, frozen, at the sleeping point.</summary>
public class bed : Component
{
    public TargetStage readyStage;
    public SceneObject? sleepTrans;
    public List<SceneObject> interactiveTargets = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || readyStage != gm.nowTarget) return;
        if (!interactiveTargets.Contains(other.Owner)) return;
        GotoSleep(other.Owner);
        gm.TryDoMession();
    }

    public void GotoSleep(SceneObject sleeper)
    {
        // A pet's child collider lays the whole pet down.
        var parent = sleeper.Parent;
        if (parent != null && parent.GetComponent<gubbo>() != null) sleeper = parent;
        var before = sleeper.Parent;
        var item = sleeper.GetComponent<Catched>();
        if (item != null)
        {
            item.ColliderSwtich(false);
            item.ResetState();
            item.FreezeSwtich(false);
        }
        if (sleepTrans == null) return;
        sleeper.SetParent(sleepTrans, true);
        sleeper.SetLocalPose(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        sleeper.SetParent(before, true);
    }
}
