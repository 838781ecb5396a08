namespace CrumpleZone.Crash.Lab;

/// <summary>
/// The real-world reference bands a figure is read against: green below <see cref="Caution"/>, yellow up to
/// <see cref="Limit"/>, red above; the bar runs to <see cref="Scale"/>.
/// </summary>
public sealed record InjuryBand(string Name, string Unit, float Caution, float Limit, float Scale)
{
    /// <summary>HIC15: 700 is the usual limit for an adult.</summary>
    public static readonly InjuryBand Head = new("HIC15", "", 500f, 700f, 1500f);
    /// <summary>Chest 3 ms clip: 60 g is the usual limit.</summary>
    public static readonly InjuryBand Chest = new("CHEST 3 ms", "g", 45f, 60f, 120f);

    public InjuryZone ZoneOf(float value) => value < Caution ? InjuryZone.Green : value <= Limit ? InjuryZone.Yellow : InjuryZone.Red;
}

public enum InjuryZone { Green, Yellow, Red }
