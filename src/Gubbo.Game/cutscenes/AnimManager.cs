using System.Collections;
using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Switches from the player's view into a cutscene and back: fades the overlay, hides the HUD,
/// swaps the actors, plays the cutscene's animation and afterwards hands the story back with a plot.</summary>
public class AnimManager : Component
{
    public static AnimManager? instance;
    public SceneObject? playerCamera;
    public KeyframePlayer? anim1;
    public KeyframePlayer? anim2;
    public SceneObject? zarodovav;
    public SceneObject? gubbo;
    public SceneObject? gubbo_Adlut;
    public SceneObject? zarodovav_Adlut;
    public Image? Fade;
    public List<SceneObject> afterAnim1CloseObjs = new();
    public List<SceneObject> afterAnim1OpenObjs = new();

    /// <summary>Where cutscene 1 leaves the player: in front of the grown creatures.</summary>
    [Required] public SceneObject? afterAnim1Point;

    /// <summary>True while a cutscene's animation plays; this is the part a player may skip.</summary>
    public bool IsPlayingCutscene => IsPlaying(anim1) || IsPlaying(anim2);

    protected override void Awake()
    {
        if (instance.Exists() && instance != this)
        {
            Log.Error("双重管理器");
            Owner.Destroy();
            return;
        }
        instance = this;
    }

    public void Anim1Init() => StartSequence(AnimInit(anim1, zarodovav, gubbo));

    public void Anim2Init() => StartSequence(AnimInit(anim2, zarodovav_Adlut, gubbo_Adlut));

    public void Anim1Complete() => StartSequence(Anim1CompleteSequence());

    public void Anim2Complete() => StartSequence(Anim2CompleteSequence());

    /// <summary>Runs the rest of the playing cutscene at once; its remaining events still fire, in order,
    /// so the story goes on exactly as if it had been watched.</summary>
    public void SkipCutscene()
    {
        if (IsPlaying(anim1)) anim1!.FinishNow();
        else if (IsPlaying(anim2)) anim2!.FinishNow();
    }

    private static bool IsPlaying(KeyframePlayer? anim) => anim.Exists() && anim.IsPlaying;

    private IEnumerator AnimInit(KeyframePlayer? anim, SceneObject? actorA, SceneObject? actorB)
    {
        var gm = GameManager.instance;
        Log.Event("cutscene", anim?.Owner.Name ?? "?");
        if (gm.Exists()) gm.CanvasOff();
        FadeOverlay(1f, 0.7f);
        if (gm.Exists()) gm.inAnim = true;
        yield return new WaitSeconds(0.8f);

        playerCamera?.SetActive(false);
        anim?.Owner.SetActive(true);
        actorA?.SetActive(false);
        actorB?.SetActive(false);
        yield return new WaitSeconds(0.2f);

        if (Fade != null) Scene.Tweens.FadeTo(Fade, 0f, 0.3f);
        yield return new WaitSeconds(0.3f);

        anim?.Play();
    }

    private IEnumerator Anim1CompleteSequence()
    {
        FadeOverlay(1f, 0.3f);
        yield return new WaitSeconds(0.4f);

        anim1?.Owner.SetActive(false);
        gubbo_Adlut?.SetActive(true);
        zarodovav_Adlut?.SetActive(true);
        for (int i = 0; i < afterAnim1CloseObjs.Count; i++) afterAnim1CloseObjs[i]?.SetActive(false);
        for (int i = 0; i < afterAnim1OpenObjs.Count; i++) afterAnim1OpenObjs[i]?.SetActive(true);
        playerCamera?.SetActive(true);
        var gm = GameManager.instance;
        if (gm.Exists())
        {
            if (gm.player != null && afterAnim1Point != null)
                gm.player.Owner.SetLocalPose(afterAnim1Point.LocalPosition, afterAnim1Point.LocalRotation);
            if (!gm.completeTextDic.TryGetValue(TargetStage.Day2_Mession5, out var lines)) lines = new List<string>();
            StartSequence(gm.ShowPlot(lines));
        }
        // The overlay stays opaque until the plot panel has faded in over it.
        yield return new WaitSeconds(0.5f);

        Fade?.Owner.SetActive(false);
        if (gm.Exists())
        {
            gm.inAnim = false;
            gm.CanvasOn();
        }
    }

    private IEnumerator Anim2CompleteSequence()
    {
        FadeOverlay(1f, 0.3f);
        yield return new WaitSeconds(0.4f);

        // The game ends on the plot: overlay and inAnim stay as they are.
        anim2?.Owner.SetActive(false);
        playerCamera?.SetActive(true);
        var gm = GameManager.instance;
        if (gm.Exists())
        {
            gm.CanvasOn();
            gm.StartSequence(gm.ShowPlot());
        }
    }

    private void FadeOverlay(float alpha, float duration)
    {
        if (Fade == null) return;
        // A hidden overlay keeps the opacity it was left at (opaque after cutscene 1); fade in from clear.
        if (!Fade.Owner.ActiveSelf) Fade.Alpha = 0f;
        Fade.Owner.SetActive(true);
        Scene.Tweens.FadeTo(Fade, alpha, duration);
    }
}
