using Gubbo.Platform;

namespace Gubbo.Game;

// Checkpoints: saved when a mission or a day starts, put back by Continue and by retrying a mission.
public partial class GameManager
{
    /// <summary>The checkpoint the next game scene puts back instead of starting a new story; set by the
    /// menu's Continue and by retrying a mission, taken by the next manager.</summary>
    public static Checkpoint? PendingRestore;
    /// <summary>Why the last checkpoint asked for could not be put back; the menu says so once.</summary>
    public static string? RestoreProblem;

    private WorldSnapshot? _world;
    private Checkpoint? _restoreFrom;
    private bool _inDayChange;

    /// <summary>How the house differs from the fresh one, for the checkpoint benchmark.</summary>
    internal WorldSnapshot? World => _world;

    /// <summary>The checkpoint of the mission being played (null before the first is saved).</summary>
    public Checkpoint? LastCheckpoint { get; private set; }

    /// <summary>True while a checkpoint is being put back: showing an object again does not replay
    /// what showing it once set off.</summary>
    public bool IsRestoring { get; private set; }

    private void TakePendingRestore()
    {
        _restoreFrom = PendingRestore;
        PendingRestore = null;
    }

    /// <summary>Runs once the house is set up, before anything moves: the new story, or the checkpoint.</summary>
    private void BeginStory()
    {
        if (!IsAlive) return;
        _world = new WorldSnapshot(Scene, TransientPanels());
        var cp = _restoreFrom;
        _restoreFrom = null;
        if (cp == null) ChangeDay(DayStage.第一天);
        else Restore(cp);
    }

    // Panels that a checkpoint leaves closed and lists that the restore rebuilds.
    private IEnumerable<SceneObject?> TransientPanels()
    {
        yield return plotFade?.Owner;
        var hud = gamePlayPanel;
        if (hud != null)
        {
            yield return hud.fade?.Owner;
            yield return hud.hintPanel;
            yield return hud.pausePanel;
            yield return hud.GameOverPanel;
            yield return hud.retryConfirm?.Owner;
            yield return hud.completeHint?.Owner;
            yield return hud.messionListT?.Owner;
        }
        if (AnimManager.instance.Exists()) yield return AnimManager.instance.Fade?.Owner;
    }

    private void SaveCheckpoint(TargetStage mission, bool dayStart)
    {
        if (_world == null || !Checkpoint.IsMission(mission)) return;
        var cp = new Checkpoint(mission, dayStart, _world.Take());
        LastCheckpoint = cp;
        cp.Save(Host.Store.Directory, Log);
        Log.Event("checkpoint", mission.ToString());
    }

    /// <summary>Puts <paramref name="cp"/> back and starts its mission the way the story reached it.
    /// A checkpoint that does not fit this house is set aside and the menu says so.</summary>
    private void Restore(Checkpoint cp)
    {
        var problem = _world!.Check(cp.World);
        var mission = cp.Mission;
        var day = DayOf(mission);
        var (first, last) = MissionsOf(day);
        if (problem == null && !cp.DayStart)
        {
            // As the day's opening left the list, with the missions before the last one ticked off;
            // whether it is folded is the world's to say.
            gamePlayPanel?.LoadMession(NamesOf(first, last));
            for (var s = first; s < mission - 1; s++) gamePlayPanel?.MessionComplete(messionNameDic[s]);
        }
        if (problem == null)
        {
            IsRestoring = true;
            try { _world.Apply(cp.World); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or InvalidCastException or ArgumentException)
            {
                problem = $"damaged ({ex.Message})";
            }
            finally { IsRestoring = false; }
        }
        if (problem != null)
        {
            RestoreProblem = problem;
            if (cp.FromFile) Checkpoint.SetAside(Host.Store.Directory, Log, problem);
            else Log.Error($"checkpoint of {cp.Mission} {problem}");
            Host.LoadScene("MenuScene");
            return;
        }

        Log.Event("continue", mission.ToString());
        nowTarget = mission - 1;
        nowDay = nowTarget == TargetStage.无 ? 0 : DayOf(nowTarget);
        if (cp.DayStart)
        {
            ChangeDay(day);
            return;
        }
        Scene.AmbientIntensity = AmbientOf(day);
        nowDay = day;
        ChangeTarget(mission);
    }

    /// <summary>Retry from the pause panel: this mission again from its checkpoint.</summary>
    public void RetryMission()
    {
        PendingRestore = LastCheckpoint;
        Host.LoadScene("GameScene");
    }

    public static DayStage DayOf(TargetStage s) =>
        s <= TargetStage.Day1_Mession6 ? DayStage.第一天 : s <= TargetStage.Day2_Mession5 ? DayStage.第二天 : DayStage.最终阶段;

    internal static (TargetStage First, TargetStage Last) MissionsOf(DayStage day) => day switch
    {
        DayStage.第一天 => (TargetStage.Day1_Mession1, TargetStage.Day1_Mession6),
        DayStage.第二天 => (TargetStage.Day2_Mession1, TargetStage.Day2_Mession5),
        _ => (TargetStage.Final_Mession1, TargetStage.Final_Mession2),
    };

    private static float AmbientOf(DayStage day) => day == DayStage.最终阶段 ? 1.0f : 1.85f;
}
