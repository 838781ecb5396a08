using CrumpleZone.Platform;

namespace CrumpleZone.Damage.Explosions;

/// <summary>What the explosions ask of a car's part manager: everything off at once, or every part swinging loose.</summary>
public interface ICarPartsRelease
{
    /// <summary>Every body part falls off.</summary>
    void DisassembleEverything();

    /// <summary>After a short wait every body part swings loose on its hinge.</summary>
    void Sway();
}

/// <summary>Finds the part manager of the car an object belongs to; a car without one is left as it is.</summary>
internal static class CarPartsLink
{
    public static bool DisassembleEverything(GameObject from)
    {
        var parts = from.GetComponentInParent<ICarPartsRelease>();
        if (parts == null) return false;
        parts.DisassembleEverything();
        return true;
    }

    public static bool Sway(GameObject car)
    {
        var parts = car.GetComponentInParent<ICarPartsRelease>() ?? car.GetComponentInChildren<ICarPartsRelease>(true);
        if (parts == null) return false;
        parts.Sway();
        return true;
    }
}
