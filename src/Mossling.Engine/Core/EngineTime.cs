namespace Mossling.Engine;

/// <summary>
/// Per-engine time. Kept in whole microseconds so that stepping by 0.1 s ten times lands
/// exactly on 1 s and waits due "now" run now rather than one frame late.
/// </summary>
public sealed class EngineTime
{
    public const long TicksPerSecond = 1_000_000;

    /// <summary>The physics step: 0.02 s.</summary>
    public const long FixedStepTicks = 20_000;

    private long scaledTicks;
    private long unscaledTicks;
    private long levelLoadTicks;
    private long deltaTicks;
    private long unscaledDeltaTicks;
    private long fixedTicks;
    private bool inFixedStep;

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    public static float ToSeconds(long ticks) => (float)(ticks / (double)TicksPerSecond);

    /// <summary>Multiplier of game time; 0 pauses scaled waits, tweens and physics.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of the current frame (the physics step inside a fixed update).</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : ToSeconds(deltaTicks);

    public float UnscaledDeltaTime => ToSeconds(unscaledDeltaTicks);

    public float FixedDeltaTime => ToSeconds(FixedStepTicks);

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time => ToSeconds(scaledTicks);

    /// <summary>Real seconds since the engine started, unaffected by the time scale.</summary>
    public float RealtimeSinceStartup => ToSeconds(unscaledTicks);

    /// <summary>Scaled seconds since the last single-mode scene load.</summary>
    public float TimeSinceLevelLoad => ToSeconds(scaledTicks - levelLoadTicks);

    public int FrameCount { get; private set; }

    public long ScaledTicks => scaledTicks;

    public long UnscaledTicks => unscaledTicks;

    /// <summary>Scaled time reached by the physics steps so far.</summary>
    public long FixedTicks => fixedTicks;

    public bool InFixedStep => inFixedStep;

    internal void BeginFrame(long realDeltaTicks)
    {
        if (realDeltaTicks < 0)
        {
            realDeltaTicks = 0;
        }
        FrameCount++;
        unscaledDeltaTicks = realDeltaTicks;
        unscaledTicks += realDeltaTicks;
        float scale = TimeScale < 0f ? 0f : TimeScale;
        deltaTicks = scale == 1f ? realDeltaTicks : (long)Math.Round(realDeltaTicks * (double)scale);
        scaledTicks += deltaTicks;
    }

    /// <summary>True while another physics step fits into the scaled time of this frame.</summary>
    internal bool TryBeginFixedStep()
    {
        if (fixedTicks + FixedStepTicks > scaledTicks)
        {
            return false;
        }
        fixedTicks += FixedStepTicks;
        inFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => inFixedStep = false;

    internal void MarkLevelLoaded() => levelLoadTicks = scaledTicks;
}
