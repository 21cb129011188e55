using System.Collections;
using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Autoplay;

/// <summary>Plays the story like a person who does not know the house: walks with full-speed keys along
/// the rooms and overshoots, opens doors on the way (also while carrying), aims with an error as large
/// as the thing looks, throws from anywhere between half a metre and three, opens and closes the
/// mission list and the hint, pauses, now and then drops what it carries somewhere odd, and may walk
/// into the hunter in the final stage. Its choices follow its seed.</summary>
public sealed class ClumsyBot : StoryBot
{
    private const float TurnPerFrame = 5f;
    private const float ArriveWithin = 0.3f;

    private readonly Random _rng;
    private NavGrid? _grid;
    private Scene? _gridScene;
    // Open doors stand their stops in the rooms: the grid is drawn again before each walk.
    private bool _gridStale;
    private Vector2 _keys;
    private bool _willBeCaught;
    private bool _decidedCatch;

    public ClumsyBot(GameHost host, TextWriter output, int seed, bool pad = false, bool careful = false) : base(host, output)
    {
        _rng = new Random(seed);
        _careful = careful;
        if (pad) Pad = new PadHands(host, output);
        if (!careful) output.WriteLine($"clumsy seed {seed}");
    }

    // Walks and aims as this bot does, but makes none of a new player's odd choices (it still walks
    // into the hunter once, for the revive).
    private readonly bool _careful;

    /// <summary>Times the bot's own choices did something a careful player would not.</summary>
    public int Drops { get; private set; }
    public int Fidgets { get; private set; }

    private static readonly bool Debug = Environment.GetEnvironmentVariable("GUBBO_BOT_DEBUG") == "1";

    private void Note(string what)
    {
        if (Debug) Console.Error.WriteLine($"t={_host.Time.SceneTime:0.00} at {Me.Owner.Position.X:0.0},{Me.Owner.Position.Z:0.0} {what}");
    }

    private float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    private bool Chance(double p) => _rng.NextDouble() < p && !_careful;

    private NavGrid Grid
    {
        get
        {
            if (_grid == null || _gridScene != Scene || _gridStale)
            {
                var keeper = Scene.FindComponent<LostItemKeeper>();
                var min = keeper?.houseMin ?? new Vector2(-112, -24);
                var max = keeper?.houseMax ?? new Vector2(-88, 10);
                _grid = new NavGrid(Scene, min, max, keeper?.floorY ?? -4.4f);
                _gridScene = Scene;
                _gridStale = false;
            }
            return _grid;
        }
    }

    // ---- keys and turning, as a player's hands would give them ----

    private void Keys(Vector2 want)
    {
        if (Pad != null)
        {
            // The stick is the walk itself; the game eases it as it eases the keys.
            _keys = want;
            Pad.Walk(want);
            return;
        }
        _keys = VirtualJoystick.EaseKeys(_keys, want, 1f / 60f);
        var stick = Hud.moveJoystick;
        if (stick != null) _host.Acts.Steer(stick, _keys);
    }

    private IEnumerator Stand()
    {
        if (Pad != null)
        {
            Keys(Vector2.Zero);
            for (int i = 0; i < 30 && Hud.moveJoystick != null && Hud.moveJoystick.Direction != Vector2.Zero; i++) yield return null;
            yield break;
        }
        while (_keys != Vector2.Zero)
        {
            Keys(Vector2.Zero);
            yield return null;
        }
        if (Hud.moveJoystick != null) _host.Acts.Steer(Hud.moveJoystick, Vector2.Zero);
    }

    /// <summary>One frame of turning the view towards <paramref name="point"/>; true once it points there.</summary>
    private bool TurnStep(Vector3 point, float tolerance = 1.5f)
    {
        var head = Me.HeadCamera!;
        var d = point - head.Position;
        if (d.LengthSquared() < 1e-6f) return true;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = Math.Clamp(-MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg, -49f, 49f);
        float curYaw = Me.Owner.LocalEulerAngles.Y;
        float curPitch = head.LocalEulerAngles.X;
        if (curPitch > 180f) curPitch -= 360f;
        float dy = Delta(curYaw, yaw), dp = pitch - curPitch;
        bool there = MathF.Abs(dy) <= tolerance && MathF.Abs(dp) <= tolerance;
        if (Pad != null)
        {
            // The right stick, eased off as the view comes round (it turns a frame or two late).
            if (!there) Pad.Look(new Vector2(dy, -dp) * (PadTurnGain / PadFullTurnPerFrame));
            return there;
        }
        float ny = curYaw + Math.Clamp(dy, -TurnPerFrame, TurnPerFrame);
        float np = curPitch + Math.Clamp(dp, -TurnPerFrame, TurnPerFrame);
        _host.Acts.Turn(Me.Owner, new Vector3(0, ny, 0));
        _host.Acts.Turn(head, new Vector3(np, 0, 0));
        return there;
    }

    /// <summary>Degrees a frame the view turns with the right stick all the way over (150 degrees/s).</summary>
    private const float PadFullTurnPerFrame = 2.5f;
    /// <summary>Part of the error the stick asks to turn each frame.</summary>
    private const float PadTurnGain = 0.3f;

    private static float Delta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private IEnumerator TurnTo(Vector3 point)
    {
        for (int i = 0; i < 90 && !TurnStep(point); i++) yield return null;
    }

    private static bool Busy() => PanelsOpen() || Me.isDie || (Hud.fade.Exists() && Hud.fade.Owner.ActiveInHierarchy);

    // ---- walking ----

    /// <summary>Walks to <paramref name="goal"/> through the rooms, opening shut doors on the way.</summary>
    private IEnumerator Walk(Vector3 goal)
    {
        for (int attempt = 0; attempt < 6; attempt++)
        {
            _gridStale = true;
            var path = Grid.Path(Me.Owner.Position, goal);
            Note($"walk to {goal.X:0.0},{goal.Z:0.0}: {(path == null ? "no path" : path.Count + " points")}");
            if (path == null) break;
            bool stuck = false;
            for (int w = 0; w < path.Count && !stuck; w++)
            {
                bool last = w == path.Count - 1;
                var wp = path[w];
                var lastPos = Me.Owner.Position;
                int still = 0, frames = 0;
                // Overshooting the last point now and then, as a key let go too late does.
                int overshoot = last && Chance(0.3) ? _rng.Next(8, 25) : 0;
                while (!stuck)
                {
                    if (Busy()) { var s = Stand(); while (s.MoveNext()) yield return s.Current; yield break; }
                    var me = Me.Owner.Position;
                    var flat = new Vector3(wp.X - me.X, 0, wp.Z - me.Z);
                    float dist = flat.Length();
                    if (dist < (last ? ArriveWithin : 0.4f))
                    {
                        for (int o = 0; o < overshoot; o++) { Keys(new Vector2(0, 1)); yield return null; }
                        break;
                    }
                    var door = Grid.DoorAt(me + (dist > 1e-3f ? flat / dist : Vector3.Zero) * 0.9f) ?? Grid.DoorAt(wp);
                    if (door != null && door.doorState == DoorState.关)
                    {
                        var open = OpenDoor(door);
                        while (open.MoveNext()) yield return open.Current;
                    }
                    float yaw = MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg;
                    float err = Delta(Me.Owner.LocalEulerAngles.Y, yaw);
                    var eye = Me.HeadCamera!.Position;
                    TurnStep(new Vector3(wp.X, eye.Y, wp.Z), 2f);
                    Keys(MathF.Abs(err) < 30f ? new Vector2(0, 1) : Vector2.Zero);
                    yield return null;
                    if (++frames > 60 * 8) { stuck = true; Note($"no way to {wp.X:0.0},{wp.Z:0.0}"); }
                    if (frames % 60 == 0)
                    {
                        if (Vector3.Distance(lastPos, Me.Owner.Position) < 0.15f && ++still >= 2) stuck = true;
                        if (frames % 120 == 0) Note($"walking to {wp.X:0.0},{wp.Z:0.0} keys {_keys.Y:0.0}");
                        lastPos = Me.Owner.Position;
                    }
                }
            }
            if (!stuck) break;
            Note("stuck");
            // Wedged on a corner: a step aside, then a new way.
            var side = Chance(0.5) ? 1f : -1f;
            for (int i = 0; i < 20; i++) { Keys(new Vector2(side, -0.6f)); yield return null; }
        }
        var stop = Stand();
        while (stop.MoveNext()) yield return stop.Current;
    }

    /// <summary>Stops in front of a shut door, looks at its leaf and presses catch (whatever is carried).</summary>
    private IEnumerator OpenDoor(Door door)
    {
        var stop = Stand();
        while (stop.MoveNext()) yield return stop.Current;
        var leaf = door.Owner;
        Note($"open {door.showName}");
        for (int tries = 0; tries < 3 && door.doorState == DoorState.关; tries++)
        {
            var turn = TurnTo(TargetPoint(leaf) + Jitter(0.25f));
            while (turn.MoveNext()) yield return turn.Current;
            yield return null;
            if (Hud.nowWatched != null && Hud.nowWatched.Owner.GetComponent<Door>() is { } seen && seen.doorState == DoorState.关)
            {
                Click(Hud.catchBtn);
                for (int i = 0; i < (int)(seen.rotateTime * 60) + 5; i++) yield return null;
            }
        }
    }

    private Vector3 Jitter(float r) => new(Range(-r, r), Range(-r, r) * 0.6f, Range(-r, r));

    // ---- choosing where to stand ----

    /// <summary>A free spot at a distance in [<paramref name="near"/>, <paramref name="far"/>] from the
    /// point, reachable and with the point in sight from the eye; the nearest free spot when none is.</summary>
    private Vector3 StandSpot(SceneObject target, Vector3 p, float near, float far)
    {
        float y = Me.Owner.Position.Y;
        float eyeUp = Me.HeadCamera!.Position.Y - Me.Owner.Position.Y;
        for (int k = 0; k < 40; k++)
        {
            float d = Range(near, far), a = Range(0, MathF.Tau);
            var spot = new Vector3(p.X + MathF.Sin(a) * d, y, p.Z + MathF.Cos(a) * d);
            if (!Grid.Free(spot) || Grid.DoorAt(spot) != null) continue;
            var eye = spot + new Vector3(0, eyeUp, 0);
            var dir = p - eye;
            float len = dir.Length();
            if (len > Hud.rayLong - 0.2f) continue;
            if (!_host.Acts.Raycast(Scene, new Ray(eye, dir / len), len + 0.5f, out var hit, hitTriggers: true, ignore: Me.Owner)
                || hit.Collider == null || !Owns(target, hit.Collider.Owner)) continue;
            if (Grid.Path(Me.Owner.Position, spot) == null) continue;
            return spot;
        }
        var flat = Me.Owner.Position - p;
        flat.Y = 0;
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        var fallback = new Vector3(p.X, y, p.Z) + Vector3.Normalize(flat) * MathF.Max(near, 1f);
        return Grid.NearestFree(fallback) ?? fallback;
    }

    private static bool Owns(SceneObject target, SceneObject seen) =>
        seen.IsDescendantOf(target) || target.IsDescendantOf(seen)
        || (seen.Parent != null && seen.Parent == target.Parent && seen.Parent.GetComponent<gubbo>() != null);

    /// <summary>A point on the target with an error up to the size it shows.</summary>
    private Vector3 AimPoint(SceneObject target)
    {
        var c = target.GetComponent<Collider>();
        if (target.GetComponent<gubbo>() == null && target.Parent?.GetComponent<gubbo>() is { } pet)
            c = pet.Owner.GetComponent<Collider>();
        if (c == null || _careful) return TargetPoint(target);
        var (min, max) = ThrowAim.Bounds(c);
        var half = (max - min) * 0.5f;
        var centre = (min + max) * 0.5f;
        return centre + new Vector3(Range(-half.X, half.X), Range(-half.Y, half.Y), Range(-half.Z, half.Z)) * 0.9f;
    }

    // ---- the story's actions, done clumsily ----

    protected override IEnumerator LookAtUntilWatched(SceneObject target, float distance)
    {
        Note($"look for {target.Name} at {TargetPoint(target).X:0.00},{TargetPoint(target).Y:0.00},{TargetPoint(target).Z:0.00}");
        for (int spot = 0; spot < 6; spot++)
        {
            var p = TargetPoint(target);
            var stand = StandSpot(target, p, 0.8f, MathF.Max(distance * 1.8f, 3.2f));
            var walk = Walk(stand);
            while (walk.MoveNext()) yield return walk.Current;
            if (Busy()) yield break;
            for (int aim = 0; aim < 5; aim++)
            {
                var turn = TurnTo(aim < 3 ? AimPoint(target) : TargetPoint(target));
                while (turn.MoveNext()) yield return turn.Current;
                yield return null;
                if (WatchingOwnerOf(target)) yield break;
                if (BlockingClosedDoor() is { } door)
                {
                    Click(Hud.catchBtn);
                    for (int i = 0; i < (int)(door.rotateTime * 60) + 5; i++) yield return null;
                }
            }
        }
        // Out of sight from everywhere tried: another one will do for now.
        GivenUp.Add(target);
        Note($"gave up on {target.Name}");
    }

    protected override IEnumerator ThrowAt(SceneObject target)
    {
        var p = target == Gm.gameRoomPlane?.Owner ? GameRoomSpot(target) : TargetPoint(target);
        var stand = StandSpot(target, p, 0.5f, 3f);
        var walk = Walk(stand);
        while (walk.MoveNext()) yield return walk.Current;
        if (Busy()) yield break;
        var aimAt = target == Gm.gameRoomPlane?.Owner ? p : AimPoint(target);
        Note($"throw at {target.Name} from {Vector3.Distance(Me.Owner.Position, p):0.0} m");
        var turn = TurnTo(aimAt);
        while (turn.MoveNext()) yield return turn.Current;
        yield return null;
        // The press throws unless the crosshair rests on a fixture that answers it.
        Click(Hud.catchBtn);
        for (int i = 0; i < 90; i++) yield return null;
    }

    /// <summary>Somewhere on the game-room floor, away from its walls.</summary>
    private Vector3 GameRoomSpot(SceneObject floor)
    {
        var (min, max) = ThrowAim.Bounds(floor.GetComponent<Collider>()!);
        for (int k = 0; k < 20; k++)
        {
            var p = new Vector3(Range(min.X + 2f, max.X - 2f), max.Y + 0.05f, Range(min.Z + 2f, max.Z - 2f));
            if (Grid.Free(p)) return p;
        }
        return (min + max) * 0.5f;
    }

    protected override IEnumerator WhileCarrying(Catched item)
    {
        if (!Chance(0.15)) yield break;
        // Drops it somewhere odd: up at a cabinet top, at a wall, behind the player.
        Drops++;
        var walk = Walk(Grid.NearestFree(Me.Owner.Position + new Vector3(Range(-3, 3), 0, Range(-3, 3))) ?? Me.Owner.Position);
        while (walk.MoveNext()) yield return walk.Current;
        if (Busy() || Me.nowCatched != item) yield break;
        var eye = Me.HeadCamera!.Position;
        float a = Range(0, MathF.Tau);
        var turn = TurnTo(eye + new Vector3(MathF.Sin(a), Range(-0.2f, 0.9f), MathF.Cos(a)));
        while (turn.MoveNext()) yield return turn.Current;
        Click(Hud.catchBtn);
        for (int i = 0; i < 60; i++) yield return null;
    }

    protected override IEnumerator Fidget()
    {
        if (_careful) yield break;
        double roll = _rng.NextDouble();
        if (roll < 0.03)
        {
            Fidgets++;
            // The mission list: closed and opened again, or the other way.
            var btn = Hud.messionListOff!.Owner.ActiveInHierarchy ? Hud.messionListOff
                : Hud.messionListOn!.Owner.FindChild("TitleText")?.GetComponent<Button>();
            Click(btn);
            for (int i = 0; i < _rng.Next(10, 60); i++) yield return null;
        }
        else if (roll < 0.04)
        {
            Fidgets++;
            // The hint; the story's loop closes it again.
            Click(Hud.gameHintBtn);
            for (int i = 0; i < _rng.Next(20, 60); i++) yield return null;
        }
        else if (roll < 0.055)
        {
            Fidgets++;
            Click(Hud.pauseBtn);
            for (int i = 0; i < _rng.Next(20, 90); i++) yield return null;
            var settings = Hud.pausePanel?.GetComponentInChildren<SettingPanel>();
            Click(settings?.closeBtn);
            yield return null;
        }
    }

    protected override IEnumerator GetCaught()
    {
        if (!_decidedCatch)
        {
            _decidedCatch = true;
            _willBeCaught = _careful || Chance(0.5);
        }
        if (!_willBeCaught) { CaughtOnPurpose = true; yield break; }
        _willBeCaught = false;
        CaughtOnPurpose = true;
        var hunter = Scene.FindComponent<zarodovav_Adlut>();
        if (!hunter.Exists() || !hunter.Owner.ActiveInHierarchy) yield break;
        // Walks towards it until it gets the player (it moves: aim again every few steps).
        for (int leg = 0; leg < 20 && !Me.isDie && !PanelsOpen(); leg++)
        {
            var near = Grid.NearestFree(hunter.Owner.Position);
            if (near == null) break;
            var walk = Walk(near.Value);
            int frames = 0;
            while (frames++ < 90 && walk.MoveNext()) yield return walk.Current;
        }
        var stand = Stand();
        while (stand.MoveNext()) yield return stand.Current;
    }
}
