namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Counts driven metres and hands them out as stretches of whole tenths of a km: a stretch is due once the count
/// rounds to at least 0.1 km (from 50 m on), and what was not handed out stays counted, so the stretches add up to
/// the distance driven.
/// </summary>
public sealed class DistanceMeter
{
    private double _metres;

    /// <summary>Adds <paramref name="metres"/>; answers the stretch (km, one decimal) now due, or 0.</summary>
    public float Add(float metres)
    {
        _metres += metres;
        var km = (float)Math.Round(_metres / 1000.0, 1, MidpointRounding.ToEven);
        if (!(km > 0)) return 0f;
        _metres -= km * 1000.0;
        return km;
    }
}
