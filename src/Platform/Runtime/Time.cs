namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// The engine clock. Game time follows <see cref="TimeScale"/>; real time does not.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step, as components expect.
/// </summary>
public static class Time
{
    /// <summary>Physics step in game seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.01f;

    private static float _timeScale = 1f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Scaled seconds of this frame (or the fixed step inside a physics step).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public static float FrameDeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Real seconds one physics step stands for at the current time scale.</summary>
    public static float FixedUnscaledDeltaTime => _timeScale > 0 ? FixedDeltaTime / _timeScale : 0;

    /// <summary>Game seconds since start (scaled).</summary>
    public static float GameTime => (float)GameTimeExact;
    /// <summary>Real seconds since start; in headless runs this advances exactly by the fixed frame time.</summary>
    public static float UnscaledTime => (float)RealTimeExact;
    public static float RealtimeSinceStartup => (float)RealTimeExact;
    public static float FixedTime => (float)FixedTimeExact;

    internal static double GameTimeExact;
    internal static double RealTimeExact;
    internal static double FixedTimeExact;

    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the window loop aims for (0 = as fast as possible).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Largest scaled frame time the game clock accepts, so a hitch does not trigger a burst of physics steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Whether the screen may dim or sleep; the desktop ignores it, but the game states its wish.</summary>
    public static bool ScreenSleepAllowed { get; set; } = true;

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        RealTimeExact += realDelta;
        FrameDeltaTime = MathF.Min(realDelta * _timeScale, MaximumDeltaTime * MathF.Max(1f, _timeScale));
        GameTimeExact += FrameDeltaTime;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        FrameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        GameTimeExact = 0;
        RealTimeExact = 0;
        FixedTimeExact = 0;
        FrameCount = 0;
        InFixedStep = false;
        FixedDeltaTime = DefaultFixedDeltaTime;
        TargetFrameRate = 60;
        ScreenSleepAllowed = true;
    }
}
