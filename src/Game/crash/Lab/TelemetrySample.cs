namespace CrumpleZone.Crash.Lab;

/// <summary>
/// One physics step of a crash as the telemetry saw it: the time (s of game time), the player's car's speed (m/s) and
/// its acceleration along its own axes (x right, y up, z forward; m/s², from the change of velocity over the step),
/// and the magnitudes of the dummy's head and chest accelerations (m/s²); <see cref="Ejected"/> when those are the
/// thrown-out ragdoll's own, not the seat's.
/// </summary>
public readonly record struct TelemetrySample(float Time, float Speed, Vector3 CarAcceleration, float HeadAcceleration, float ChestAcceleration, bool Ejected)
{
    public const float G = 9.81f;

    /// <summary>The magnitude of the car's acceleration in g.</summary>
    public float CarG => CarAcceleration.Length() / G;
    public float HeadG => HeadAcceleration / G;
    public float ChestG => ChestAcceleration / G;
}
