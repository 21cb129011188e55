using System.Collections;
using System.Numerics;
using Gubbo.Game;
using Gubbo.Platform;

namespace Gubbo.Autoplay;

/// <summary>Plays the story in the real game scene. It may place and turn the player; every action goes
/// through the game's own paths: the look ray and the catch button to pick up, use and throw, the hint
/// close button, the plot panel's continue button.</summary>
public class StoryBot
{
    /// <summary>Game seconds without a completion report before the bot gives up.</summary>
    public const float StuckAfter = 120f;

    protected readonly GameHost _host;
    protected readonly TextWriter _out;
    private IEnumerator? _script;
    private float _lastProgress;
    /// <summary>The walk into the hunter is done (or decided against).</summary>
    protected bool CaughtOnPurpose;

    public StoryBot(GameHost host, TextWriter output)
    {
        _host = host;
        _out = output;
        host.Log.LineWritten += OnLine;
    }

    public bool Finished { get; private set; }
    public bool Stuck { get; private set; }
    public string? StuckAt { get; private set; }
    /// <summary>Quit, as a player closing the window would, once this mission has started and its
    /// checkpoint is saved.</summary>
    public TargetStage? StopAt { get; set; }
    public bool Stopped { get; private set; }
    public int ExitCode => Finished || Stopped ? 0 : 1;
    public bool Done => Finished || Stuck || Stopped;
    private string? _savedMission;
    private bool _stopDue;

    /// <summary>The run ended before the story did.</summary>
    public void GiveUp()
    {
        if (Done) return;
        Stuck = true;
        StuckAt = GameManager.instance.Exists() ? GameManager.instance.nowTarget.ToString() : "no game";
        _out.WriteLine($"stuck at {StuckAt}");
    }

    protected Scene Scene => _host.Scene!;
    protected static GameManager Gm => GameManager.instance!;
    protected static GamePlayPanel Hud => GameManager.instance!.gamePlayPanel!;
    protected static Player Me => GameManager.instance!.player!;

    private void OnLine(LogLine line)
    {
        if (line.Kind == "checkpoint") _savedMission = line.Text;
        if (line.Kind == "mission" && StopAt is { } stop && line.Text == stop.ToString() && _savedMission == line.Text)
            _stopDue = true;
        if (line.Kind is "report" or "mission" or "plot") _lastProgress = _host.Time.SceneTime;
        if (line.Kind is "mission" or "gameover" && ShotsDir != null)
        {
            _shots++;
            _shotName = line.Kind == "mission" ? $"{_shots:00}-{line.Text}.png" : $"{_shots:00}-gameover-{line.Text}.png";
            _shotAt = line.Time + (line.Kind == "mission" ? ShotDelay : 0.5f);
        }
    }

    /// <summary>Seconds after a mission starts when its screenshot is taken (its first remark shows).</summary>
    private const float ShotDelay = 2.5f;
    private int _shots;
    private string? _shotName;
    private int _holdForShot;
    private float _shotAt;

    /// <summary>Where mission screenshots go (window runs only); null takes none.</summary>
    public string? ShotsDir { get; set; }

    /// <summary>The path for the coming frame's screenshot, once per mission.</summary>
    public string? TakeShot()
    {
        if (_shotName == null || ShotsDir == null || _host.Time.SceneTime < _shotAt) return null;
        var path = Path.Combine(Path.GetFullPath(ShotsDir), _shotName);
        _shotName = null;
        // The frame that takes the shot runs the bot too: stay still until it is drawn.
        _holdForShot = 2;
        Directory.CreateDirectory(ShotsDir);
        return path;
    }

    /// <summary>Runs once after every frame.</summary>
    public void Tick()
    {
        Pad?.Release();
        Decide();
        Pad?.Press();
    }

    /// <summary>The gamepad the bot plays with; null plays with the game's own controls directly.</summary>
    public PadHands? Pad { get; protected init; }

    private void Decide()
    {
        if (_stopDue && !Done)
        {
            // The frame that started the mission has ended: quit as a player closing the window would.
            Stopped = true;
            _out.WriteLine($"stopped at {StopAt}");
            return;
        }
        if (Done || _host.Scene == null) return;
        if (!GameManager.instance.Exists())
        {
            PressMenu();
            return;
        }
        _script ??= Play();
        if (_host.Time.SceneTime - _lastProgress > StuckAfter)
        {
            Stuck = true;
            StuckAt = Gm.nowTarget.ToString();
            _out.WriteLine($"stuck at {StuckAt}");
            return;
        }
        if (!_script.MoveNext()) _script = null;
    }

    /// <summary>On the menu: Continue when a story is saved, else Start (confirming a new story).</summary>
    private void PressMenu()
    {
        var menu = Scene.FindComponent<MainMenuPanel>();
        if (menu == null || _host.SceneSwapWaiting) return;
        if (menu.confirmDialog.Exists() && menu.confirmDialog.IsOpen) Click(menu.confirmDialog.yesBtn);
        else if (menu.continueBtn.Exists() && menu.continueBtn.Owner.ActiveInHierarchy) Click(menu.continueBtn);
        else Click(menu.startBtn);
    }

    // ---- the story ----

    private IEnumerator Play()
    {
        while (true)
        {
            // With screenshots on, let each mission's opening (or the end screen) show before acting on it.
            if (_shotName != null || _holdForShot > 0)
            {
                if (_shotName == null) _holdForShot--;
                yield return null;
                continue;
            }
            if (Hud.GameOverPanel.Exists() && Hud.GameOverPanel.ActiveInHierarchy)
            {
                var revive = Hud.gameOverReviveBtn;
                if (revive.Exists() && revive.Owner.ActiveInHierarchy)
                {
                    Click(revive);
                    yield return null;
                    continue;
                }
                Finished = true;
                _out.WriteLine("story complete");
                yield break;
            }
            if (Gm.plotFade.Exists() && Gm.plotFade.Owner.ActiveInHierarchy)
            {
                var cont = Gm.plotContinueBrn!;
                if (cont.Owner.ActiveInHierarchy) Click(cont);
                yield return null;
                continue;
            }
            if (Hud.hintPanel.Exists() && Hud.hintPanel.ActiveInHierarchy)
            {
                Click(Hud.hintCloseBtn);
                yield return null;
                continue;
            }
            if (Gm.inAnim || (Hud.fade.Exists() && Hud.fade.Owner.ActiveInHierarchy))
            {
                yield return null;
                continue;
            }
            var fidget = Fidget();
            while (fidget.MoveNext()) yield return fidget.Current;
            if (PanelsOpen()) continue;
            var mission = Gm.nowTarget;
            IEnumerator step = Mission(mission);
            while (step.MoveNext()) yield return step.Current;
            // Give the world a moment to report before trying the mission again.
            for (int i = 0; i < 30 && Gm.nowTarget == mission && !PanelsOpen(); i++) yield return null;
        }
    }

    /// <summary>Between two steps of the story: what a player does besides playing it.</summary>
    protected virtual IEnumerator Fidget() { yield break; }

    protected static bool PanelsOpen() =>
        (Gm.plotFade.Exists() && Gm.plotFade.Owner.ActiveInHierarchy)
        || (Hud.hintPanel.Exists() && Hud.hintPanel.ActiveInHierarchy)
        || (Hud.GameOverPanel.Exists() && Hud.GameOverPanel.ActiveInHierarchy)
        || Gm.inAnim;

    private IEnumerator Mission(TargetStage m)
    {
        switch (m)
        {
            case TargetStage.Day1_Mession1:
            case TargetStage.Day2_Mession2:
            case TargetStage.Final_Mession2:
                return FeedOne(m);
            case TargetStage.Day1_Mession2:
                return ThrowPetInto(Gm.smallGubbo!, FindBedTrigger());
            case TargetStage.Day1_Mession3:
                return DeliverProp(m);
            case TargetStage.Day2_Mession3:
                return PetsToGameRoom();
            case TargetStage.Final_Mession1:
                return FinalBandage(m);
            default:
                return UseFixtures(m);
        }
    }

    // ---- missions ----

    private IEnumerator FeedOne(TargetStage m)
    {
        if (m == TargetStage.Final_Mession2 && !CaughtOnPurpose)
        {
            var caught = GetCaught();
            while (caught.MoveNext()) yield return caught.Current;
            yield break;
        }
        foreach (var prop in Props(m))
        {
            foreach (var target in prop.interactiveTargets)
            {
                if (!target.Exists() || !target.ActiveInHierarchy) continue;
                var pet = target.Parent?.GetComponent<gubbo>();
                if (pet != null && pet.canEatNum <= 0) continue;
                var run = CarryAndThrow(prop, target);
                while (run.MoveNext()) yield return run.Current;
                yield break;
            }
        }
    }

    private IEnumerator DeliverProp(TargetStage m)
    {
        foreach (var prop in Props(m))
        {
            var target = prop.interactiveTargets.Find(t => t.Exists() && t.ActiveInHierarchy);
            if (target == null) continue;
            var run = CarryAndThrow(prop, target);
            while (run.MoveNext()) yield return run.Current;
            yield break;
        }
    }

    private IEnumerator FinalBandage(TargetStage m)
    {
        var adult = Gm.adultGubbo;
        if (adult.Exists() && adult.nowEmotion == AdultEmotion.疼)
        {
            var run = DeliverProp(m);
            while (run.MoveNext()) yield return run.Current;
        }
    }

    /// <summary>Walks into the patrolling creature once, on purpose, to exercise the catch and the revive.</summary>
    protected virtual IEnumerator GetCaught()
    {
        var hunter = Scene.FindComponent<zarodovav_Adlut>();
        if (!hunter.Exists() || !hunter.Owner.ActiveInHierarchy) { CaughtOnPurpose = true; yield break; }
        CaughtOnPurpose = true;
        for (int i = 0; i < 120 && !Me.isDie; i++)
        {
            Place(hunter.Owner.Position + new Vector3(0, 0.2f, 0));
            yield return null;
        }
    }

    private IEnumerator PetsToGameRoom()
    {
        var floor = Gm.gameRoomPlane!;
        var trigger = floor.Owner.GetComponent<Collider>()!;
        foreach (var pet in new gubbo[] { Gm.smallGubbo!, Gm.zarodovav! })
        {
            if (floor.gubbosOnPlane.Contains(pet)) continue;
            var run = ThrowPetInto(pet, trigger);
            while (run.MoveNext()) yield return run.Current;
        }
    }

    private IEnumerator ThrowPetInto(gubbo pet, Collider? target)
    {
        if (target == null) yield break;
        var run = CarryAndThrow(pet, target.Owner);
        while (run.MoveNext()) yield return run.Current;
    }

    private Collider? FindBedTrigger()
    {
        var b = Scene.FindComponent<bed>();
        return b?.Owner.GetComponent<Collider>();
    }

    /// <summary>Clicks the watch spots, then the pick-up spots, then the doors of this mission.</summary>
    private IEnumerator UseFixtures(TargetStage m)
    {
        var watches = new List<WatchThing>();
        Scene.FindComponents(watches);
        foreach (var w in watches)
        {
            if (w.targetMession != m || w.onlyWatch || !w.Owner.ActiveInHierarchy) continue;
            if (w.alwaysFind && w.showHint == null) continue;
            var run = ClickFixture(w.Owner);
            while (run.MoveNext()) yield return run.Current;
            if (PanelsOpen()) yield break;
        }
        var gets = new List<GetThing>();
        Scene.FindComponents(gets);
        foreach (var g in gets)
        {
            if (g.targetMession != m || !g.Owner.ActiveInHierarchy) continue;
            var run = ClickFixture(g.Owner);
            while (run.MoveNext()) yield return run.Current;
            if (PanelsOpen()) yield break;
        }
        var doors = new List<Door>();
        Scene.FindComponents(doors);
        foreach (var d in doors)
        {
            if (d.targetStage != m || !d.Owner.ActiveInHierarchy) continue;
            var run = ClickFixture(d.Owner);
            while (run.MoveNext()) yield return run.Current;
            if (PanelsOpen() || Gm.nowTarget != m) yield break;
        }
    }

    private List<InteractiveProp> Props(TargetStage m)
    {
        var all = new List<InteractiveProp>();
        Scene.FindComponents(all);
        all.RemoveAll(p => !p.Owner.ActiveInHierarchy || (p.readyStage != m && p.readyStage2 != m));
        // Things the bot could not find are tried last, and again once nothing else is left.
        if (all.TrueForAll(p => GivenUp.Contains(p.Owner))) GivenUp.Clear();
        all.Sort((a, b) => GivenUp.Contains(a.Owner).CompareTo(GivenUp.Contains(b.Owner)));
        return all;
    }

    /// <summary>Things the bot looked for in vain lately.</summary>
    protected readonly HashSet<SceneObject> GivenUp = new();

    // ---- actions through the game's own controls ----

    private IEnumerator CarryAndThrow(Catched item, SceneObject target)
    {
        var pick = PickUp(item);
        while (pick.MoveNext()) yield return pick.Current;
        if (Me.nowCatched != item) yield break;
        var carry = WhileCarrying(item);
        while (carry.MoveNext()) yield return carry.Current;
        if (Me.nowCatched != item) yield break;
        var drop = ThrowAt(target);
        while (drop.MoveNext()) yield return drop.Current;
    }

    /// <summary>Between the pick-up and the throw.</summary>
    protected virtual IEnumerator WhileCarrying(Catched item) { yield break; }

    /// <summary>Stands near the item until the look ray names it, then presses catch.</summary>
    private IEnumerator PickUp(Catched item)
    {
        if (Me.nowCatched != null)
        {
            Click(Hud.catchBtn);
            yield return null;
        }
        var look = LookAtUntilWatched(item.Owner, 1.1f);
        while (look.MoveNext()) yield return look.Current;
        if (!WatchingOwnerOf(item.Owner)) yield break;
        Click(Hud.catchBtn);
        yield return null;
    }

    protected virtual IEnumerator ThrowAt(SceneObject target)
    {
        var stand = FindStandPoint(target, 1.0f);
        Place(stand);
        Face(TargetPoint(target));
        yield return null;
        Face(TargetPoint(target));
        Click(Hud.catchBtn);
        for (int i = 0; i < 60; i++) yield return null;
    }

    private IEnumerator ClickFixture(SceneObject fixture)
    {
        var look = LookAtUntilWatched(fixture, 1.3f);
        while (look.MoveNext()) yield return look.Current;
        if (!WatchingOwnerOf(fixture)) yield break;
        Click(Hud.catchBtn);
        for (int i = 0; i < 10; i++) yield return null;
    }

    protected static bool WatchingOwnerOf(SceneObject target)
    {
        var seen = Hud.nowWatched;
        return seen != null && (seen.Owner == target || seen.Owner.IsDescendantOf(target));
    }

    /// <summary>Tries stand points around the target until the HUD's own look ray reports it. A closed
    /// door in the way (a cabinet door) is opened through the catch button, as a player would.</summary>
    protected virtual IEnumerator LookAtUntilWatched(SceneObject target, float distance)
    {
        foreach (float d in new[] { distance, distance * 0.7f, distance * 1.6f, distance * 2.2f })
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var p = TargetPoint(target);
                var stand = new Vector3(p.X + MathF.Sin(a) * d, Me.Owner.Position.Y, p.Z + MathF.Cos(a) * d);
                Place(stand);
                Face(p);
                yield return null;
                if (WatchingOwnerOf(target)) yield break;
                if (BlockingClosedDoor() is { } door)
                {
                    Click(Hud.catchBtn);
                    for (int i = 0; i < (int)(door.rotateTime * 60) + 5; i++) yield return null;
                    Face(p);
                    yield return null;
                    if (WatchingOwnerOf(target)) yield break;
                }
            }
        }
    }

    protected static Door? BlockingClosedDoor()
    {
        var seen = Hud.nowWatched;
        var door = seen?.Owner.GetComponent<Door>();
        if (door == null || door.doorState != DoorState.关) return null;
        return door.targetStage == TargetStage.无 || door.targetStage == Gm.nowTarget ? door : null;
    }

    private Vector3 FindStandPoint(SceneObject target, float distance)
    {
        var p = TargetPoint(target);
        var me = Me.Owner.Position;
        var flat = new Vector3(me.X - p.X, 0, me.Z - p.Z);
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat) * distance;
        return new Vector3(p.X + flat.X, me.Y, p.Z + flat.Z);
    }

    protected static Vector3 TargetPoint(SceneObject target)
    {
        var c = target.GetComponent<Collider>();
        return c != null ? target.TransformPoint(c.Center) : target.Position;
    }

    /// <summary>Clicks through the host, so a recording of the run replays it; with a gamepad, the
    /// button a player would use for it, or the focus walked to it and A.</summary>
    protected void Click(Button? button)
    {
        if (button == null) return;
        if (Pad == null) { _host.Acts.Click(button); return; }
        var gm = GameManager.instance;
        var hud = gm.Exists() ? gm.gamePlayPanel : null;
        if (hud != null && ReferenceEquals(button, hud.catchBtn)) Pad.Tap(InputKey.PadSouth, PlayingFree);
        else if (gm.Exists() && (ReferenceEquals(button, gm.plotContinueBrn) || ReferenceEquals(button, gm.plotFade)))
            Pad.Tap(InputKey.PadSouth, OnStoryPage);
        else if (hud != null && ReferenceEquals(button, hud.gameHintBtn)) Pad.Tap(InputKey.PadNorth, PlayingFree);
        else if (hud != null && ReferenceEquals(button, hud.pauseBtn)) Pad.Tap(InputKey.PadStart, PlayingFree);
        else if (hud != null && (ReferenceEquals(button, hud.messionListOff) || button.Owner.Parent == hud.messionListOn?.Owner))
            Pad.Tap(InputKey.PadSelect, PlayingFree);
        else Pad.Focus(button);
    }

    // A tap meant for play, or for a story page, is dropped when the screen changed before it landed.
    private static bool PlayingFree() => GameManager.instance.Exists() && !PanelsOpen() && !(Hud.pausePanel.Exists() && Hud.pausePanel.ActiveInHierarchy);
    private static bool OnStoryPage() => GameManager.instance.Exists() && Gm.plotFade.Exists() && Gm.plotFade.Owner.ActiveInHierarchy;

    protected void Place(Vector3 position)
    {
        _host.Acts.Place(Me.Owner, position);
    }

    /// <summary>Turns the body (yaw) and the head (pitch) so the view points at <paramref name="point"/>.</summary>
    private void Face(Vector3 point)
    {
        var head = Me.HeadCamera!;
        var from = head.Position;
        var d = point - from;
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg;
        pitch = Math.Clamp(pitch, -49f, 49f);
        _host.Acts.Turn(Me.Owner, new Vector3(0, yaw, 0));
        _host.Acts.Turn(head, new Vector3(pitch, 0, 0));
    }
}
