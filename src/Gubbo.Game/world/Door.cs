using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>A door leaf that swings open or shut when clicked and switches its doorway between the
/// closed arrangement (blocking collider) and the open one.</summary>
public class Door : Component
{
    public DoorState doorState;
    public TargetStage targetStage;
    public Vector3 closeVec;
    public Vector3 openVec;
    public float rotateTime;
    private float rotateTimeIndex;
    public SceneObject? rotateT;
    public string showName = "";
    public bool open;
    public Door? otherDoor;
    public Collider? fullCollider;
    public List<Collider> collidersIn = new();

    internal float RotateTimeIndex => rotateTimeIndex;

    protected override void Start()
    {
        rotateTimeIndex = 0f;
        if (doorState == DoorState.开) ChangeDoorState();
        ChangeColliderFull(true);
    }

    public void ChangeDoorState()
    {
        if (targetStage != TargetStage.无)
        {
            var gm = GameManager.instance;
            if (!gm.Exists() || gm.nowTarget != targetStage) return;
        }
        rotateTimeIndex = rotateTime;
        if (doorState == DoorState.开)
        {
            doorState = DoorState.关;
            // The last leaf of a double door to shut closes the doorway.
            if (otherDoor != null && otherDoor.doorState == DoorState.关) ChangeColliderFull(true);
            open = false;
        }
        else
        {
            doorState = DoorState.开;
            ChangeColliderFull(false);
            open = true;
        }
    }

    /// <summary>true: blocking collider on, open-state colliders off; false the other way round.</summary>
    public void ChangeColliderFull(bool full)
    {
        if (fullCollider == null) return;
        fullCollider.Enabled = full;
        for (int i = 0; i < collidersIn.Count; i++) collidersIn[i].Enabled = !full;
    }

    /// <summary>Ends a swing at once: the leaf stands where its state puts it (a restored checkpoint).</summary>
    internal void Settle()
    {
        rotateTimeIndex = 0f;
        if (rotateT != null) rotateT.LocalEulerAngles = doorState == DoorState.关 ? closeVec : openVec;
    }

    // Each frame starts from where the leaf is now, so it closes in on the target ever faster.
    protected override void Update()
    {
        if (rotateTimeIndex <= 0f) return;
        float t = rotateTime > 0f ? MathX.Clamp01((rotateTime - rotateTimeIndex) / rotateTime) : 1f;
        Vector3 target = doorState == DoorState.关 ? closeVec : openVec;
        if (rotateT != null)
        {
            Vector3 c = rotateT.LocalEulerAngles;
            rotateT.LocalEulerAngles = c + (target - c) * t;
        }
        rotateTimeIndex -= Time.DeltaTime;
    }
}
