using System.Collections;
using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The grown second pet: patrols a loop of four waypoints with tweens and catches the player
/// who walks into its trigger volume.</summary>
public class zarodovav_Adlut : Component
{
    /// <summary>The loop always has this many legs; further list entries are ignored.</summary>
    public const int PatrolLength = 4;
    public static string CaughtText => LocalizationManager.Zh("plot.caught");

    public List<SceneObject> moveTrans = new();
    public List<float> moveTimes = new();
    public float rotTime;
    public int moveIndex;

    // Reused by every leg so the patrol allocates nothing while it walks.
    private readonly WaitSeconds _travelWait = new(0f);
    private readonly WaitSeconds _turnWait = new(0f);

    public override void OnValidate(List<string> errors)
    {
        if (moveTrans.Count < PatrolLength)
            errors.Add($"zarodovav_Adlut.moveTrans needs at least {PatrolLength} waypoints, has {moveTrans.Count}");
        else
            for (int i = 0; i < PatrolLength; i++)
                if (moveTrans[i] == null) errors.Add($"zarodovav_Adlut.moveTrans[{i}] is empty");
        if (moveTimes.Count < PatrolLength)
            errors.Add($"zarodovav_Adlut.moveTimes needs at least {PatrolLength} travel times, has {moveTimes.Count}");
    }

    protected override void Start()
    {
        moveIndex = 0;
        // Scenes built in code skip the loader's checks; a short list then means no patrol, not a fault mid-game.
        var errors = new List<string>();
        OnValidate(errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Log.Error($"{this}: {e}");
            return;
        }
        StartSequence(Move(0));
    }

    private IEnumerator Move(int moveIndex)
    {
        float travel = moveTimes[moveIndex];
        Scene.Tweens.MoveTo(Owner, moveTrans[moveIndex].Position, travel);
        _travelWait.Seconds = travel;
        yield return _travelWait;

        var e = Owner.LocalEulerAngles;
        Scene.Tweens.RotateLocalTo(Owner, new Vector3(e.X, e.Y + 90f, e.Z), rotTime);
        _turnWait.Seconds = rotTime;
        yield return _turnWait;

        int next = moveIndex + 1;
        if (next == PatrolLength) next = 0;
        StartSequence(Move(next));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.Owner.GetComponent<Player>();
        if (entering == null || entering.isDie) return;
        var gm = GameManager.instance;
        // While a story page or a cutscene is on screen the player cannot run, and the catch would take
        // the page's step with it.
        if (!gm.Exists() || gm.inAnim || gm.StoryPageOpen) return;
        if (gm.player != null) gm.player.isDie = true;
        Log.Event("caught", LocalizationManager.ShownText(CaughtText));
        gm.StartSequence(gm.ShowCaughtPlot(new List<string> { CaughtText }));
    }
}
