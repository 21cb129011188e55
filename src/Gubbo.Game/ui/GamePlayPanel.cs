using System.Collections;
using System.Globalization;
using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The in-game HUD: movement and look controls, the look ray with its name label and the catch
/// button, the mission list, hints, pause, the takeout panel, the sleep fade and the game-over screen.</summary>
public class GamePlayPanel : Component
{
    [Required] public Button? catchBtn;
    [Required] public Button? messionListOn;
    [Required] public Button? messionListOff;
    [Required] public Button? gameHintBtn;
    [Required] public Button? pauseBtn;
    [Required] public RectTransform? messionListT;
    [Required] public SceneObject? joystickT;
    [Required] public Label? slightText;
    [Required] public SceneObject? hintPanel;
    public bool hintPanelIsWrong;
    [Required] public Label? hintText;
    [Required] public Button? hintCloseBtn;
    [Required] public SceneObject? pizzaPanel;
    [Required] public SceneObject? pizzaHintTitle;
    [Required] public Button? PizzaCloseBtn;
    [Required] public Label? catchUIText;
    public Collider? nowWatched;
    [Required] public Image? fade;
    [Required] public Label? fadeText;
    [Required] public CompleteHint? completeHint;
    [Required] public SceneObject? pausePanel;
    [Required] public SceneObject? GameOverPanel;
    [Required] public Button? gameOverRetryBtn;
    [Required] public Button? gameOverHomeBtn;
    [Required] public Button? gameOverReviveBtn;
    [Required] public VirtualJoystick? moveJoystick;
    [Required] public LookJoystick? rotJoystick;
    [Required] public ChatBox? playerChat;
    public float rayLong;
    [Required] public Label? testText;

    /// <summary>Where a revive puts the player.</summary>
    [Required] public SceneObject? revivePoint;
    /// <summary>Asks before the game-over retry starts the story over a saved one.</summary>
    public ConfirmDialog? retryConfirm;
    /// <summary>The end screen's title: a lost run and the story's end read differently in English.</summary>
    public LocalizedLabel? gameOverTitle;
    public const string CaughtTitleKey = "hud_game_over";
    public const string StoryEndTitleKey = "hud_story_end";
    private const float ListLineHeight = 50f;

    private Action? _hintReward;
    private Action? _reviveReward;
    private Vector2 _shownTouchA = new(float.NaN), _shownTouchB = new(float.NaN);
    private int _shownTouchCount = -1;

    private static GameManager? Manager => GameManager.instance.Exists() ? GameManager.instance : null;

    protected override void Awake()
    {
        _hintReward = HintReward;
        _reviveReward = ReviveReward;
    }

    public override void OnValidate(List<string> errors)
    {
        // The first day has six missions; line 0 is the list's own title.
        if (messionListT != null && messionListT.Owner.ChildCount < 7)
            errors.Add($"messionListT needs a title and at least 6 mission lines, has {messionListT.Owner.ChildCount} children");
        if (messionListOn != null && messionListOn.Owner.FindChild("TitleText")?.GetComponent<Button>() == null)
            errors.Add("messionListOn needs a child \"TitleText\" with a Button");
    }

    protected override void Start()
    {
        messionListOn?.Owner.FindChild("TitleText")?.GetComponent<Button>()?.OnClick.AddListener(TitleClicked);
        messionListOff?.OnClick.AddListener(CollapsedListClicked);
        hintCloseBtn?.OnClick.AddListener(HintCloseClicked);
        catchBtn?.OnClick.AddListener(CatchClicked);
        gameHintBtn?.OnClick.AddListener(HintClicked);
        PizzaCloseBtn?.OnClick.AddListener(PizzaCloseClicked);
        pauseBtn?.OnClick.AddListener(PauseClicked);
        gameOverRetryBtn?.OnClick.AddListener(RetryClicked);
        gameOverHomeBtn?.OnClick.AddListener(HomeClicked);
        gameOverReviveBtn?.OnClick.AddListener(ReviveClicked);
        fadeText?.Owner.SetActive(false);
        playerChat?.CloseChatBox();
    }

    private static void Click()
    {
        if (AudioManager.instance.Exists()) AudioManager.instance.PlayVoiceByType(SE_Type.点击音效1, false);
    }

    // ---- every frame: what the player faces ----

    protected override void Update()
    {
        LookAround();
        ShowTouches();
    }

    /// <summary>Screen radius, as a share of the screen height, within which a small thing next to the
    /// crosshair is still picked when the centre ray names nothing.</summary>
    public const float PickRadius = 0.03f;

    // Probe directions round the crosshair: two rings of eight, nearest first.
    private static readonly Vector2[] Probes = MakeProbes();

    private static Vector2[] MakeProbes()
    {
        var p = new Vector2[16];
        for (int ring = 0; ring < 2; ring++)
            for (int k = 0; k < 8; k++)
            {
                float a = (k + ring * 0.5f) * MathF.PI / 4f;
                float r = ring == 0 ? 0.5f : 1f;
                p[ring * 8 + k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
        return p;
    }

    /// <summary>Where the crosshair's ray ends this frame (what it hits, or its full length): throws
    /// aim here.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>How far the crosshair's ray looks for where a carried thing is thrown: across any room
    /// but the long kitchen.</summary>
    private const float ThrowReach = 12f;

    private void LookAround()
    {
        var gm = Manager;
        if (gm != null && gm.inAnim) { LookAtNothing(); return; }

        var cam = Scene.MainCamera;
        if (cam == null) { LookAtNothing(); return; }
        var screen = Host.Input;
        var size = new Vector2(screen.ScreenWidth, screen.ScreenHeight);
        var centre = new Vector2(screen.ScreenWidth / 2, screen.ScreenHeight / 2);
        var ray = cam.ScreenPointToRay(centre, size);
        // The head camera sits at the top of the player's own body: the look ray sees past it, so
        // looking down at a pet on the floor names the pet, not the player.
        var self = gm?.player != null ? gm.player.Owner : null;
        bool hitSomething = Look(ray, self, rayLong, out var hit);
        AimPoint = hitSomething ? hit.Point : ray.Origin + Vector3.Normalize(ray.Direction) * rayLong;
        // A throw aims past the look ray's reach: the toilet across the bathroom is too far to be named,
        // but the camera thrown at it must still go where the crosshair rests. (A look ray of no length
        // looks nowhere, for throws too.)
        if (!hitSomething && rayLong > 0f && gm?.player != null && gm.player.nowCatched != null
            && Look(ray, self, ThrowReach, out var far))
            AimPoint = far.Point;
        string? name = hitSomething ? NameOf(hit.Collider!) : null;
        if (name == null)
        {
            // A small thing beside the crosshair (the camera on the tall cabinet) is still picked: the
            // first probe that names something, nearest to the centre, wins.
            float radius = PickRadius * screen.ScreenHeight;
            for (int i = 0; i < Probes.Length && name == null; i++)
            {
                var probe = cam.ScreenPointToRay(centre + Probes[i] * radius, size);
                if (!Look(probe, self, rayLong, out var near)) continue;
                name = NameOf(near.Collider);
                if (name != null) { hit = near; AimPoint = near.Point; }
            }
        }
        if (name == null) { LookAtNothing(); return; }
        nowWatched = hit.Collider;
        if (name.Length > 0 && slightText != null)
        {
            slightText.Text = name;
            slightText.Owner.SetActive(true);
        }
    }

    /// <summary>The look ray: it passes through trigger volumes that are nothing to look at (the game
    /// room's floor volume would otherwise hide whatever lies on that floor).</summary>
    private bool Look(Ray ray, SceneObject? self, float reach, out RaycastHit hit)
    {
        float left = reach;
        var origin = ray.Origin;
        var dir = Vector3.Normalize(ray.Direction);
        for (int i = 0; i < 4; i++)
        {
            if (!Scene.Physics.Raycast(new Ray(origin, dir), left, out hit, ignore: self) || hit.Collider == null) return false;
            if (!hit.Collider.IsTrigger || NameOf(hit.Collider) != null) return true;
            float passed = hit.Distance + 0.01f;
            left -= passed;
            if (left <= 0f) return false;
            origin += dir * passed;
        }
        hit = default;
        return false;
    }

    /// <summary>The shown name of what a collider belongs to, or null when it is nothing to look at.</summary>
    public static string? NameOf(Collider collider)
    {
        var obj = collider.Owner;
        var catched = obj.GetComponent<Catched>();
        if (catched != null) return catched.showName;
        var parentPet = obj.Parent?.GetComponent<gubbo>();
        if (parentPet != null) return parentPet.showName;
        var watch = obj.GetComponent<WatchThing>();
        if (watch != null) return watch.showName;
        var get = obj.GetComponent<GetThing>();
        if (get != null) return get.showName;
        var door = obj.GetComponent<Door>();
        if (door != null) return door.showName;
        return null;
    }

    private void LookAtNothing()
    {
        slightText?.Owner.SetActive(false);
        nowWatched = null;
    }

    private void ShowTouches()
    {
        if (testText == null) return;
        var touches = Host.Input.Touches;
        int n = touches.Count;
        if (n != 1 && n != 2) return;
        var a = touches[0].Position;
        var b = n == 2 ? touches[1].Position : default;
        // Formatting only when something moved keeps still frames free of allocation.
        if (n == _shownTouchCount && a == _shownTouchA && b == _shownTouchB) return;
        _shownTouchCount = n; _shownTouchA = a; _shownTouchB = b;
        testText.Text = n == 1 ? FormatPoint(a) : FormatPoint(a) + "/" + FormatPoint(b);
    }

    private static string FormatPoint(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2})");

    // ---- every physics step: movement ----

    protected override void FixedUpdate()
    {
        var player = Manager?.player;
        if (player == null) return;
        player.PlayerMove(moveJoystick != null ? moveJoystick.Direction : Vector2.Zero);
        Vector2 look = (rotJoystick != null ? rotJoystick.Direction : Vector2.Zero) + _mouseLook;
        _mouseLook = Vector2.Zero;
        player.PlayerRotate(look);
    }

    private Vector2 _mouseLook;

    /// <summary>The captured mouse's motion, in look-input units, turned in full at the next physics step.</summary>
    internal void AddMouseLook(Vector2 look) => _mouseLook += look;

    /// <summary>The view is not free to turn (a page, a pause): motion meanwhile is not kept for later.</summary>
    internal void DropMouseLook() => _mouseLook = Vector2.Zero;

    // ---- catch button ----

    private void CatchClicked()
    {
        Click();
        var watched = nowWatched;
        bool used = false;
        if (watched != null)
        {
            var obj = watched.Owner;
            var door = obj.GetComponent<Door>();
            var watch = obj.GetComponent<WatchThing>();
            var get = obj.GetComponent<GetThing>();
            used = (door != null && door.Usable) || (watch != null && watch.Usable) || (get != null && get.Usable);
            door?.ChangeDoorState();
            watch?.WatchThis();
            get?.GetThis();
        }
        var player = Manager?.player;
        if (player == null) return;
        // Opening a door or taking a spot keeps what the player carries: a story item thrown by the same
        // press was easily lost. No mission needs a throw at a fixture that answers the click.
        if (player.nowCatched != null) { if (!used) player.ThrowProp(); return; }
        if (watched == null) return;
        var catched = watched.Owner.GetComponent<Catched>();
        if (catched != null) { player.Catched(catched); return; }
        var pet = watched.Owner.Parent?.GetComponent<gubbo>();
        if (pet != null) player.Catched(pet);
    }

    // ---- mission list ----

    public void LoadMession(List<string> names)
    {
        if (messionListT != null)
        {
            var list = messionListT.Owner;
            for (int i = 1; i < list.ChildCount; i++)
            {
                var line = list.GetChild(i);
                line.SetActive(false);
                ShowDoneMark(line, false);
                var label = line.GetComponent<Label>();
                if (label != null) label.Color = Color.Clear;
            }
            for (int i = 0; i < names.Count && i + 1 < list.ChildCount; i++)
            {
                var line = list.GetChild(i + 1);
                var label = line.GetComponent<Label>();
                if (label != null) label.Text = names[i];
                line.SetActive(true);
            }
        }
        MessionListOff();
    }

    public void MessionComplete(string name)
    {
        if (messionListT == null) return;
        var list = messionListT.Owner;
        for (int i = 0; i < list.ChildCount; i++)
        {
            var line = list.GetChild(i);
            var label = line.GetComponent<Label>();
            if (label == null || label.Text != name) continue;
            label.Color = Color.Black;
            ShowDoneMark(line, true);
        }
    }

    /// <summary>Name of a mission line's child that marks it done (a tick): black text alone was hard
    /// to tell from the current line.</summary>
    public const string DoneMark = "Done";

    private static void ShowDoneMark(SceneObject line, bool on) => line.FindChild(DoneMark)?.SetActive(on);

    public void MessionListOn()
    {
        messionListOff?.Owner.SetActive(false);
        messionListOn?.Owner.SetActive(true);
        MessionListAuto();
    }

    public void MessionListOff()
    {
        messionListOn?.Owner.SetActive(false);
        messionListOff?.Owner.SetActive(true);
    }

    public void MessionListAuto()
    {
        if (messionListT == null) return;
        var list = messionListT.Owner;
        int active = 0;
        for (int i = 0; i < list.ChildCount; i++) if (list.GetChild(i).ActiveInHierarchy) active++;
        messionListT.Height = ListLineHeight * active;
    }

    private void TitleClicked() { Click(); MessionListOff(); }

    /// <summary>What a click on the open mission list's title does.</summary>
    public void CollapseMissionList() => TitleClicked();

    private void CollapsedListClicked() { Click(); MessionListOn(); }

    // ---- hints ----

    public void OpenHintPanel(string newText, bool isWrong)
    {
        hintPanelIsWrong = isWrong;
        if (!isWrong) OweHintStep();
        if (hintText != null) hintText.Text = newText;
        hintPanel?.SetActive(true);
        Log.Event("hint", LocalizationManager.ShownText(newText));
    }

    // Each normal hint is one step of the mission it was shown in. A hint that replaces another before
    // the panel was closed keeps the first one's step; steps of a mission that has ended since go to no
    // other mission.
    private int _hintSteps;
    private TargetStage _hintMission;

    private void OweHintStep()
    {
        var now = Manager?.nowTarget ?? TargetStage.无;
        if (_hintMission != now) _hintSteps = 0;
        _hintMission = now;
        _hintSteps++;
    }

    private void HintCloseClicked()
    {
        Click();
        int steps = _hintSteps;
        _hintSteps = 0;
        var gm = Manager;
        if (gm != null && gm.nowTarget == _hintMission)
            for (int i = 0; i < steps; i++) gm.TryDoMession();
        hintPanel?.SetActive(false);
    }

    private void HintClicked()
    {
        Click();
        Host.Bridge.PlayRewardedVideo(_hintReward!);
    }

    private void HintReward()
    {
        var gm = Manager;
        if (gm != null && gm.messionHintDic.TryGetValue(gm.nowTarget, out var hint)) OpenHintPanel(hint, false);
    }

    // ---- pause and takeout panel ----

    private void PauseClicked()
    {
        Click();
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
        Host.Bridge.ReportScreenState(5);
    }

    private void PizzaCloseClicked()
    {
        Click();
        pizzaPanel?.SetActive(false);
    }

    // ---- game over ----

    public void GameOverShow()
    {
        if (fade != null)
        {
            fade.Owner.SetActive(true);
            fade.Color = Color.Black;
        }
        GameOverPanel?.SetActive(true);
        Host.Bridge.ReportScreenState(3);
        var player = Manager?.player;
        bool caught = player != null && player.isDie;
        gameOverReviveBtn?.Owner.SetActive(caught);
        if (gameOverTitle != null) gameOverTitle.key = caught ? CaughtTitleKey : StoryEndTitleKey;
        Log.Event("gameover", caught ? "revive=true" : "revive=false");
    }

    private void RetryClicked()
    {
        Click();
        // Caught with a story saved: the new story's first save would replace it, so ask first.
        if (retryConfirm != null && File.Exists(Checkpoint.PathIn(Host.Store.Directory)))
        {
            retryConfirm.Ask(ConfirmDialog.Text("confirm_retry_story", "从第一个任务重新开始整个故事？保存的进度会被替换。"), RestartStory, Click);
            return;
        }
        RestartStory();
    }

    private void RestartStory()
    {
        Time.TimeScale = 1f;
        Host.LoadScene("GameScene");
    }

    private void HomeClicked()
    {
        Click();
        Time.TimeScale = 1f;
        Host.LoadScene("MenuScene");
    }

    private void ReviveClicked()
    {
        Click();
        Host.Bridge.PlayRewardedVideo(_reviveReward!);
    }

    private void ReviveReward()
    {
        var player = Manager?.player;
        if (player != null && revivePoint != null) player.Owner.SetLocalPose(revivePoint.LocalPosition, revivePoint.LocalRotation);
        Revive();
    }

    public void Revive()
    {
        var player = Manager?.player;
        if (player != null) player.isDie = false;
        fade?.Owner.SetActive(false);
        GameOverPanel?.SetActive(false);
    }

    // ---- sleep fade ----

    public void FadeOn()
    {
        if (IsActiveAndEnabled) StartSequence(FadeSequence());
    }

    private IEnumerator FadeSequence()
    {
        var gm = Manager;
        bool sleeping = gm != null && gm.nowTarget == TargetStage.Day1_Mession6;
        if (fade != null) fade.Owner.SetActive(true);
        if (sleeping) fadeText?.Owner.SetActive(true);
        if (fade != null)
        {
            fade.Alpha = 0f;
            Scene.Tweens.FadeTo(fade, 1f, 1f);
        }
        if (sleeping && fadeText != null) Scene.Tweens.FadeTo(fadeText, 1f, 1f);

        yield return new WaitSeconds(1.5f);

        Manager?.TryDoMession();
        // The sleep text leaves with the fade. (Tied to the next day's first mission it would stay on:
        // that mission starts only after the day's closing plot, and the fade is the game-over backdrop.)
        if (sleeping && fadeText != null) Scene.Tweens.FadeTo(fadeText, 0f, 1f);
        if (fade != null) Scene.Tweens.FadeTo(fade, 0f, 1f);

        yield return new WaitSeconds(1f);

        if (sleeping) fadeText?.Owner.SetActive(false);
        fade?.Owner.SetActive(false);
    }

    // ---- movement stick ----

    public void JoystickDown()
    {
        var gm = Manager;
        if (gm != null && gm.soundSwtich && gm.player?.thisSource != null) gm.player.thisSource.Enabled = true;
    }

    public void JoystickUp()
    {
        var source = Manager?.player?.thisSource;
        if (source != null) source.Enabled = false;
        if (joystickT != null) joystickT.LocalPosition = Vector3.Zero;
    }
}
