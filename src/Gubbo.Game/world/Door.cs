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
    /// <summary>A doorway's leaf swings away from the player who opens it (its open-state stops go with
    /// it); a cabinet's leaf keeps its one way out towards the room.</summary>
    public bool opensAway;

    private Vector3 _openTarget;
    private bool _mirrored;
    private Vector3[]? _stopHome;

    internal float RotateTimeIndex => rotateTimeIndex;

    protected override void Start()
    {
        rotateTimeIndex = 0f;
        if (doorState == DoorState.开) ChangeDoorState();
        ChangeColliderFull(true);
        _stopHome ??= StopHomes();
    }

    /// <summary>The leaf swings the other way round (it was opened from the side it usually swings
    /// into); kept by checkpoints, whose door stops stand where this puts them.</summary>
    internal bool Mirrored
    {
        get => _mirrored;
        set
        {
            _mirrored = value;
            _openTarget = value ? 2f * closeVec - openVec : openVec;
        }
    }

    /// <summary>The mission gate lets a click through.</summary>
    public bool Usable
    {
        get
        {
            if (targetStage == TargetStage.无) return true;
            var gm = GameManager.instance;
            return gm.Exists() && gm.nowTarget == targetStage;
        }
    }

    public void ChangeDoorState()
    {
        if (!Usable) return;
        Toggle();
        // Both leaves of a double door move together: one leaf alone left the player a half doorway.
        var other = otherDoor;
        if (other != null && other != this && other.doorState != doorState && other.Usable)
        {
            other.Toggle();
            if (doorState == DoorState.关) ChangeColliderFull(true);
        }
    }

    private void Toggle()
    {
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
            _openTarget = openVec;
            if (opensAway) ChooseSwing();
            ChangeColliderFull(false);
            open = true;
        }
    }

    /// <summary>Mirrors the swing through the closed leaf's plane when the player stands on the side the
    /// leaf would swing into.</summary>
    private void ChooseSwing()
    {
        var gm = GameManager.instance;
        if (rotateT == null || !gm.Exists() || !gm.player.Exists()) return;
        var frame = rotateT.Parent ?? rotateT;
        Vector3 normal = frame.Forward;
        Vector3 hinge = rotateT.Position;
        // Where the leaf's middle goes when it opens the usual way, relative to its closed plane: the
        // leaf hangs off the turning hinge.
        Vector3 offset = Vector3.Transform(Owner.Position - hinge, Quaternion.Inverse(rotateT.Rotation));
        if (offset.LengthSquared() < 1e-6f) return;
        Vector3 openMiddle = Vector3.Transform(Vector3.Transform(offset, MathX.FromEuler(openVec)), frame.Rotation);
        float leafSide = Vector3.Dot(openMiddle, normal);
        float playerSide = Vector3.Dot(gm.player.Owner.Position - hinge, normal);
        bool mirror = leafSide * playerSide > 0f;
        _openTarget = mirror ? 2f * closeVec - openVec : openVec;
        if (mirror == _mirrored) return;
        _mirrored = mirror;
        _stopHome ??= StopHomes();
        for (int i = 0; i < collidersIn.Count; i++)
        {
            var stop = collidersIn[i].Owner;
            if (!mirror) { stop.Position = _stopHome[i]; continue; }
            Vector3 c = stop.TransformPoint(collidersIn[i].Center);
            stop.Position = _stopHome[i] - 2f * Vector3.Dot(c - hinge, normal) * normal;
        }
    }

    private Vector3[] StopHomes()
    {
        var homes = new Vector3[collidersIn.Count];
        for (int i = 0; i < homes.Length; i++) homes[i] = collidersIn[i].Owner.Position;
        return homes;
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
        if (rotateT != null) rotateT.LocalEulerAngles = doorState == DoorState.关 ? closeVec : _openTarget;
    }

    // Each frame starts from where the leaf is now, so it closes in on the target ever faster.
    protected override void Update()
    {
        if (rotateTimeIndex <= 0f) return;
        float t = rotateTime > 0f ? MathX.Clamp01((rotateTime - rotateTimeIndex) / rotateTime) : 1f;
        Vector3 target = doorState == DoorState.关 ? closeVec : _openTarget;
        if (rotateT != null)
        {
            Vector3 c = rotateT.LocalEulerAngles;
            // The short way round: a leaf opened the other way reads back as 270, not −90.
            rotateT.LocalEulerAngles = c + Turn(c, target) * t;
        }
        rotateTimeIndex -= Time.DeltaTime;
    }

    private static Vector3 Turn(Vector3 from, Vector3 to) => new(Delta(from.X, to.X), Delta(from.Y, to.Y), Delta(from.Z, to.Z));

    private static float Delta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
