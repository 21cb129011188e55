using Gubbo.Platform;

namespace Gubbo.Game.Tests.Grown;

/// <summary>The story pieces the creatures and the director talk to, with their components switched off so
/// that only the calls under test run: a game manager with its plot panel, the player and the HUD group.</summary>
internal sealed class StoryStandIns
{
    public StoryStandIns(GameTestHost t)
    {
        var hud = t.Obj("HUD");
        hud.AddComponent<Canvas>();
        HudGroup = hud.AddComponent<CanvasGroup>();
        Hud = hud.AddComponent<GamePlayPanel>();
        Hud.Enabled = false;

        var plot = t.Obj("PlotFade", hud);
        plot.AddComponent<Image>().Color = Color.Black;
        var plotButton = plot.AddComponent<Button>();
        var lines = t.Obj("Lines", plot);
        PlotText = t.Obj("Line", lines).AddComponent<Label>();
        var cont = t.Add<Button>("Continue", plot);
        plot.SetActive(false);

        PlayerChat = t.Add<ChatBox>("PlayerChat", hud);
        PlayerChat.Enabled = false;
        PlayerChat.isPlayerChat = true;
        PlayerChat.aliveTime = 3f;
        PlayerChat.chatText = t.Add<Label>("Text", PlayerChat.Owner);
        PlayerChat.Owner.SetActive(false);
        Hud.playerChat = PlayerChat;

        PlayerObj = t.Obj("Player");
        Player = PlayerObj.AddComponent<Player>();
        Player.Enabled = false;
        PlayerCollider = PlayerObj.AddComponent<CapsuleCollider>();
        Head = t.Obj("Head", PlayerObj);
        Head.AddComponent<Camera>();

        Manager = t.Add<GameManager>("GameManager");
        t.MarkTheHouse(Manager);
        Manager.Enabled = false;
        Manager.player = Player;
        Manager.gamePlayPanel = Hud;
        Manager.plotFade = plotButton;
        Manager.plotText = PlotText;
        Manager.plotContinueBrn = cont;
        Manager.flotShowDur = 0.5f;
    }

    /// <summary>Call after the scene has begun: the manager installs itself when created, the bare
    /// class does not.</summary>
    public void Install()
    {
        if (!GameManager.instance.Exists()) GameManager.instance = Manager;
    }

    public GamePlayPanel Hud { get; }
    public CanvasGroup HudGroup { get; }
    public Label PlotText { get; }
    public ChatBox PlayerChat { get; }
    public SceneObject PlayerObj { get; }
    public Player Player { get; }
    public Collider PlayerCollider { get; }
    public SceneObject Head { get; }
    public GameManager Manager { get; }
}
