using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>One eye of a pet: two lids that close, open and blink with rotation tweens.</summary>
public class Eye : Component
{
    public EyeState eyeState;
    public SceneObject? eyelid1;
    public SceneObject? eyelid2;
    public Vector3 eyelid1CloseRot;
    public Vector3 eyelid1OpenRot;
    public Vector3 eyelid2CloseRot;
    public Vector3 eyelid2OpenRot;
    public float openTime;
    public float closeTime;
    public float winkTime;

    // The delayed second half of a blink; a countdown rather than Invoke keeps blinking allocation-free.
    private float _blinkOpenIn;

    public void CloseEye()
    {
        if (eyeState != EyeState.睁眼) return;
        TurnLids(eyelid1CloseRot, eyelid2CloseRot, closeTime);
        eyeState = EyeState.闭眼;
    }

    public void OpenEye()
    {
        if (eyeState != EyeState.闭眼) return;
        TurnLids(eyelid1OpenRot, eyelid2OpenRot, openTime);
        eyeState = EyeState.睁眼;
    }

    /// <summary>Closes and reopens the lids over <see cref="winkTime"/>; the eye counts as open throughout.</summary>
    public void BlinkAnim()
    {
        if (eyeState != EyeState.睁眼) return;
        TurnLids(eyelid1CloseRot, eyelid2CloseRot, winkTime * 0.5f);
        _blinkOpenIn = winkTime * 0.5f;
        if (_blinkOpenIn <= 0f) BlinkOpen();
    }

    protected override void Update()
    {
        if (_blinkOpenIn <= 0f) return;
        _blinkOpenIn -= Time.DeltaTime;
        if (_blinkOpenIn <= 1e-5f)
        {
            _blinkOpenIn = 0f;
            BlinkOpen();
        }
    }

    // Like any delayed call, a pending reopening is dropped when the eye is hidden.
    protected override void OnDisable() => _blinkOpenIn = 0f;

    /// <summary>The lids stand where the eye's state puts them, with no blink pending (a restored checkpoint).</summary>
    internal void Settle()
    {
        _blinkOpenIn = 0f;
        bool shut = eyeState == EyeState.闭眼;
        if (eyelid1 != null) eyelid1.LocalEulerAngles = shut ? eyelid1CloseRot : eyelid1OpenRot;
        if (eyelid2 != null) eyelid2.LocalEulerAngles = shut ? eyelid2CloseRot : eyelid2OpenRot;
    }

    private void BlinkOpen() => TurnLids(eyelid1OpenRot, eyelid2OpenRot, winkTime * 0.5f);

    private void TurnLids(Vector3 rot1, Vector3 rot2, float duration)
    {
        if (eyelid1 != null) Scene.Tweens.RotateLocalTo(eyelid1, rot1, duration);
        if (eyelid2 != null) Scene.Tweens.RotateLocalTo(eyelid2, rot2, duration);
    }
}
