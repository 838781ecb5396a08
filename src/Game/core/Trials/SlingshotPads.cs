namespace CrumpleZone.Core;

/// <summary>
/// A slingshot pad as a mission sees it: the mission enables it when the car reaches the pad, the built-in driver
/// fires it, and the run report asks whether it was fired.
/// </summary>
public interface ISlingshotPad
{
    /// <summary>Holds the car on the pad; aiming is allowed after <paramref name="startDelay"/> seconds of real time.</summary>
    void Enable(int startDelay);

    /// <summary>Enabled, its delay over, and not fired yet.</summary>
    bool WaitingForPull { get; }

    /// <summary>Fires straight ahead at a pull between 0 (the shortest) and 1 (the longest).</summary>
    void FireStraight(float pull01);

    /// <summary>Launched at least once since the last <see cref="Enable"/>.</summary>
    bool Fired { get; }

    /// <summary>The car is held on the pad (from <see cref="Enable"/> to the launch or cancel).</summary>
    bool Holding { get; }

    /// <summary>Launch strength: about the car's speed in metres a second after a full pull.</summary>
    float _force { get; set; }

    /// <summary>Lets a held car go without a launch.</summary>
    void Cancel();

    /// <summary>The car was launched or the pad was cancelled.</summary>
    event Action? SentOnFlight;
}

/// <summary>Where the missions get their slingshot pads from: the slingshot registers its builder at boot.</summary>
public static class SlingshotPads
{
    private static Func<Vector3, float, Transform?, ISlingshotPad?>? _builder;

    static SlingshotPads() => Engine.ResetHooks += () => _builder = null;

    /// <summary>Sets how a pad is placed at a position with a heading (degrees about y) under a parent.</summary>
    public static void Register(Func<Vector3, float, Transform?, ISlingshotPad?> builder) => _builder = builder;

    public static bool Available => _builder != null;

    /// <summary>A pad at a position and heading, or null when this run has no slingshot.</summary>
    public static ISlingshotPad? Build(Vector3 position, float yaw, Transform? parent) => _builder?.Invoke(position, yaw, parent);
}
