/*
 * Plays the shipped scenes headless on a temp config folder and compares what a checkpoint holds
 * with what a later load puts back. Most tests start with PlayToThirdMission, which leaves a
 * Day1_Mession3 checkpoint on disk. OpenMenu then stands in for a restart of the game: it disposes
 * the session and opens another on the same folder, so the story comes back from the file. Scene
 * objects, managers and the log belong to the session or scene they were read from, so tests fetch
 * them again after a restart or reload.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Story;

/// <summary>Checkpoints on the shipped scenes: saved at mission starts beside the settings, put back by
/// the menu's Continue and the pause panel's retry, and bad files set aside.</summary>
public sealed class CheckpointTests : IDisposable
{
    /// <summary>
    /// Outlives the single session: every session of a test is opened on this folder, which is how
    /// a checkpoint passes from one to the next.
    /// </summary>
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-checkpoint-").FullName;
    /// <summary>
    /// Not readonly, because OpenMenu swaps in a new session halfway through a test.
    /// </summary>
    private GameSession _game;

    public CheckpointTests()
    {
        // The localization state is static, so whatever an earlier test left there is dropped
        // before a session is built.
        LocalizationManager.Reset();
        _game = NewHost();
    }

    /// <summary>
    /// Gives each session the same folder and seed. With ErrorOut null the log still collects its
    /// lines, which the tests read for errors.
    /// </summary>
    private GameSession NewHost()
    {
        var h = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 3 }, GameScenes.Loader);
        h.Host.Log.ErrorOut = null;
        return h;
    }

    public void Dispose()
    {
        // The session goes first, then the static state it may have left: a pending restore or a
        // restore problem would otherwise reach the next test's scene. The folder is deleted last,
        // and an IOException there is swallowed so that cleanup can't fail a test.
        _game.Dispose();
        GameScenes.ForgetManagers();
        GameManager.PendingRestore = null;
        GameManager.RestoreProblem = null;
        LocalizationManager.Reset();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    private string Saved => Checkpoint.PathIn(_config);
    /// <summary>
    /// These are looked up on each use rather than stored, since the session, the scene and the
    /// manager are all replaced during a test.
    /// </summary>
    private GameLog Log => _game.Host.Log;
    private Scene Scene => _game.Host.Scene!;
    private static GameManager Gm => GameManager.instance!;
    /// <summary>
    /// Fails the test on a missing path. Where an object is expected to be gone, the tests call
    /// Scene.Find directly and check for null.
    /// </summary>
    private SceneObject Find(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    /// <summary>A new story in a fresh process, as far as the start of Day1_Mession3, with things done
    /// in the house on the way.</summary>
    private void PlayToThirdMission()
    {
        _game.Load("GameScene");
        _game.Step(2);
        // Each of these steps leaves a different kind of state for the checkpoint to carry:
        // destroyed objects, a door's state, a used fixture, and a pet's position and appetite.
        Find("House/Kitchen/Food1").Destroy();
        Find("House/Kitchen/Food2").Destroy();
        Find("House/LivingRoom/MainDoor/Hinge/Leaf").GetComponent<Door>()!.ChangeDoorState();
        Find("House/Kitchen/NumberCard").GetComponent<WatchThing>()!.alwaysFind = true;
        Gm.smallGubbo!.Owner.Position = new Vector3(-109.5f, -3.2f, -22.5f);
        Gm.smallGubbo!.canEatNum = 1;
        _game.Step(40);
        Gm.ChangeTarget(TargetStage.Day1_Mession2);
        _game.Step(10);
        // Carrying a portion into the next mission.
        Gm.player!.Catched(Find("House/Kitchen/Food3").GetComponent<Catched>()!);
        // ChangeTarget saves before it returns, so the checkpoint is taken here, with Food3 in the
        // player's hand.
        Gm.ChangeTarget(TargetStage.Day1_Mession3);
        _game.Step(2);
    }

    /// <summary>
    /// Restarts on the same folder and returns the new menu's panel. The old session is disposed
    /// and its managers forgotten before the new one is built, so the new scene's managers can take
    /// over. The log is new as well, so error lines counted afterwards come from the restart on.
    /// </summary>
    private MainMenuPanel OpenMenu()
    {
        _game.Dispose();
        GameScenes.ForgetManagers();
        _game = NewHost();
        _game.Load("MenuScene");
        _game.Step(2);
        return Scene.FindComponent<MainMenuPanel>()!;
    }

    /// <summary>
    /// Reads the shown lines of the mission list, starting at child 1 and skipping inactive ones.
    /// The colour is taken along with the text, so a line restored with the right words but the
    /// wrong look still counts as different.
    /// </summary>
    private static (string, Color)[] ListLines(GameManager gm)
    {
        var list = gm.gamePlayPanel!.messionListT!.Owner;
        var lines = new List<(string, Color)>();
        for (int i = 1; i < list.ChildCount; i++)
        {
            var c = list.GetChild(i);
            var l = c.GetComponent<Label>()!;
            if (c.ActiveSelf) lines.Add((l.Text, l.Color));
        }
        return lines.ToArray();
    }

    [Fact]
    public void Continue_puts_the_world_back_as_the_story_left_it_and_starts_the_mission_again()
    {
        PlayToThirdMission();
        var door = Find("House/LivingRoom/MainDoor/Hinge/Leaf").GetComponent<Door>()!;
        // Taken as plain values before the restart, because the manager, pet and door read here go
        // away with their session.
        var before = (Gm.nowDay, Gm.TargetNum, ListLines(Gm), Gm.smallGubbo!.Owner.Position, Gm.smallGubbo.emotion,
            Gm.smallGubbo.canEatNum, door.doorState, door.fullCollider!.Enabled);
        Assert.Equal(TargetStage.Day1_Mession3, Checkpoint.Load(_config, Log)!.Mission);

        var menu = OpenMenu();
        Assert.True(menu.continueBtn!.Owner.ActiveInHierarchy);
        Assert.Equal("3.寻找摄像头，并丢入马桶", menu.continueMission!.Text);
        menu.continueBtn.Click();
        _game.Step(2);

        Assert.Equal("GameScene", Scene.Name);
        Assert.True(Log.Contains("continue", "Day1_Mession3"));
        Assert.Equal(TargetStage.Day1_Mession3, Gm.nowTarget);
        // The door found earlier belongs to the disposed session; the restored one has to be
        // looked up in the new scene.
        door = Find("House/LivingRoom/MainDoor/Hinge/Leaf").GetComponent<Door>()!;
        var pet = Gm.smallGubbo!;
        Assert.Equal(before.Item1, Gm.nowDay);
        Assert.Equal(before.Item2, Gm.TargetNum);
        Assert.Equal(before.Item3, ListLines(Gm));
        // The game has stepped since the restore, so the pet may have shifted slightly; 0.05 units
        // are allowed.
        Assert.True(Vector3.Distance(before.Item4, pet.Owner.Position) < 0.05f, $"pet at {pet.Owner.Position}");
        Assert.Equal((before.Item5, before.Item6), (pet.emotion, pet.canEatNum));
        // The door's state was changed once on the way to the third mission, so it must come back
        // open, with its full collider off.
        Assert.Equal((DoorState.开, false), (door.doorState, door.fullCollider!.Enabled));
        Assert.Null(Scene.Find("House/Kitchen/Food1"));
        Assert.Null(Scene.Find("House/Kitchen/Food2"));
        Assert.True(Find("House/Kitchen/NumberCard").GetComponent<WatchThing>()!.alwaysFind);
        // Still in hand, and thrown back into the kitchen it came from.
        var held = Gm.player!.nowCatched;
        Assert.Equal("Food3", held?.Owner.Name);
        Assert.Equal("CatchT", held!.Owner.Parent?.Name);
        // The item was saved while parented to CatchT, so landing under Kitchen shows that its
        // former parent was restored too.
        Gm.player.ThrowProp();
        Assert.Equal("Kitchen", held.Owner.Parent?.Name);
        Assert.Null(Gm.player.nowCatched);
        // The mission's own remarks start again as on arrival.
        _game.Step(130);
        Assert.Equal("总感觉有什么东西在盯着自己，找一找", Gm.gamePlayPanel!.playerChat!.chatText!.Text);
    }

    [Fact]
    public void Saving_never_touches_the_settings_file_and_replaces_the_checkpoint_whole()
    {
        // Written before the story starts, so that the settings file exists and any later write to
        // it shows in the byte comparison.
        _game.Host.Store.SetInt("voiceSwtich", 0);
        _game.Host.Store.SetString("lang", "zh");
        var settings = File.ReadAllBytes(_game.Host.Store.FilePath);
        PlayToThirdMission();
        Assert.Equal(settings, File.ReadAllBytes(_game.Host.Store.FilePath));
        // Saves go through a temp file, and a finished save must leave none behind.
        Assert.Empty(Directory.GetFiles(_config, "*.tmp"));

        // A reader racing the writer only ever sees a whole checkpoint, the old one or the new one.
        var seen = new HashSet<string>();
        // Shared with the reader thread, hence the volatile read and write. The set needs no lock:
        // the reader alone fills it, and this thread looks at it only after Join.
        bool stop = false;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                // A file that doesn't parse is recorded as broken and a moment without a file as
                // missing, and either one fails the test at the end. Other IOExceptions, such as a
                // clash over opening the file, say nothing about its content and are skipped.
                try { seen.Add(Checkpoint.Parse(File.ReadAllText(Saved), out var p)?.Mission.ToString() ?? "broken: " + p); }
                catch (FileNotFoundException) { seen.Add("missing"); }
                catch (IOException) { }
            }
        });
        reader.Start();
        var cp = Gm.LastCheckpoint!;
        // Shares the world of the real checkpoint and differs in the mission, so the mission name
        // alone tells which write the reader saw.
        var other = new Checkpoint(TargetStage.Day2_Mession4, false, cp.World);
        // Even rounds write the other checkpoint and odd rounds the real one: 75 saves each,
        // ending at i = 149 with the real one.
        for (int i = 0; i < 150; i++) (i % 2 == 0 ? other : cp).Save(_config, Log);
        Volatile.Write(ref stop, true);
        reader.Join();
        // The first argument is the allowed set. Seeing just one of the two missions passes; any
        // third entry fails.
        Assert.Subset(new HashSet<string> { "Day1_Mession3", "Day2_Mession4" }, seen);
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_checkpoint()
    {
        PlayToThirdMission();
        string good = File.ReadAllText(Saved);
        // What a kill half-way through writing leaves: the temp file, partly written.
        string temp = Saved + ".4242.0badf00d.tmp";
        File.WriteAllText(temp, good[..(good.Length / 2)]);
        // Dated five minutes back, like a file left behind by an earlier run rather than one being
        // written now.
        File.SetLastWriteTimeUtc(temp, DateTime.UtcNow.AddMinutes(-5));

        // This one call must both read the intact checkpoint and remove the stale temp file, as
        // nothing else runs before the next check.
        Assert.Equal(TargetStage.Day1_Mession3, Checkpoint.Load(_config, Log)!.Mission);
        // The dead writer's temp file is cleared away.
        Assert.False(File.Exists(temp));
        // Clearing up after a dead writer is routine and must not be logged as an error.
        Assert.DoesNotContain(Log.Lines, l => l.Kind == "error");
        // The next save goes through a temp file of its own.
        Gm.ChangeTarget(TargetStage.Day1_Mession4);
        Assert.Equal(TargetStage.Day1_Mession4, Checkpoint.Load(_config, Log)!.Mission);
    }

    /// <summary>
    /// Rows of a label, used in the failure message, and the file's text. HALF is a marker that the
    /// test replaces with the first half of a real checkpoint. The last row is well-formed and
    /// names a known mission, but dayStart goes with a day's first mission, such as Day2_Mession1,
    /// and not with Day1_Mession3.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "damaged", "{\"format\":1,\"mission\":" },
        { "truncated", "HALF" },
        { "other version", "{\"format\":2,\"mission\":\"Day1_Mession3\",\"dayStart\":false,\"world\":{\"objects\":{},\"destroyed\":[]}}" },
        { "unknown mission", "{\"format\":1,\"mission\":\"Day3_Mession1\",\"dayStart\":false,\"world\":{\"objects\":{},\"destroyed\":[]}}" },
        { "not an object", "[1,2,3]" },
        { "a day opened mid-day", "{\"format\":1,\"mission\":\"Day1_Mession3\",\"dayStart\":true,\"world\":{\"objects\":{},\"destroyed\":[]}}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_checkpoint_that_cannot_be_read_is_set_aside_and_the_menu_offers_no_continue(string kind, string text)
    {
        // The half file is made here because it needs a checkpoint from a game that has been
        // played.
        if (text == "HALF")
        {
            PlayToThirdMission();
            text = File.ReadAllText(Saved);
            text = text[..(text.Length / 2)];
        }
        File.WriteAllText(Saved, text);

        var menu = OpenMenu();

        Assert.False(menu.continueBtn!.Owner.ActiveInHierarchy, kind);
        // Exactly one line: the bad file is reported once, with its path, and not again by later
        // reads.
        var line = Assert.Single(Log.Lines, l => l.Kind == "error");
        Assert.Contains(Saved, line.Text);
        Assert.False(File.Exists(Saved));
        // The file is moved aside with its text unchanged, not rewritten or dropped.
        Assert.Equal(text, File.ReadAllText(Saved + ".bad"));
        // A new story starts at once, without asking.
        menu.startBtn!.Click();
        _game.Step(2);
        Assert.Equal("GameScene", Scene.Name);
        Assert.Equal(TargetStage.Day1_Mession1, Gm.nowTarget);
        Assert.Equal(TargetStage.Day1_Mession1, Checkpoint.Load(_config, Log)!.Mission);
    }

    [Fact]
    public void A_checkpoint_naming_an_object_the_house_lacks_says_so_on_the_menu()
    {
        PlayToThirdMission();
        var json = JsonNode.Parse(File.ReadAllText(Saved))!;
        // The file stays well-formed, so the menu still offers Continue; the unknown object comes
        // to light only when the restore looks for it in the house.
        json["world"]!["objects"]!["House/Attic/Chest"] = new JsonObject { ["active"] = false };
        File.WriteAllText(Saved, json.ToJsonString());

        var menu = OpenMenu();
        Assert.True(menu.continueBtn!.Owner.ActiveInHierarchy);
        menu.continueBtn.Click();
        // Enough steps for the game scene to be tried and the menu to come back, which is why the
        // panel is fetched again below.
        _game.Step(3);

        Assert.Equal("MenuScene", Scene.Name);
        menu = Scene.FindComponent<MainMenuPanel>()!;
        Assert.False(menu.continueBtn!.Owner.ActiveInHierarchy);
        Assert.True(menu.restoreNotice!.Owner.ActiveInHierarchy);
        var line = Assert.Single(Log.Lines, l => l.Kind == "error");
        Assert.Contains(Saved, line.Text);
        Assert.Contains("House/Attic/Chest", line.Text);
        Assert.True(File.Exists(Saved + ".bad"));
        Assert.False(File.Exists(Saved));
    }

    [Fact]
    public void Start_over_a_saved_story_asks_first_and_the_old_checkpoint_goes_only_with_the_new_first_one()
    {
        PlayToThirdMission();
        var menu = OpenMenu();

        menu.startBtn!.Click();
        _game.Step(1);
        Assert.True(menu.confirmDialog!.IsOpen);
        Assert.Equal("MenuScene", Scene.Name);
        menu.confirmDialog.noBtn!.Click();
        _game.Step(1);
        Assert.False(menu.confirmDialog.IsOpen);
        // Answering no must leave the saved story as it was.
        Assert.Equal(TargetStage.Day1_Mession3, Checkpoint.Load(_config, Log)!.Mission);

        menu.startBtn.Click();
        menu.confirmDialog.yesBtn!.Click();
        _game.Step(2);
        Assert.Equal("GameScene", Scene.Name);
        // A new story must not pass through the restore path, which would log a continue line.
        Assert.DoesNotContain(Log.Lines, l => l.Kind == "continue");
        Assert.Equal(TargetStage.Day1_Mession1, Gm.nowTarget);
        Assert.Equal(TargetStage.Day1_Mession1, Checkpoint.Load(_config, Log)!.Mission);
    }

    [Fact]
    public void Retry_asks_this_mission_or_the_whole_story_and_confirms_either()
    {
        PlayToThirdMission();
        var hud = Gm.gamePlayPanel!;
        var panel = Find("HUD/PausePanel").GetComponent<SettingPanel>()!;
        hud.pauseBtn!.Click();
        _game.Step(1);

        // Esc backs out of the choice first, then resumes.
        panel.retryBtn!.Click();
        // Back closes one layer per call: first the retry choice, with the pause panel still up,
        // then the pause panel itself.
        panel.Back();
        Assert.False(panel.retryPanel!.ActiveInHierarchy);
        Assert.True(panel.Owner.ActiveSelf);
        panel.Back();
        Assert.False(panel.Owner.ActiveSelf);
        hud.pauseBtn!.Click();
        _game.Step(1);

        // Whole story, then cancel: nothing happens.
        panel.retryBtn!.Click();
        Assert.True(panel.retryPanel!.ActiveInHierarchy);
        panel.retryStoryBtn!.Click();
        Assert.False(panel.retryPanel.ActiveInHierarchy);
        Assert.True(panel.confirmDialog!.IsOpen);
        panel.confirmDialog.noBtn!.Click();
        // The steps give a wrongly requested reload time to happen; the same panel instance
        // afterwards proves that the scene was not rebuilt.
        _game.Step(2);
        Assert.Equal(TargetStage.Day1_Mession3, Gm.nowTarget);
        Assert.Same(panel, Find("HUD/PausePanel").GetComponent<SettingPanel>());

        // This mission: the game comes back at its start, with the house as it was then.
        panel.retryBtn.Click();
        panel.retryMissionBtn!.Click();
        panel.confirmDialog.yesBtn!.Click();
        _game.Step(2);
        Assert.True(Log.Contains("continue", "Day1_Mession3"));
        Assert.Equal(TargetStage.Day1_Mession3, Gm.nowTarget);
        // The retry was asked for from the pause panel, so the reloaded game must not come back
        // paused.
        Assert.Equal(1f, _game.Host.Time.TimeScale);
        Assert.Null(Scene.Find("House/Kitchen/Food1"));

        // The whole story, confirmed: a new story from the first mission.
        Gm.gamePlayPanel!.pauseBtn!.Click();
        _game.Step(1);
        panel = Find("HUD/PausePanel").GetComponent<SettingPanel>()!;
        panel.retryBtn!.Click();
        panel.retryStoryBtn!.Click();
        panel.confirmDialog!.yesBtn!.Click();
        _game.Step(2);
        Assert.Equal(TargetStage.Day1_Mession1, Gm.nowTarget);
        // Food1 was destroyed before the checkpoint, so its return tells a new story from a
        // restored one.
        Assert.NotNull(Scene.Find("House/Kitchen/Food1"));
        Assert.Equal(TargetStage.Day1_Mession1, Checkpoint.Load(_config, Log)!.Mission);
    }

    [Fact]
    public void A_story_left_at_the_end_of_the_first_day_continues_with_that_night_and_the_second_day()
    {
        _game.Load("GameScene");
        _game.Step(2);
        Gm.ChangeTarget(TargetStage.Day1_Mession6);
        _game.Step(2);
        // Finishes the day's last mission. The day moves on at once, while nowTarget stays at
        // Day1_Mession6 until the night's page is continued.
        Gm.TryDoMession();
        _game.Step(2);
        Assert.Equal(DayStage.第二天, Gm.nowDay);
        Assert.Equal(TargetStage.Day1_Mession6, Gm.nowTarget);
        var saved = Checkpoint.Load(_config, Log)!;
        // The checkpoint is already ahead of the running game: it names the next day's first
        // mission, and DayStart marks that the night's page still has to be shown.
        Assert.Equal((TargetStage.Day2_Mession1, true), (saved.Mission, saved.DayStart));

        var menu = OpenMenu();
        Assert.Equal("1.迎接波利娜", menu.continueMission!.Text);
        menu.continueBtn!.Click();
        _game.Step(2);

        // The night's lines again, under the second day's list; their continue starts the day.
        Assert.True(Gm.plotFade!.Owner.ActiveInHierarchy);
        Assert.Equal("ZZZ...", Gm.plotText!.Text);
        Assert.Equal((DayStage.第二天, TargetStage.Day1_Mession6), (Gm.nowDay, Gm.nowTarget));
        Assert.Equal("1.迎接波利娜", ListLines(Gm)[0].Item1);
        // Lets the night's page play out before its continue button is clicked.
        _game.Step(300);
        Gm.plotContinueBrn!.Click();
        _game.Step(2);
        Assert.Equal(TargetStage.Day2_Mession1, Gm.nowTarget);
        // Continuing the page starts the mission proper and saves again, now with DayStart off, so
        // the night would not be replayed.
        Assert.Equal((TargetStage.Day2_Mession1, false), (Checkpoint.Load(_config, Log)!.Mission, Checkpoint.Load(_config, Log)!.DayStart));
    }

    [Fact]
    public void Caught_with_a_story_saved_the_game_over_retry_asks_before_starting_over()
    {
        PlayToThirdMission();
        var hud = Gm.gamePlayPanel!;
        // Set by hand in place of a real catch, so that the end screen opens as it does for a
        // caught player.
        Gm.player!.isDie = true;
        hud.GameOverShow();
        _game.Step(1);

        hud.gameOverRetryBtn!.Click();
        Assert.True(hud.retryConfirm!.IsOpen);
        hud.retryConfirm.noBtn!.Click();
        _game.Step(2);
        Assert.Equal(TargetStage.Day1_Mession3, Gm.nowTarget);
        Assert.Equal(TargetStage.Day1_Mession3, Checkpoint.Load(_config, Log)!.Mission);

        hud.gameOverRetryBtn.Click();
        hud.retryConfirm.yesBtn!.Click();
        _game.Step(2);
        Assert.Equal(TargetStage.Day1_Mession1, Gm.nowTarget);
        Assert.Equal(1f, _game.Host.Time.TimeScale);
    }

    [Fact]
    public void Pets_already_in_the_game_room_when_it_is_their_mission_stay_there_without_finishing_it()
    {
        _game.Load("GameScene");
        _game.Step(2);
        // The pets are placed during the mission before, so that their arrival can't count towards
        // Day2_Mession3.
        Gm.ChangeTarget(TargetStage.Day2_Mession2);
        var floor = Gm.gameRoomPlane!;
        var spot = floor.Owner.Position;
        // One unit to either side of the floor's centre and half a unit above it; the steps that
        // follow let both settle and be registered.
        Gm.smallGubbo!.Owner.Position = spot + new Vector3(-1, 0.5f, 0);
        Gm.zarodovav!.Owner.Position = spot + new Vector3(1, 0.5f, 0);
        _game.Step(120);
        Assert.Equal(2, floor.gubbosOnPlane.Count);
        Gm.ChangeTarget(TargetStage.Day2_Mession3);
        _game.Step(2);

        var menu = OpenMenu();
        menu.continueBtn!.Click();
        // Long enough for the restored pets to register on the floor again, and for the mission to
        // finish wrongly if that alone were counted.
        _game.Step(30);

        // As in play: both are in the room, and the mission waits for one of them to be put in again.
        Assert.Equal(TargetStage.Day2_Mession3, Gm.nowTarget);
        Assert.Equal(1, Gm.TargetNum);
        Assert.Equal(2, Gm.gameRoomPlane!.gubbosOnPlane.Count);
    }
}
