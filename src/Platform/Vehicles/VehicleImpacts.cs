namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// A car's impacts: contacts hard enough to count are summed in the car's frame and reported, averaged, at most
/// once per impact interval (varied at random so cars hit together do not report in step); and the collision
/// path's part damage, the vector and strength a hit passes to the car's <see cref="IVehicleDamageReceiver"/>.
/// </summary>
public sealed class VehicleImpacts
{
    /// <summary>Part damage is passed on as the car's frame vector (m/s) divided by this.</summary>
    private const float DamageVectorDivisor = 50f;
    /// <summary>Part damage strength per km/h of the car's speed at the hit.</summary>
    private const float DamagePerKmh = 0.2f;

    private Random _random = new(1);
    private Vector3 _pointSum, _velocitySum;
    private float _sinceReport;
    private float _wait;

    /// <summary>Impacts gathered since the last report.</summary>
    public int Pending { get; private set; }

    /// <summary>Averaged impact point (car frame) of the last report.</summary>
    public Vector3 Position { get; private set; }
    /// <summary>Averaged velocity of the other side relative to the car (car frame) of the last report.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Starts the random intervals of a car from its seed.</summary>
    public void Seed(int seed, VehicleTuning tuning)
    {
        _random = new Random(seed);
        _wait = NextWait(tuning);
    }

    /// <summary>Adds one collision's impact contacts to the running sums; answers whether it added an impact.</summary>
    public bool Gather(Collision collision, bool begins, Transform car, VehicleTuning tuning)
    {
        var count = collision.ContactCount;
        if (count == 0) return false;
        var beginsHard = begins && collision.RelativeVelocity.Length() > tuning.MinimumImpactSpeed;
        var pointSum = Vector3.Zero;
        var velSum = Vector3.Zero;
        var impacts = 0;
        for (var i = 0; i < count; i++)
        {
            var c = collision.GetContact(i);
            var approach = -Vector3.Dot(c.RelativeVelocity, c.Normal);
            if (approach <= tuning.ImpactThreshold && !beginsHard) continue;
            pointSum += c.Point;
            var rel = c.RelativeVelocity == Vector3.Zero ? collision.RelativeVelocity : c.RelativeVelocity;
            velSum += -rel;
            impacts++;
        }
        if (impacts == 0) return false;
        _pointSum += car.InverseTransformPoint(pointSum / impacts);
        _velocitySum += car.InverseTransformDirection(velSum / impacts);
        Pending++;
        return true;
    }

    /// <summary>Advances the interval; answers true when a report is due, with <see cref="Position"/> and
    /// <see cref="Velocity"/> set to its averages.</summary>
    public bool Step(float dt, VehicleTuning tuning)
    {
        _sinceReport += dt;
        if (_sinceReport < _wait || Pending < 1) return false;
        Position = _pointSum / Pending;
        Velocity = _velocitySum / Pending;
        _pointSum = Vector3.Zero;
        _velocitySum = Vector3.Zero;
        Pending = 0;
        _sinceReport = 0;
        _wait = NextWait(tuning);
        return true;
    }

    private float NextWait(VehicleTuning tuning) =>
        tuning.ImpactInterval * (1f + tuning.ImpactIntervalRandom * ((float)_random.NextDouble() * 2f - 1f));

    /// <summary>
    /// The part damage of a collision that began, or none: the other side's velocity relative to the car, without
    /// its part along the car's up, in the car's frame and scaled; and a strength from the car's speed (km/h).
    /// </summary>
    public static (Vector3 Local, float Magnitude)? PartDamage(Collision collision, Transform car, VehicleTuning tuning, float speedKmh)
    {
        if (collision.ContactCount == 0) return null;
        var relative = collision.RelativeVelocity;
        if (relative.Length() < tuning.MinimumCollisionForce) return null;
        var up = car.Up;
        var n = collision.GetContact(0).Normal;
        var v = -relative * (1f - MathF.Abs(Vector3.Dot(up, n)));
        var len = v.Length();
        if (len < 1e-6f || len * MathF.Abs(Vector3.Dot(n, v / len)) < tuning.MinimumCollisionForce) return null;
        var local = car.InverseTransformDirection(v) * (tuning.DamageMultiplier / DamageVectorDivisor);
        return (local, DamagePerKmh * speedKmh);
    }
}
