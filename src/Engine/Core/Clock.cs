namespace Engine;

/// <summary>
/// The one game clock. Only the frame loop advances it (from the host's real timer or from
/// <see cref="EngineLoop.Step"/>); nothing else in the engine reads the system time.
/// </summary>
public static class Clock
{
    /// <summary>Length of a physics step in scaled seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Factor from unscaled to scaled time; 0 stops scaled time.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the loop started (the start of the current frame or physics step).</summary>
    public static float Time => (float)TimeAsDouble;

    /// <summary>
    /// <see cref="Time"/> at full precision. The clocks add up in double so that a long run (days of frames)
    /// neither drifts nor stalls the physics steps; the float views are for game code.
    /// </summary>
    public static double TimeAsDouble { get; private set; }

    /// <summary>Scaled step of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Unscaled seconds since the loop started.</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary><see cref="UnscaledTime"/> at full precision.</summary>
    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Unscaled step of this frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>Frames begun since the loop started; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public static bool InFixedStep { get; private set; }

    /// <summary>Unscaled seconds since start, including time inside the current frame.</summary>
    public static double RealtimeSinceStartup => realtimeSource?.Invoke() ?? UnscaledTimeAsDouble;

    private static float timeScale = 1f;
    private static float deltaTime;
    private static double frameStartTime;
    private static double fixedTime;
    private static Func<double>? realtimeSource;

    internal static void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0f || float.IsNaN(unscaledDt))
        {
            unscaledDt = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        UnscaledTimeAsDouble += unscaledDt;
        deltaTime = unscaledDt * timeScale;
        frameStartTime += deltaTime;
        TimeAsDouble = frameStartTime;
    }

    internal static void BeginFixedStep(double stepTime)
    {
        InFixedStep = true;
        fixedTime = stepTime;
        TimeAsDouble = stepTime;
    }

    internal static void EndFixedStep()
    {
        InFixedStep = false;
        TimeAsDouble = frameStartTime;
    }

    /// <summary>Lets a real-time host report time inside a frame; tests leave it unset.</summary>
    public static void SetRealtimeSource(Func<double>? source) => realtimeSource = source;

    /// <summary>Back to time zero, scale 1, frame 0.</summary>
    public static void Reset()
    {
        FixedDeltaTime = 0.02f;
        timeScale = 1f;
        TimeAsDouble = 0;
        deltaTime = 0f;
        frameStartTime = 0;
        UnscaledTimeAsDouble = 0;
        UnscaledDeltaTime = 0f;
        fixedTime = 0;
        FrameCount = 0;
        InFixedStep = false;
        realtimeSource = null;
    }
}
