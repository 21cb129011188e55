namespace Gubbo.Platform;

/// <summary>The one game clock: frame delta, time scale, scaled time and the fixed physics step.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    /// <summary>Longest frame the game will simulate; a longer stall is cut so it cannot spiral.</summary>
    public const float MaxFrameDelta = 1f / 3f;
    public const int MaxStepsPerFrame = 8;

    private float _accumulator;

    /// <summary>0 freezes every wait, tween and physics step.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float SceneTime { get; private set; }
    /// <summary>Unscaled seconds since the host started.</summary>
    public float RealTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaxFrameDelta) unscaledDelta = MaxFrameDelta;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        SceneTime += DeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
        _accumulator += DeltaTime;
    }

    /// <summary>How many fixed steps this frame runs (0..<see cref="MaxStepsPerFrame"/>).</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        while (_accumulator >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > FixedStep) _accumulator = 0f;
        return steps;
    }

    /// <summary>How many fixed steps the frame <paramref name="framesAhead"/> from now will run if every frame
    /// until then lasts <paramref name="unscaledDelta"/> (1 = the coming frame). Changes nothing.</summary>
    public int PredictFixedSteps(float unscaledDelta, int framesAhead)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaxFrameDelta) unscaledDelta = MaxFrameDelta;
        float acc = _accumulator;
        int steps = 0;
        for (int f = 0; f < framesAhead; f++)
        {
            acc += unscaledDelta * TimeScale;
            steps = 0;
            while (acc >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
            {
                acc -= FixedStep;
                steps++;
            }
            if (steps == MaxStepsPerFrame && acc > FixedStep) acc = 0f;
        }
        return steps;
    }

    internal void ResetScene()
    {
        SceneTime = 0f;
        _accumulator = 0f;
    }
}
