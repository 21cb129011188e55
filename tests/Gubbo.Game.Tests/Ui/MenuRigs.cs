/*
 * Builds menu and pause-panel scenes in code for tests that need working buttons without scene
 * files. MenuRig and GameRig each create their objects in a given scene, then assign them to the
 * panel's fields, so a test can click a button and read a label through the rig. TwoSceneGame
 * installs its Build method as the host's scene loader, so each load creates a fresh scene with
 * one of the two rigs. Callers must therefore read Menu or Game again after a load.
 */
using Gubbo.Platform;

namespace Gubbo.Game.Tests.Menu;

/// <summary>The main menu wired in code the way the menu scene wires it.</summary>
internal sealed class MenuRig
{
    public readonly MainMenuPanel Menu;
    public readonly Button SettingBtn, StartBtn, VoiceBtn1, VoiceBtn2, SoundBtn1, SoundBtn2, CloseBtn, YsBtn;
    public readonly Label VoiceText, SoundText;
    public readonly SceneObject SettingPanel, LoadText;
    public readonly AudioSource Source;
    public readonly AudioClip Click = new("sounds/click.wav", 0.1f);

    public MenuRig(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = scene.CreateObject("MainMenu", canvas);
        // The panel is added before its references exist, so no frame may run until the
        // assignments at the end are done.
        Menu = root.AddComponent<MainMenuPanel>();
        SettingBtn = Btn(scene, "SettingBtn", root);
        StartBtn = Btn(scene, "StartBtn", root);
        YsBtn = Btn(scene, "YsBtn", root);
        LoadText = scene.CreateObject("LoadText", root);
        LoadText.SetActive(false);
        // The panel is a child of the canvas, not of the menu, so switching the menu's object off
        // and on leaves it alone.
        SettingPanel = scene.CreateObject("SettingPanel", canvas);
        SettingPanel.SetActive(false);
        VoiceBtn1 = Btn(scene, "VoiceBtn1", SettingPanel);
        VoiceBtn2 = Btn(scene, "VoiceBtn2", SettingPanel);
        SoundBtn1 = Btn(scene, "SoundBtn1", SettingPanel);
        SoundBtn2 = Btn(scene, "SoundBtn2", SettingPanel);
        CloseBtn = Btn(scene, "CloseBtn", SettingPanel);
        VoiceText = scene.CreateObject("VoiceText", SettingPanel).AddComponent<Label>();
        SoundText = scene.CreateObject("SoundText", SettingPanel).AddComponent<Label>();
        Source = scene.CreateObject("Click", root).AddComponent<AudioSource>();

        Menu.settingBtn = SettingBtn;
        Menu.startBtn = StartBtn;
        Menu.settingPanel = SettingPanel;
        Menu.voiceBtn1 = VoiceBtn1;
        Menu.voiceBtn2 = VoiceBtn2;
        Menu.soundBtn1 = SoundBtn1;
        Menu.soundBtn2 = SoundBtn2;
        Menu.voiceText = VoiceText;
        Menu.soundText = SoundText;
        Menu.settingCloseBtn = CloseBtn;
        Menu.ysBtn = YsBtn;
        Menu.thisSource = Source;
        Menu.click_SE = Click;
        Menu.loadText = LoadText;
    }

    /// <summary>Opens the settings panel so its buttons can be clicked.</summary>
    public void OpenSettings() => SettingBtn.Click();

    /// <summary>
    /// Shared with GameRig. The object gets only a Button component, which is enough because tests
    /// press it through Click.
    /// </summary>
    internal static Button Btn(Scene scene, string name, SceneObject parent) =>
        scene.CreateObject(name, parent).AddComponent<Button>();
}

/// <summary>The game scene's pause panel with a game manager that holds the two settings.</summary>
internal sealed class GameRig
{
    public readonly GameManager Gm;
    public readonly AudioManager Audio;
    public readonly AudioSource ClickSource;
    public readonly SettingPanel Panel;
    public readonly SceneObject PausePanel;
    public readonly Button CloseBtn, VoiceBtn1, VoiceBtn2, SoundBtn1, SoundBtn2, RetryBtn, HomeBtn;
    public readonly Label VoiceText, SoundText;

    public GameRig(Scene scene)
    {
        // Inactive so only its creation runs: the story is not under test here.
        var gmObj = scene.CreateObject("GameManager");
        gmObj.SetActive(false);
        Gm = gmObj.AddComponent<GameManager>();

        var audioObj = scene.CreateObject("AudioManager");
        // The source is added first, so it is already on the object when AudioManager is created.
        ClickSource = audioObj.AddComponent<AudioSource>();
        Audio = audioObj.AddComponent<AudioManager>();
        Audio.clickSE_1 = new AudioClip("sounds/click.wav", 0.1f);

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        PausePanel = scene.CreateObject("SettingPanel", canvas);
        // Switched off before the panel component is added, so the panel is first activated by
        // Pause, after its fields are set.
        PausePanel.SetActive(false);
        Panel = PausePanel.AddComponent<SettingPanel>();
        CloseBtn = MenuRig.Btn(scene, "CloseBtn", PausePanel);
        VoiceBtn1 = MenuRig.Btn(scene, "VoiceBtn1", PausePanel);
        VoiceBtn2 = MenuRig.Btn(scene, "VoiceBtn2", PausePanel);
        SoundBtn1 = MenuRig.Btn(scene, "SoundBtn1", PausePanel);
        SoundBtn2 = MenuRig.Btn(scene, "SoundBtn2", PausePanel);
        RetryBtn = MenuRig.Btn(scene, "RetryBtn", PausePanel);
        HomeBtn = MenuRig.Btn(scene, "HomeBtn", PausePanel);
        VoiceText = scene.CreateObject("VoiceText", PausePanel).AddComponent<Label>();
        SoundText = scene.CreateObject("SoundText", PausePanel).AddComponent<Label>();
        Panel.closeBtn = CloseBtn;
        Panel.voiceBtn1 = VoiceBtn1;
        Panel.voiceBtn2 = VoiceBtn2;
        Panel.soundBtn1 = SoundBtn1;
        Panel.soundBtn2 = SoundBtn2;
        Panel.retryBtn = RetryBtn;
        Panel.homeBtn = HomeBtn;
        Panel.voiceText = VoiceText;
        Panel.soundText = SoundText;
    }

    /// <summary>What the pause button does: freeze the game and open the panel.</summary>
    public void Pause(GameHost host)
    {
        // Time is stopped on the host, not on the panel, and the rig has no method that starts it
        // again.
        host.Time.TimeScale = 0f;
        PausePanel.SetActive(true);
    }
}

/// <summary>A host whose scene loads build the two rigs, so retry and home really swap scenes.</summary>
internal sealed class TwoSceneGame : IDisposable
{
    public readonly GameTestHost T = new();
    public MenuRig? Menu;
    public GameRig? Game;

    public TwoSceneGame()
    {
        T.Host.SceneLoader = Build;
    }

    public GameHost Host => T.Host;

    public void Load(string name)
    {
        Host.LoadScene(name);
        // One frame runs after the load so the new scene's components have started when the caller
        // clicks.
        Host.Frames(1);
    }

    private Scene Build(GameHost host, string name)
    {
        var scene = new Scene(host, name);
        // Both are cleared first, so just one rig is set after a build and the previous scene's
        // rig cannot be reached here. Any name other than MenuScene gives the game rig.
        Menu = null;
        Game = null;
        if (name == "MenuScene") Menu = new MenuRig(scene);
        else Game = new GameRig(scene);
        return scene;
    }

    public void Dispose() => T.Dispose();
}
