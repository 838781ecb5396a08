namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The many-walls test's result: the walls broken, counted as the objects under the debris holder (one per broken
/// wall), never more than the level has.
/// </summary>
public sealed class WallsBroken : Component, IRoundPart, IRoundResult
{
    public int TotalWallsCount { get; set; }
    /// <summary>Where the broken walls' pieces are collected, one child per wall.</summary>
    public Transform? FractureRoot { get; set; }

    /// <summary>Collisions counted on the walls (the result counts the broken walls instead, while there is a holder).</summary>
    public int CrashedWallsCount { get; set; }

    /// <summary>Counts the broken walls; once counted, the pieces are cleared away (two seconds later).</summary>
    public int Result(CrashLevelController level)
    {
        var broken = FractureRoot != null && !FractureRoot.GameObject.IsDestroyed ? FractureRoot.ChildCount : CrashedWallsCount;
        CrashedWallsCount = Math.Min(TotalWallsCount, broken);
        var clear = FractureRoot?.Parent?.GameObject.GetComponent<CrumpleZone.Damage.Breakables.FracturesClear>() ?? CrumpleZone.Damage.Breakables.FracturesClear.Instance;
        if (clear.Alive()) clear!.ClearFractures();
        return CrashedWallsCount;
    }
}

/// <summary>Counts collisions with its wall on the level's wall count.</summary>
public sealed class wallCounter : Component
{
    public override void OnCollisionEnter(Collision collision)
    {
        var walls = CrashLevelController.Instance?.GetComponent<WallsBroken>();
        if (walls != null) walls.CrashedWallsCount += 1;
    }
}
