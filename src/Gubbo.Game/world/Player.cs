using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The first-person player: the body walks and yaws, the head pitches, the hold point carries
/// one object. Input comes from the HUD every physics step.</summary>
public class Player : Component
{
    private const float PitchLimit = 50f;
    private const float PosePeriod = 0.2f;
    private const float SettleDelay = 3f;

    public float moveSpeed;
    public float roateSpeed;
    public float roateSpeedInEditor;
    public float throwForce;
    private Vector3 mousePos = Vector3.Zero;
    private Vector3 lastMousePos = Vector3.Zero;
    public SceneObject? catchTrans;
    public SceneObject? propOriginalParent;
    public Catched? nowCatched;
    public SceneObject? HeadCamera;
    private float timeIndex;
    public AudioSource? thisSource;
    public AudioClip? walk_SE;
    public bool isDie;
    private float resetRigdVIndex;
    /// <summary>Where the player wakes: the body starts at this mark's position.</summary>
    [Required] public SceneObject? spawnPoint;

    protected override void Awake()
    {
        if (spawnPoint != null) Owner.LocalPosition = spawnPoint.LocalPosition;
    }

    protected override void Start()
    {
        isDie = false;
        _ = mousePos; _ = lastMousePos;
        if (thisSource != null)
        {
            thisSource.Clip = walk_SE;
            thisSource.Loop = true;
            thisSource.Play();
            thisSource.Enabled = false;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timeIndex += dt;
        if (timeIndex > PosePeriod)
        {
            if (nowCatched.Exists())
                nowCatched.Owner.SetLocalPose(nowCatched.localpos, MathX.FromEuler(nowCatched.localrot));
            timeIndex = 0f;
        }

        KeepHeldOutOfWalls();

        if (HeadCamera != null)
        {
            Vector3 e = HeadCamera.LocalEulerAngles;
            if (e.X > PitchLimit && e.X < 180f) HeadCamera.LocalEulerAngles = new Vector3(PitchLimit, e.Y, e.Z);
            if (e.X > 180f && e.X - 360f < -PitchLimit) HeadCamera.LocalEulerAngles = new Vector3(-PitchLimit, e.Y, e.Z);
        }

        if (resetRigdVIndex > 0f)
        {
            resetRigdVIndex -= dt;
            if (resetRigdVIndex <= 0f)
            {
                resetRigdVIndex = 0f;
                var body = Owner.GetComponent<RigidBody>();
                if (body != null)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    private bool _heldPulledIn;
    private Catched? _shrunk;
    private Vector3 _shrunkScale;
    // The held thing's near side stays this far in front of the eye; where the room is too tight for
    // it (a pet against a wall or a shut door) it is drawn smaller rather than around the camera.
    private const float NearGap = 0.1f;
    private const float MinHeldScale = 0.15f;
    private const float HeldLook = 0.4f;

    /// <summary>The carried thing is drawn back towards the eye when a wall or a piece of furniture
    /// stands between the eye and the hold point, so it neither vanishes into the wall nor is thrown
    /// from inside it; a thing too big for the room left is shrunk to fit in view.</summary>
    private void KeepHeldOutOfWalls()
    {
        if (_shrunk != null && _shrunk != nowCatched) RestoreHeldScale();
        if (!nowCatched.Exists() || HeadCamera == null || catchTrans == null) { _heldPulledIn = false; return; }
        var item = nowCatched.Owner;
        Vector3 eye = HeadCamera.Position;
        Vector3 hold = catchTrans.TransformPoint(nowCatched.localpos);
        Vector3 d = hold - eye;
        float len = d.Length();
        if (len < 1e-3f) return;
        d /= len;
        float r = HeldRadius(nowCatched);
        // Its own size, not the shrunk one of the last frame.
        if (_shrunk == nowCatched && item.LocalScale.X > 1e-4f) r *= _shrunkScale.X / item.LocalScale.X;
        if (Scene.Physics.Raycast(new Ray(eye, d), len + r, out var hit, hitTriggers: false, ignore: Owner)
            && hit.Collider != null && !hit.Collider.Owner.IsDescendantOf(item))
        {
            // Drawn a little larger than its collider (a pet's round body), hence the margin.
            float drawn = r * 1.25f;
            // Small enough to lie wholly in front of the eye, and to look no bigger than when held
            // freely (its radius about 0.4 of its distance).
            float fit = (hit.Distance - NearGap) / (2f * drawn);
            float look = drawn > 0.25f ? HeldLook * hit.Distance / (drawn + HeldLook * r) : 1f;
            float scale = Math.Clamp(MathF.Min(fit, look), MinHeldScale, 1f);
            if (scale < 1f)
            {
                if (_shrunk == null) { _shrunk = nowCatched; _shrunkScale = item.LocalScale; }
                item.LocalScale = _shrunkScale * scale;
            }
            else RestoreHeldScale();
            item.Position = eye + d * MathF.Max(hit.Distance - r * scale, drawn * scale + NearGap);
            _heldPulledIn = true;
        }
        else if (_heldPulledIn)
        {
            RestoreHeldScale();
            item.SetLocalPose(nowCatched.localpos, MathX.FromEuler(nowCatched.localrot));
            _heldPulledIn = false;
        }
    }

    /// <summary>A thing shrunk to fit in view gets its own size back (before it is thrown or let go).</summary>
    private void RestoreHeldScale()
    {
        if (_shrunk == null) return;
        if (_shrunk.IsAlive && _shrunk.Owner.IsAlive) _shrunk.Owner.LocalScale = _shrunkScale;
        _shrunk = null;
    }

    private static float HeldRadius(Catched item)
    {
        var c = item.Owner.GetComponent<Collider>();
        if (c == null) return 0.1f;
        var (min, max) = ThrowAim.Bounds(c);
        var half = (max - min) * 0.5f;
        return MathF.Min(MathF.Max(half.X, MathF.Max(half.Y, half.Z)), 0.45f);
    }

    // Bumps leave the body drifting; it is stopped a while after the latest one.
    protected override void OnCollisionEnter(Collision collision) => resetRigdVIndex = SettleDelay;

    /// <summary>x sideways, y forward; <see cref="moveSpeed"/> per call at full deflection.</summary>
    public void PlayerMove(Vector2 moveDir2) => Step(moveDir2.X, moveDir2.Y);

    /// <summary>x sideways, z forward; y is ignored.</summary>
    public void PlayerMove(Vector3 moveDir3) => Step(moveDir3.X, moveDir3.Z);

    private void Step(float side, float forward)
    {
        Vector3 before = Owner.Position;
        Owner.LocalPosition += moveSpeed * forward * Owner.Forward;
        Owner.LocalPosition += moveSpeed * side * Owner.Right;
        SteerIntoDoorways(before);
        // The walk sets the position; a push from a bump (the fridge, a pet, a door) must not carry on
        // as a drift. Falling keeps its speed.
        _body ??= Owner.GetComponent<RigidBody>();
        if (_body != null)
        {
            var v = _body.Velocity;
            if (v.X != 0f || v.Z != 0f) _body.Velocity = new Vector3(0f, v.Y, 0f);
        }
    }

    private RigidBody? _body;
    private List<Door>? _doors;
    private readonly List<Door> _nearDoors = new();
    private Vector3 _nearDoorsFrom;
    private bool _nearDoorsKnown;
    private const float NearDoorsRenewal = 1f;
    private float _radius;

    /// <summary>A keyboard walk heading into an open doorway a little off its middle is eased sideways
    /// into the opening, so it slides through instead of stopping against the frame or a leaf.</summary>
    private void SteerIntoDoorways(Vector3 before)
    {
        Vector3 move = Owner.Position - before;
        move.Y = 0f;
        if (move.LengthSquared() < 1e-8f) return;
        if (_doors == null)
        {
            _doors = new List<Door>();
            Scene.FindComponents(_doors);
            var capsule = Owner.GetComponent<CapsuleCollider>();
            _radius = capsule != null ? capsule.Radius : 0.4f;
        }
        // Only the doorways near the walk can ease it; which ones those are is renewed every metre.
        if (!_nearDoorsKnown || Vector3.DistanceSquared(before, _nearDoorsFrom) > NearDoorsRenewal * NearDoorsRenewal)
        {
            _nearDoorsKnown = true;
            _nearDoorsFrom = before;
            _nearDoors.Clear();
            const float within = Door.SteerReach + NearDoorsRenewal;
            for (int i = 0; i < _doors.Count; i++)
                if (Vector3.DistanceSquared(_doors[i].FramePosition, before) < within * within) _nearDoors.Add(_doors[i]);
        }
        for (int i = 0; i < _nearDoors.Count; i++)
        {
            var d = _nearDoors[i];
            if (!d.IsAlive) continue;
            Vector3 nudge = d.SteerThrough(before, move, _radius);
            if (nudge == Vector3.Zero) continue;
            Owner.Position += nudge;
            return;
        }
    }

    /// <summary>x yaws the body, y pitches the head (positive looks up).</summary>
    public void PlayerRotate(Vector2 rotV)
    {
        Vector3 b = Owner.LocalEulerAngles;
        Owner.LocalEulerAngles = new Vector3(b.X, b.Y + rotV.X * roateSpeed, b.Z);
        if (HeadCamera == null) return;
        Vector3 h = HeadCamera.LocalEulerAngles;
        HeadCamera.LocalEulerAngles = new Vector3(h.X - rotV.Y * roateSpeed, h.Y, h.Z);
    }

    public void ResetMousePos() { }

    /// <summary>Picks <paramref name="item"/> up into the hold point.</summary>
    public void Catched(Catched item)
    {
        if (nowCatched.Exists())
        {
            Log.Error("手里还有东西");
            return;
        }
        var gm = GameManager.instance;
        propOriginalParent = item.Owner.Parent;
        item.Owner.SetParent(catchTrans, true);
        item.Owner.SetLocalPose(item.localpos, MathX.FromEuler(item.localrot));
        if (item.rigd != null)
        {
            item.rigd.UseGravity = false;
            item.rigd.Velocity = Vector3.Zero;
            item.rigd.AngularVelocity = Vector3.Zero;
        }
        item.ColliderSwtich(false);
        item.ResetState();
        nowCatched = item;
        SetCatchLabel(gm, LocalizationManager.Zh("catch.throw"));

        var pet = item.Owner.GetComponent<gubbo>();
        if (pet != null)
        {
            var plane = gm.Exists() ? gm.gameRoomPlane : null;
            if (plane.Exists() && plane.gubbosOnPlane.Remove(pet)
                && gm!.nowTarget == TargetStage.Day2_Mession3 && pet.emotion != EmotionState.玩)
                pet.ChangeEmotion(EmotionState.玩);
            if (pet.foodCheck != null) pet.foodCheck.Enabled = false;
        }

        if (gm.Exists() && gm.nowTarget == TargetStage.Day1_Mession3 && item.showName == LocalizationManager.Zh("name.camera")
            && gm.gamePlayPanel.Exists() && gm.gamePlayPanel.playerChat.Exists())
            gm.gamePlayPanel.playerChat.OpenChatBox(LocalizationManager.Zh("say.camera"));
    }

    /// <summary>Throws the carried object along the main camera's view with a one-step push.</summary>
    public void ThrowProp()
    {
        if (!nowCatched.Exists())
        {
            Log.Error("手里没道具");
            return;
        }
        RestoreHeldScale();
        var gm = GameManager.instance;
        SetCatchLabel(gm, LocalizationManager.Zh("catch.grab"));
        var item = nowCatched;
        var body = item.Owner.GetComponent<RigidBody>();
        if (body != null)
        {
            body.UseGravity = true;
            var cam = Scene.MainCamera;
            Vector3 dir = cam != null ? cam.Owner.Forward : Owner.Forward;
            var panel = gm.Exists() ? gm.gamePlayPanel : null;
            Vector3 from = item.Owner.Position;
            if (panel.Exists() && ThrowAim.TargetPoint(item, panel.nowWatched, panel.AimPoint) is { } target)
            {
                // Dropped into the target: the push that gives the lob's speed in one step.
                var v = ThrowAim.Lob(from, target, Scene.Physics.Gravity);
                body.AddForce(v * body.Mass / Time.FixedDeltaTime);
            }
            else
            {
                // The hand is below the crosshair: throw towards where the crosshair rests.
                if (panel.Exists())
                {
                    var toward = panel.AimPoint - from;
                    if (toward.LengthSquared() > 0.04f && Vector3.Dot(toward, dir) > 0f) dir = Vector3.Normalize(toward);
                }
                body.AddForce(throwForce * dir);
            }
        }
        item.Owner.SetParent(propOriginalParent, true);
        item.ColliderSwtich(true);
        item.FreezeSwtich(true);
        propOriginalParent = null;

        var pet = item.Owner.GetComponent<gubbo>();
        if (pet != null)
        {
            if (gm.Exists() && gm.nowTarget == TargetStage.Day1_Mession2) pet.haveFirstHit = true;
            if (pet.foodCheck != null) pet.foodCheck.Enabled = true;
        }
        nowCatched = null;
    }

    private static void SetCatchLabel(GameManager? gm, string text)
    {
        if (gm.Exists() && gm.gamePlayPanel.Exists() && gm.gamePlayPanel.catchUIText != null)
            gm.gamePlayPanel.catchUIText.Text = text;
    }
}
