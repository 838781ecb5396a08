using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Damage.Deformation;

/// <summary>
/// The "damage" section of the run report, for the player's car: deformed vertices, the farthest vertex from its
/// undamaged place (m), parts off the car, parts swinging loose (and bent wheels), broken windows and the crash
/// points of its impacts.
/// </summary>
public sealed record DamageReport(int DeformedVertices, float MaxDisplacement, int DetachedParts, int SwayingParts, int BrokenWindows, float CrashScore)
{
    [BootStep(645)]
    internal static void Boot(GameOptions options) => RunReport.AddSection("damage", () => ForPlayer());

    /// <summary>The player's car: the car container's, else the live player car, else the one last seen (a wreck).</summary>
    public static GameObject? PlayerCar()
    {
        var current = Core.PlayerCar.Current;
        if (current.Alive()) return current;
        var car = VehicleController.FindPlayerCar();
        if (car.Alive()) return car!.GameObject;
        return VehicleRunHost.Instance?.PlayerCar;
    }

    /// <summary>The section for the player's car, or null when there is none.</summary>
    public static DamageReport? ForPlayer()
    {
        var car = PlayerCar();
        return car == null ? null : For(car);
    }

    /// <summary>The figures of one car (zeros for what it lacks).</summary>
    public static DamageReport For(GameObject car)
    {
        var mesh = car.GetComponent<VehicleMeshDamage>() ?? car.GetComponentInChildren<VehicleMeshDamage>(true);
        var parts = car.GetComponent<DisassembleManager>() ?? car.GetComponentInChildren<DisassembleManager>(true);
        return new DamageReport(
            mesh?.DeformedVertices ?? 0,
            Round(mesh?.MaxVertexDisplacement ?? 0f, 3),
            parts?.DetachedPartCount ?? 0,
            parts?.SwayingPartCount ?? 0,
            parts?.BrokenWindowCount ?? 0,
            Round(mesh?.CrashScoreTotal ?? 0f, 1));
    }

    private static float Round(float v, int digits) => float.IsFinite(v) ? MathF.Round(v, digits) : 0f;
}
