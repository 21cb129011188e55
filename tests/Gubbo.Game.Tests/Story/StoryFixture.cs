/*
 * Builds the story scene in code and gives tests short ways to drive and read it. The constructor
 * creates managers, player, pets, props, HUD and plot panel, hands them to the game manager's
 * fields, runs the caller's hook and then begins the scene, so a finished fixture is already
 * started. Tests move time with Frames or Seconds, report mission progress with Report and pass
 * plots with ReadAndContinue. VisibleLines and LineLook turn the panel and the mission list into
 * plain text for assertions. Names and child order matter here, since tests search the log and the
 * list by them.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

/// <summary>The game manager, the sound manager, the player, the pets and the HUD with its plot panel,
/// built in code the way the game scene lays them out.</summary>
public sealed class StoryFixture : IDisposable
{
    /// <summary>
    /// A fixed step keeps every run the same; timing checks in the tests allow for an error of
    /// about one frame.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// A test has no fixture to hold until this returns, so anything that must be in place before
    /// start-up goes through beforeBegin, which gets the host itself.
    /// </summary>
    public StoryFixture(float flotShowDur = 0.5f, Action<GameTestHost>? beforeBegin = null)
    {
        T = new GameTestHost();
        var managers = T.Obj("Managers");
        Gm = T.Add<GameManager>("GameManager", managers);
        T.MarkTheHouse(Gm);
        var audioObj = T.Obj("AudioManager", managers);
        // This source is given to the manager only by sitting on the same object, while the door
        // source below is also assigned to a field.
        ClickSource = audioObj.AddComponent<AudioSource>();
        DoorSource = T.Add<AudioSource>("DoorSound", audioObj);
        DoorSource.Clip = new AudioClip("sounds/doorbell.wav", 2f);
        // The bell loops, so it sounds until it is stopped and not just for the clip's 2 s.
        DoorSource.Loop = true;
        Audio = audioObj.AddComponent<AudioManager>();
        Audio.clickSE_1 = new AudioClip("sounds/click.wav", 0.1f);
        Audio.doorSource = DoorSource;

        Player = T.Add<Player>("Player");
        Player.thisSource = T.Add<AudioSource>("Feet", Player.Owner);
        T.Obj("Head", Player.Owner).AddComponent<Camera>();

        var pets = T.Obj("Pets");
        Pet = T.Add<gubbo>("Gubbo", pets);
        Pet.chatBox = Bubble("Chat", Pet.Owner, playerChat: false);
        Second = T.Add<zarodovav>("Zarodovav", pets);
        Second.chatBox = Bubble("Chat", Second.Owner, playerChat: false);
        var grown = T.Obj("Grown");
        Adult = T.Add<gubbo_Adlut>("GubboAdult", grown);

        var house = T.Obj("House");
        PizzaTakeOut = T.Obj("PizzaTakeOut", house);
        // The four props start hidden, so a test that finds one active knows that a mission has
        // turned it on.
        PizzaTakeOut.SetActive(false);
        ZarodovavTakeOut = T.Obj("ZarodovavTakeOut", house);
        ZarodovavTakeOut.SetActive(false);
        ZarodovavBox = T.Obj("ZarodovavBox", house);
        ZarodovavBox.SetActive(false);
        GotoFishing = T.Obj("GotoFishing", house);
        GotoFishing.SetActive(false);

        // The order matters: the plot panel is parented to the HUD object, and the assignments
        // below need both to exist.
        BuildHud();
        BuildPlotPanel();

        Gm.player = Player;
        Gm.gamePlayPanel = Hud;
        Gm.smallGubbo = Pet;
        Gm.zarodovav = Second;
        Gm.adultGubbo = Adult;
        Gm.pizzaTakeOut = PizzaTakeOut;
        Gm.zarodovavTakeOut = ZarodovavTakeOut;
        Gm.zarodovavBox = ZarodovavBox;
        Gm.GotoFishing = GotoFishing;
        Gm.flotShowDur = flotShowDur;

        // Runs when the wiring is complete but no scene has begun, so stored settings and extra
        // managers added here are met by start-up itself.
        beforeBegin?.Invoke(T);
        T.Begin();
    }

    public GameTestHost T { get; }
    public GameManager Gm { get; }
    public AudioManager Audio { get; }
    public AudioSource ClickSource { get; }
    public AudioSource DoorSource { get; }
    public Player Player { get; }
    public gubbo Pet { get; }
    public zarodovav Second { get; }
    public gubbo_Adlut Adult { get; }
    public SceneObject PizzaTakeOut { get; }
    public SceneObject ZarodovavTakeOut { get; }
    public SceneObject ZarodovavBox { get; }
    public SceneObject GotoFishing { get; }
    /// <summary>
    /// The HUD and plot properties are filled by the build methods, which a get-only property would
    /// not allow. Both run in the constructor, so null is never seen by a test.
    /// </summary>
    public GamePlayPanel Hud { get; private set; } = null!;
    public CanvasGroup HudGroup { get; private set; } = null!;
    public Button PlotFade { get; private set; } = null!;
    public Label PlotText { get; private set; } = null!;
    public Button PlotContinue { get; private set; } = null!;
    /// <summary>
    /// Taken from the label's parent, so it stays right as long as the text sits directly in its
    /// container.
    /// </summary>
    public SceneObject PlotLines => PlotText.Owner.Parent!;
    public GameLog Log => T.Log;
    public float Now => T.Host.Time.SceneTime;

    /// <summary>
    /// The name passed in is what the log prints before the spoken text, as in "Chat 困了" or
    /// "playerChat 想一想", so renaming a bubble breaks log checks. It starts closed and stays open
    /// for 3 s once opened.
    /// </summary>
    private ChatBox Bubble(string name, SceneObject parent, bool playerChat)
    {
        var box = T.Add<ChatBox>(name, parent);
        box.chatText = T.Add<Label>("Text", box.Owner);
        box.aliveTime = 3f;
        box.isPlayerChat = playerChat;
        box.Owner.SetActive(false);
        return box;
    }

    private Button Btn(string name, SceneObject parent)
    {
        var b = T.Add<Button>(name, parent);
        // The rectangle is added here because T.Add attaches just the one component it is asked
        // for.
        b.Owner.AddComponent<RectTransform>();
        return b;
    }

    private void BuildHud()
    {
        var hudObj = T.Obj("HUD");
        hudObj.AddComponent<Canvas>();
        HudGroup = hudObj.AddComponent<CanvasGroup>();
        var hud = hudObj.AddComponent<GamePlayPanel>();
        Hud = hud;
        hud.revivePoint = T.SpawnMark();

        hud.messionListOn = Btn("MessionListOn", hudObj);
        Btn("TitleText", hud.messionListOn.Owner);
        hud.messionListOff = Btn("MessionListOff", hudObj);
        hud.messionListT = T.Add<RectTransform>("MessionList", hud.messionListOn.Owner);
        // The height starts at 0, so the 350 a test finds after the first frame was computed from
        // the title and six lines.
        hud.messionListT.SizeDelta = new Vector2(360, 0);
        T.Add<Label>("Title", hud.messionListT.Owner).Text = "任务";
        // With the title as child 0, these lines become children 1 to 6, the order that LineLook
        // relies on.
        for (int i = 1; i <= 6; i++) T.Add<Label>("Line" + i, hud.messionListT.Owner);

        hud.catchBtn = Btn("CatchBtn", hudObj);
        hud.catchUIText = T.Add<Label>("CatchText", hud.catchBtn.Owner);
        hud.catchUIText.Text = "抓取";
        hud.gameHintBtn = Btn("HintBtn", hudObj);
        hud.pauseBtn = Btn("PauseBtn", hudObj);
        hud.pausePanel = T.Obj("PausePanel", hudObj);
        hud.pausePanel.SetActive(false);
        hud.slightText = T.Add<Label>("SlightText", hudObj);
        hud.slightText.Owner.SetActive(false);
        hud.testText = T.Add<Label>("TestText", hudObj);

        hud.hintPanel = T.Obj("HintPanel", hudObj);
        hud.hintText = T.Add<Label>("HintText", hud.hintPanel);
        hud.hintCloseBtn = Btn("HintClose", hud.hintPanel);
        hud.hintPanel.SetActive(false);

        hud.pizzaPanel = T.Obj("PizzaPanel", hudObj);
        hud.PizzaCloseBtn = Btn("PizzaClose", hud.pizzaPanel);
        hud.pizzaPanel.SetActive(false);
        var title = T.Add<Label>("PizzaHintTitle", hudObj);
        title.Text = "等待外卖送达...";
        // The field holds the object and not the label, so tests fetch the Label component again
        // to read the text.
        hud.pizzaHintTitle = title.Owner;
        hud.pizzaHintTitle.SetActive(false);

        hud.playerChat = Bubble("playerChat", hudObj, playerChat: true);
        hud.completeHint = T.Add<CompleteHint>("CompleteHint", hudObj);
        // The notice tests are timed against these 2 s.
        hud.completeHint.AliveTime = 2f;
        hud.completeHint.Owner.SetActive(false);

        hud.fade = T.Add<Image>("Fade", hudObj);
        hud.fade.Color = Color.Black;
        hud.fadeText = T.Add<Label>("FadeText", hud.fade.Owner);
        hud.fadeText.Text = "ZZZ...";
        hud.fadeText.Alpha = 0f;
        hud.fade.Owner.SetActive(false);

        hud.GameOverPanel = T.Obj("GameOverPanel", hudObj);
        hud.gameOverRetryBtn = Btn("Retry", hud.GameOverPanel);
        hud.gameOverHomeBtn = Btn("Home", hud.GameOverPanel);
        hud.gameOverReviveBtn = Btn("Revive", hud.GameOverPanel);
        hud.GameOverPanel.SetActive(false);

        hud.moveJoystick = T.Add<VirtualJoystick>("MoveStick", hudObj);
        hud.joystickT = T.Obj("Knob", hud.moveJoystick.Owner);
        hud.moveJoystick.Knob = hud.joystickT;
        hud.rotJoystick = T.Add<LookJoystick>("LookArea", hudObj);
        hud.rayLong = 5f;
    }

    private void BuildPlotPanel()
    {
        PlotFade = Btn("PlotPanel", Hud.Owner);
        PlotFade.Owner.AddComponent<Image>().Color = Color.Black;
        // The text gets a container of its own, so that its children are plot lines only and the
        // continue button is not counted among them.
        var lines = T.Obj("Lines", PlotFade.Owner);
        PlotText = T.Add<Label>("PlotText", lines);
        PlotContinue = Btn("Continue", PlotFade.Owner);
        Gm.plotFade = PlotFade;
        Gm.plotText = PlotText;
        Gm.plotContinueBrn = PlotContinue;
    }

    public void Frames(int n) => T.Frames(n, Dt);

    /// <summary>
    /// Time is advanced in steps of Dt, not in one jump, so that delays and frame updates run in
    /// their normal order.
    /// </summary>
    public void Seconds(float s) => T.Host.Advance(s, Dt);

    /// <summary>
    /// Looks at the whole parent chain: a panel that is active itself but lies under a hidden HUD
    /// counts as closed.
    /// </summary>
    public bool PlotOpen => PlotFade.Owner.ActiveInHierarchy;
    public bool ContinueShown => PlotContinue.Owner.ActiveInHierarchy;

    /// <summary>Active plot lines, in order.</summary>
    public List<string> VisibleLines()
    {
        var shown = new List<string>();
        for (int i = 0; i < PlotLines.ChildCount; i++)
        {
            var line = PlotLines.GetChild(i);
            // Each active child must carry a Label, or reading its text fails here.
            if (line.ActiveInHierarchy) shown.Add(line.GetComponent<Label>()!.Text);
        }
        return shown;
    }

    /// <summary>Waits until the continue button shows (at most <paramref name="limit"/> s) and presses it.</summary>
    public void ReadAndContinue(float limit = 10f)
    {
        int frames = 0;
        while (!ContinueShown)
        {
            // The limit is turned into frames, about 600 for 10 s. A button that never appears
            // thus fails the test with a message instead of looping for ever.
            Assert.True(frames++ < limit / Dt, "continue button never showed");
            Frames(1);
        }
        // No frame is run after the click, so assertions that follow directly see only what the
        // click did at once.
        PlotContinue.Click();
    }

    public void Report(int times)
    {
        // The reports come back to back in the same frame; no scene time passes between them.
        for (int i = 0; i < times; i++) Gm.TryDoMession();
    }

    /// <summary>Names of the mission list lines in their looks: pending (clear), current (white), done (black).</summary>
    public string LineLook(string name)
    {
        var list = Hud.messionListT!.Owner;
        // Starts at 1 to skip the title. A line with the right text that is inactive is passed
        // over, so a hidden mission ends up as "absent".
        for (int i = 1; i < list.ChildCount; i++)
        {
            var line = list.GetChild(i);
            var label = line.GetComponent<Label>()!;
            if (label.Text != name || !line.ActiveSelf) continue;
            if (label.Color == Color.White) return "current";
            if (label.Color == Color.Black) return "done";
            if (label.Color == Color.Clear) return "pending";
            // An unexpected colour is returned as text, so the failed assertion shows what it was.
            return label.Color.ToString();
        }
        return "absent";
    }

    public void Dispose() => T.Dispose();
}
