namespace CrumpleZone.Damage.Breakables;

/// <summary>Small checks the breakables and explosions share.</summary>
public static class DestructionTags
{
    public const string Player = "Player";
    public const string AI = "AI";

    /// <summary>
    /// The collider's object, the object of the body it belongs to, or an object it hangs under carries the tag:
    /// a door swinging on its hinge is still the player's car, a part that has come off is not (it is unparented).
    /// </summary>
    public static bool IsTagged(Collider? collider, string tag)
    {
        if (collider == null || collider.IsDestroyed) return false;
        if (UnderTagged(collider.GameObject, tag)) return true;
        var body = collider.AttachedRigidbody;
        return body != null && UnderTagged(body.GameObject, tag);
    }

    /// <summary>The other side of the collision, its body, or an object it hangs under carries the tag.</summary>
    public static bool IsTagged(Collision collision, string tag)
    {
        if (UnderTagged(collision.GameObject, tag)) return true;
        var body = collision.Rigidbody;
        return body != null && UnderTagged(body.GameObject, tag);
    }

    private static bool UnderTagged(GameObject go, string tag)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.CompareTag(tag)) return true;
        return false;
    }

    /// <summary>The body a collider moves with: the one it belongs to, else the nearest above it.</summary>
    public static Rigidbody? BodyOf(Collider collider) =>
        collider.AttachedRigidbody ?? collider.GetComponentInParent<Rigidbody>();
}

/// <summary>
/// Where destruction reports quest progress (exploded barrels, broken walls). It goes through the damage model's
/// quest hook, which stays empty until the quest system fills it; an empty hook reports nothing.
/// </summary>
public static class DestructionQuests
{
    public static void Report(QuestType type, int amount)
    {
        if (amount <= 0) return;
        CarHealthHooks.IncrementQuestProgress?.Invoke(type, amount);
    }
}

/// <summary>Writes collision diagnostics to the debug log.</summary>
public static class CollisionDebug
{
    /// <summary>The name followed by the vector, e.g. "impact <1, 0, 2>".</summary>
    public static void PrintDebug(string name, System.Numerics.Vector3 vector) =>
        DebugLog.Log(name + " " + Format(vector));

    internal static string Format(System.Numerics.Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
