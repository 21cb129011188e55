/*
 * Moves the story from mission to mission and from day to day. TryDoMession counts reports down in
 * TargetNum; the last one starts a day change or opens a plot page, whose continue button leads
 * through ContinueStory to ChangeTarget. ChangeTarget asks for a checkpoint, sets the house up for
 * the new mission, and only then updates nowTarget and the HUD. Delayed actions read nowTarget
 * again when they fire, because the mission that scheduled them may be over by then.
 */
using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

// Days, missions and completion reports.
public partial class GameManager
{
    /// <summary>
    /// The checkpoint call comes before DayChange touches the scene, and nowDay is set last, so
    /// whatever DayChange runs still sees the previous day.
    /// </summary>
    public void ChangeDay(DayStage nextStage)
    {
        if (nextStage is >= DayStage.第一天 and <= DayStage.最终阶段)
            SaveCheckpoint(MissionsOf(nextStage).First, dayStart: true);
        // While this is set, ChangeTarget skips its own checkpoint, which would otherwise follow
        // the day-start one. The finally clears it even if DayChange throws.
        _inDayChange = true;
        try { DayChange(nextStage); }
        finally { _inDayChange = false; }
        nowDay = nextStage;
        Log.Event("day", nextStage.ToString());
    }

    private void DayChange(DayStage nextStage)
    {
        switch (nextStage)
        {
            case DayStage.第一天:
                gamePlayPanel?.LoadMession(NamesOf(TargetStage.Day1_Mession1, TargetStage.Day1_Mession6));
                ChangeTarget(TargetStage.Day1_Mession1);
                Scene.AmbientIntensity = 1.85f;
                break;
            case DayStage.第二天:
                gamePlayPanel?.LoadMession(NamesOf(TargetStage.Day2_Mession1, TargetStage.Day2_Mession5));
                // Coming from Day1_Mession6, nowTarget has not moved yet, so this page shows that
                // mission's closing lines. Day2_Mession1 starts only once continue is pressed;
                // _inDayChange is false again by then, so that step saves a checkpoint too.
                StartSequence(ShowPlot());
                Scene.AmbientIntensity = 1.85f;
                break;
            case DayStage.最终阶段:
                gamePlayPanel?.LoadMession(NamesOf(TargetStage.Final_Mession1, TargetStage.Final_Mession2));
                ChangeTarget(TargetStage.Final_Mession1);
                Scene.AmbientIntensity = 1.0f;
                break;
        }
    }

    /// <summary>
    /// Both ends are included and the enum values must be consecutive: Day2_Mession1 to
    /// Day2_Mession5 is 7 to 11, five names. A stage without an entry in messionNameDic throws.
    /// </summary>
    private List<string> NamesOf(TargetStage first, TargetStage last)
    {
        var names = new List<string>();
        for (var s = first; s <= last; s++) names.Add(messionNameDic[s]);
        return names;
    }

    public void ChangeTarget(TargetStage nextStage)
    {
        if (!_inDayChange) SaveCheckpoint(nextStage, dayStart: false);
        var panel = gamePlayPanel;
        // nowTarget is still the mission being left. 无 means none was running, so there is nothing
        // to tick off and no completion hint to open.
        if (nowTarget != TargetStage.无) panel?.MessionComplete(messionNameDic[nowTarget]);

        if (!WaitsAtTheDoor(nextStage)) StopUnansweredBell();
        // Runs while nowTarget still holds the old mission, so an effect that depends on the new
        // value has to be delayed, as the remarks and the takeout are.
        ApplyStageEffects(nextStage);

        if (nowTarget != TargetStage.无 && panel != null) panel.completeHint?.OpenHint();
        nowTarget = nextStage;
        Log.Event("mission", nextStage.ToString());

        if (panel == null) return;
        if (nextStage != TargetStage.GameOver && panel.messionListT != null &&
            messionNameDic.TryGetValue(nextStage, out var name))
        {
            var list = panel.messionListT.Owner;
            for (int i = 0; i < list.ChildCount; i++)
            {
                var label = list.GetChild(i).GetComponent<Label>();
                // The entry is found by its displayed name, so the list labels must carry exactly
                // the texts of messionNameDic.
                if (label != null && label.Text == name) label.Color = Color.White;
            }
        }
        if (panel.playerChat?.chatText != null) panel.playerChat.chatText.Text = "";
        panel.MessionListOn();
    }

    /// <summary>
    /// TargetNum is the number of reports TryDoMession needs before the mission ends. In
    /// Day2_Mession2 it equals both creatures' canEatNum together, 3 + 3 = 6, so these numbers have
    /// to change together.
    /// </summary>
    private void ApplyStageEffects(TargetStage stage)
    {
        var pet = smallGubbo;
        var second = zarodovav;
        switch (stage)
        {
            case TargetStage.Day1_Mession1:
                pet?.ChangeEmotion(EmotionState.饿);
                ScheduleRemarks(stage);
                if (pet != null) pet.canEatNum = 4;
                TargetNum = 4;
                break;
            case TargetStage.Day1_Mession2:
                pet?.ResetChat();
                pet?.ChangeEmotion(EmotionState.困);
                ScheduleRemarks(stage);
                TargetNum = 1;
                break;
            case TargetStage.Day1_Mession3:
                pet?.ChangeEmotion(EmotionState.睡);
                if (pet != null) pet.haveFirstHit = false;
                ScheduleRemarks(stage);
                TargetNum = 2;
                break;
            case TargetStage.Day1_Mession4:
                ScheduleRemarks(stage);
                TargetNum = 3;
                break;
            case TargetStage.Day1_Mession5:
                ScheduleRemarks(stage);
                gamePlayPanel?.pizzaHintTitle?.SetActive(true);
                // Nothing here cancels this call when the mission ends within the five seconds, so
                // DeliveryOfTakeout checks nowTarget itself.
                Invoke(nameof(DeliveryOfTakeout), 5f);
                TargetNum = 4;
                break;
            case TargetStage.Day1_Mession6:
                ScheduleRemarks(stage);
                pizzaTakeOut?.SetActive(false);
                TargetNum = 1;
                break;
            case TargetStage.Day2_Mession1:
                ScheduleRemarks(stage);
                SecoundDay();
                zarodovavTakeOut?.SetActive(true);
                if (AudioManager.instance.Exists()) AudioManager.instance.DoorSoundOn();
                TargetNum = 1;
                break;
            case TargetStage.Day2_Mession2:
                ScheduleRemarks(stage);
                ShowZarodovav();
                zarodovavTakeOut?.SetActive(false);
                pet?.ChangeEmotion(EmotionState.饿);
                if (pet != null) pet.canEatNum = 3;
                second?.ChangeEmotion(EmotionState.饿);
                if (second != null) second.canEatNum = 3;
                TargetNum = 6;
                break;
            case TargetStage.Day2_Mession3:
                ScheduleRemarks(stage);
                LetPlay(pet);
                LetPlay(second);
                TargetNum = 1;
                break;
            case TargetStage.Day2_Mession4:
                ScheduleRemarks(stage);
                TargetNum = 4;
                break;
            case TargetStage.Day2_Mession5:
                ScheduleRemarks(stage);
                GotoFishing?.SetActive(true);
                TargetNum = 1;
                break;
            case TargetStage.Final_Mession1:
                ScheduleRemarks(stage);
                adultGubbo?.ChangeEmotion(AdultEmotion.疼);
                GotoFishing?.SetActive(false);
                if (AnimManager.instance.Exists()) AnimManager.instance.Anim1Init();
                TargetNum = 1;
                break;
            case TargetStage.Final_Mession2:
                ScheduleRemarks(stage);
                adultGubbo?.ChangeEmotion(AdultEmotion.饿);
                TargetNum = 2;
                break;
            case TargetStage.GameOver:
                adultGubbo?.ChangeEmotion(AdultEmotion.无);
                if (AnimManager.instance.Exists()) AnimManager.instance.Anim2Init();
                break;
        }
    }

    private static void LetPlay(gubbo? pet)
    {
        if (pet == null) return;
        pet.ChangeEmotion(EmotionState.无);
        pet.chatBox?.OpenChatBox(LocalizationManager.Zh("say.pet.play"));
        pet.canEatNum = 0;
    }

    /// <summary>
    /// Called before nowTarget changes; each remark compares it only when its delay is up, so
    /// remarks of a mission already left stay silent. Day1_Mession4, for example, has remarks at 2,
    /// 5 and 8 seconds.
    /// </summary>
    private void ScheduleRemarks(TargetStage stage)
    {
        var remarks = MissionTables.Remarks;
        for (int i = 0; i < remarks.Length; i++)
        {
            if (remarks[i].Stage != stage) continue;
            string text = remarks[i].Text;
            LagFunction(() =>
            {
                if (nowTarget == stage) gamePlayPanel?.playerChat?.OpenChatBox(text);
            }, remarks[i].Delay);
        }
    }

    public void TryDoMession()
    {
        // The bandage is what heals the grown pet: no other report (a hint, a stray one) may finish
        // the mission while it still hurts, or its closing lines would come with nothing to go on to.
        if (TargetNum <= 1 && !GoalReached())
        {
            // Returning before the decrement keeps the count at 1, so a report after the healing
            // can still finish the mission.
            Log.Event("report", $"{nowTarget} left={TargetNum} until the grown pet is healed");
            return;
        }
        int before = TargetNum;
        TargetNum--;
        Log.Event("report", $"{nowTarget} left={TargetNum}");
        // Only the step from 1 to 0 finishes a mission. Further reports while the plot page is
        // open take the count to -1 and below, and cannot finish it twice.
        if (before != 1) return;
        // This day change goes straight into Final_Mession1, without a plot page in between.
        if (nowTarget == TargetStage.Day2_Mession5) ChangeDay(DayStage.最终阶段);
        else if (nowTarget == TargetStage.Day1_Mession6) ChangeDay(DayStage.第二天);
        else StartSequence(ShowPlot());
    }

    /// <summary>
    /// Only Final_Mession1 has a condition beyond the count, and a missing grown pet counts as
    /// healed so that the story cannot get stuck.
    /// </summary>
    private bool GoalReached() =>
        nowTarget != TargetStage.Final_Mession1 || !adultGubbo.Exists() || adultGubbo.nowEmotion != AdultEmotion.疼;

    /// <summary>After a plot has been read: the end screen, the remarks while the grown pet hurts, or the next mission.</summary>
    private void ContinueStory()
    {
        // Checked first because the caught page shares the continue button, and reading it must
        // not advance the story.
        if (player != null && player.isDie)
        {
            gamePlayPanel?.GameOverShow();
        }
        else if (nowTarget == TargetStage.Final_Mession1)
        {
            if (adultGubbo != null && adultGubbo.nowEmotion == AdultEmotion.疼) Anim1CompleteChat();
            else ChangeTarget(TargetStage.Final_Mession2);
        }
        else if (nowTarget == TargetStage.GameOver)
        {
            // The story is over: nothing is left to continue.
            Checkpoint.Clear(Host.Store.Directory, Log);
            LastCheckpoint = null;
            gamePlayPanel?.GameOverShow();
        }
        else
        {
            // Also crosses from Day1_Mession6 (6) to Day2_Mession1 (7), and from Final_Mession2
            // (13) to GameOver (14).
            ChangeTarget(nowTarget + 1);
        }
    }

    public void SecoundDay()
    {
        var pet = smallGubbo;
        if (pet == null) return;
        pet.ChangeEmotion(EmotionState.无);
        pet.OpenEye();
        // The mark's local position becomes the pet's local position, so the two match in the
        // world only if their parents share the same frame.
        if (secondDayPetSpot != null) pet.Owner.SetLocalPose(secondDayPetSpot.LocalPosition, Quaternion.Identity);
        pet.ColliderSwtich(true);
        pet.FreezeSwtich(true);
    }

    public void ShowZarodovav() => zarodovavBox?.SetActive(true);

    public void DeliveryOfTakeout()
    {
        // If the mission ended early, the box stays hidden, but the title still changes and the
        // bell still rings.
        if (nowTarget == TargetStage.Day1_Mession5) pizzaTakeOut?.SetActive(true);
        var title = gamePlayPanel?.pizzaHintTitle?.GetComponentInChildren<Label>();
        if (title != null) title.Text = LocalizationManager.Zh("takeout.arrived");
        var audio = AudioManager.instance;
        if (!audio.Exists()) return;
        audio.DoorSoundOn();
        // Too late for its mission, nothing waits at the door to answer it: it rings once.
        if (nowTarget != TargetStage.Day1_Mession5)
        {
            // A missing clip or one of length 0 falls back to two seconds.
            float ring = audio.doorSource?.Clip?.Length ?? 0f;
            // The stage is read again when the ring ends, since Day2_Mession1 may have started its
            // own bell meanwhile.
            LagFunction(() => { if (!WaitsAtTheDoor(nowTarget)) StopUnansweredBell(); }, ring > 0f ? ring : 2f);
        }
    }

    /// <summary>The missions whose delivery is answered at the door, which stops the bell.</summary>
    private static bool WaitsAtTheDoor(TargetStage stage) =>
        stage is TargetStage.Day1_Mession5 or TargetStage.Day2_Mession1;

    // The bell loops until its delivery is taken; a mission finished another way (its hint) left it
    // ringing for the rest of the game.
    private static void StopUnansweredBell()
    {
        var audio = AudioManager.instance;
        if (audio.Exists() && audio.doorSource.Exists() && audio.doorSource.IsPlaying) audio.DoorSoundOff();
    }
}
