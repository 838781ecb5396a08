namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The crash level as the dummy ejectors it gives the player's car see it: the wall test's ejector reports the speed
/// at the car's first trigger and has the driving HUD hidden; every crash-test ejector sets its slow motion here.
/// </summary>
public interface IDummyEjectionHost
{
    /// <summary>The car's speed (km/h) as it entered its first trigger volume.</summary>
    void RecordLaunchSpeed(float speedKmh);

    /// <summary>Hides the driving controls, the dashboard, the range slider and the pause button.</summary>
    void HideDrivingControls();

    /// <summary>Sets the game's time scale (kept for later while the level's pause panel is open).</summary>
    void SetTimeScale(float scale);
}

/// <summary>A camera that takes over from the chase camera and looks at the thrown dummy.</summary>
public interface IDummyLookCamera
{
    /// <summary>The camera still exists.</summary>
    bool IsAvailable { get; }

    /// <summary>Shows the camera and points it at <paramref name="target"/> (none: it keeps its aim).</summary>
    void Watch(Transform? target);
}

/// <summary>The camera that slides after the thrown dummy.</summary>
public interface IDummySlideCamera
{
    /// <summary>The camera exists and is showing.</summary>
    bool IsAvailable { get; }

    void StartSlide(Transform target);
}

/// <summary>The sliding camera of a finish level, which follows a dummy thrown out at a wall.</summary>
public interface IDummyFinishCamera
{
    /// <summary>Shows the camera and has it follow <paramref name="target"/>.</summary>
    void Follow(Transform target);
}
