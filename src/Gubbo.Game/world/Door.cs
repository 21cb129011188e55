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
    private float _swingLeft;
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

    // Seconds of swing left; a leaf at rest has nothing to do in a frame.
    private float rotateTimeIndex
    {
        get => _swingLeft;
        set
        {
            _swingLeft = value;
            WantsUpdate = value > 0f;
        }
    }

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

    /// <summary>The player walked into the open leaf's stop: a doorway leaf left open from the other side
    /// rests on the player's side, so it swings through to the far side (both leaves of a double door)
    /// instead of trapping the player until they shut and reopen it.</summary>
    public void PushedByPlayer()
    {
        if (!PushThrough()) return;
        var other = otherDoor;
        if (other != null && other != this) other.PushThrough();
    }

    private bool PushThrough()
    {
        if (doorState != DoorState.开 || !opensAway || rotateTimeIndex > 0f) return false;
        bool was = _mirrored;
        ChooseSwing();
        if (_mirrored == was) return false;
        rotateTimeIndex = rotateTime;
        return true;
    }

    private const float HalfOpening = 0.6f;
    /// <summary>How far beside the opening a walk into the wall is still eased through: a player who
    /// misjudges a doorway by a metre (rooms look alike, the mouse turns quickly) still finds it.</summary>
    private const float SteerBeyondEdge = 1.1f;

    /// <summary>Beyond this distance from its frame a walk is never eased through this doorway (the
    /// reach of <see cref="SteerThrough"/>, the other leaf of a double door included, is under 3 m).</summary>
    internal const float SteerReach = 5f;

    /// <summary>Where the doorway's frame stands (it stays put while the leaf swings).</summary>
    internal Vector3 FramePosition => rotateT == null ? Owner.Position : (rotateT.Parent ?? rotateT).Position;

    /// <summary>Sideways nudge (world) that eases a walk of <paramref name="move"/> from <paramref name="at"/>
    /// into this open doorway (both leaves of an open double door make one opening), so a walk a little
    /// off the middle slides through instead of stopping on the frame. Zero when the walk does not head
    /// through it.</summary>
    internal Vector3 SteerThrough(Vector3 at, Vector3 move, float radius)
    {
        if (!opensAway || doorState != DoorState.开 || rotateT == null) return Vector3.Zero;
        var frame = rotateT.Parent ?? rotateT;
        Vector3 origin = frame.Position;
        Vector3 normal = frame.Forward, along = frame.Right;
        float lz = Vector3.Dot(at - origin, normal);
        float mz = Vector3.Dot(move, normal);
        float m = move.Length();
        if (MathF.Abs(lz) > 1.2f || MathF.Abs(mz) < 0.3f * m) return Vector3.Zero;
        if (lz * mz > 0f && MathF.Abs(lz) > 0.45f) return Vector3.Zero; // walking away from it
        float centre = 0f, half = HalfOpening;
        var other = otherDoor;
        if (other != null && other != this && other.doorState == DoorState.开 && other.rotateT != null)
        {
            float ox = Vector3.Dot((other.rotateT.Parent ?? other.rotateT).Position - origin, along);
            centre = ox * 0.5f;
            half = HalfOpening + MathF.Abs(ox) * 0.5f;
        }
        float lx = Vector3.Dot(at - origin, along) - centre;
        float free = MathF.Max(half - radius - 0.04f, 0f);
        float off = MathF.Abs(lx);
        if (off <= free || off > half + SteerBeyondEdge) return Vector3.Zero;
        float shift = MathF.Min(off - free, MathF.Abs(mz));
        return -MathF.Sign(lx) * shift * along;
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
        if (rotateTimeIndex <= 0f) { WantsUpdate = false; return; }
        float t = rotateTime > 0f ? MathX.Clamp01((rotateTime - rotateTimeIndex) / rotateTime) : 1f;
        Vector3 target = doorState == DoorState.关 ? closeVec : _openTarget;
        if (rotateT != null)
        {
            Vector3 c = rotateT.LocalEulerAngles;
            // The short way round: a leaf opened the other way reads back as 270, not −90.
            rotateT.LocalEulerAngles = c + Turn(c, target, closeVec) * t;
        }
        rotateTimeIndex -= Time.DeltaTime;
    }

    private static Vector3 Turn(Vector3 from, Vector3 to, Vector3 shut) =>
        new(Delta(from.X, to.X, shut.X), Delta(from.Y, to.Y, shut.Y), Delta(from.Z, to.Z, shut.Z));

    // A half turn (a leaf pushed through to its other side) goes by way of the shut pose, never
    // through the wall behind the hinge.
    private static float Delta(float from, float to, float shut)
    {
        float d = Delta(from, to);
        if (MathF.Abs(d) > 179f && MathF.Abs(Delta(from, shut)) > 0.01f) d = MathF.CopySign(MathF.Abs(d), Delta(from, shut));
        return d;
    }

    private static float Delta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
