using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Damage.Explosions;

/// <summary>Finds the part manager of the car an object belongs to; a car without one is left as it is.</summary>
internal static class CarPartsLink
{
    /// <summary>Every body part of the car falls off (the blast).</summary>
    public static bool DisassembleEverything(GameObject from)
    {
        var parts = from.GetComponentInParent<DisassembleManager>();
        if (!parts.Alive()) return false;
        parts!.DisassembleEverything();
        return true;
    }

    /// <summary>After a short wait every body part of the car swings loose (the armed bomb car).</summary>
    public static bool Sway(GameObject car)
    {
        var parts = car.GetComponentInParent<DisassembleManager>() ?? car.GetComponentInChildren<DisassembleManager>(true);
        if (!parts.Alive() || !parts!.IsActiveAndEnabled) return false;
        parts.Sway();
        return true;
    }
}
