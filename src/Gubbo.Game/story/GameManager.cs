using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The story manager of the game scene: current day and mission, the completion count, the
/// mission tables and the plot panel.</summary>
public partial class GameManager : Component
{
    public static GameManager? instance;
    public DayStage nowDay;
    public TargetStage nowTarget;
    [Required] public Player? player;
    public int TargetNum;
    public Dictionary<TargetStage, string> messionNameDic = new();
    public Dictionary<TargetStage, string> messionHintDic = new();
    public Dictionary<TargetStage, List<string>> completeTextDic = new();
    [Required] public GamePlayPanel? gamePlayPanel;
    [Required] public SceneObject? pizzaTakeOut;
    [Required] public SceneObject? zarodovavTakeOut;
    [Required] public SceneObject? GotoFishing;
    [Required] public SceneObject? zarodovavBox;
    [Required] public gubbo? smallGubbo;
    [Required] public zarodovav? zarodovav;
    [Required] public gubbo_Adlut? adultGubbo;
    [Required] public GameRoomPlane? gameRoomPlane;
    /// <summary>Where the pet stands on the second morning.</summary>
    [Required] public SceneObject? secondDayPetSpot;
    /// <summary>Carriable objects below this mark's height have fallen out of the house.</summary>
    [Required] public SceneObject? fallLine;
    /// <summary>A fallen object comes back at this mark's height.</summary>
    [Required] public SceneObject? rescueLine;
    public bool inAnim;
    public bool voiceSwtich;
    public bool soundSwtich;
    [Required] public Button? plotFade;
    [Required] public Label? plotText;
    private bool onFade;
    private int flotShowIndex;
    public float flotShowDur;
    private float flotShowTime;
    [Required] public Button? plotContinueBrn;

    // A second manager goes at the end of the frame; until then it must not bind, start or change anything.
    private bool _duplicate;

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            Log.Error("出现两个管理器");
            _duplicate = true;
            Owner.Destroy();
            return;
        }
        instance = this;
        TakePendingRestore();

        MissionTables.FillNames(messionNameDic);
        MissionTables.FillHints(messionHintDic);
        MissionTables.FillCompleteTexts(completeTextDic);

        TargetNum = 0;
        voiceSwtich = Host.Store.GetInt("voiceSwtich", 1) == 1;
        soundSwtich = Host.Store.GetInt("soundSwtich", 1) == 1;
        Time.TimeScale = 1f;

        _showContinue = ShowContinueButton;
    }

    public override void OnValidate(List<string> errors)
    {
        if (plotText == null) return;
        var container = plotText.Owner.Parent;
        if (container == null || container.ChildCount != 1)
            errors.Add("plotText must be the only child of its line container");
        if (plotFade != null && (container == null || !container.IsDescendantOf(plotFade.Owner)))
            errors.Add("the plot line container must lie inside plotFade");
        if (plotFade != null && plotContinueBrn != null && !plotContinueBrn.Owner.IsDescendantOf(plotFade.Owner))
            errors.Add("plotContinueBrn must lie inside plotFade");
    }

    protected override void Start()
    {
        if (_duplicate) return;
        plotFade?.OnClick.AddListener(RevealAllLines);
        plotContinueBrn?.OnClick.AddListener(ContinuePressed);
        plotFade?.Owner.SetActive(false);
        // The story begins once every part of the house has started, so that a new story and a
        // continued one both begin from the same set-up house.
        if (Scene.StartPassDone) BeginStory();
        else Scene.FirstStartsDone += BeginStory;
    }

    protected override void Update()
    {
        if (!_duplicate) PagePlot();
    }
}
