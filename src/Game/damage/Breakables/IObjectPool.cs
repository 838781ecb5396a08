namespace CrumpleZone.Damage.Breakables;

/// <summary>Hands out pooled copies of an object (the effect pool, or a simple pool over a builder).</summary>
public interface IObjectPool
{
    /// <summary>An active copy at the given pose.</summary>
    GameObject? Spawn(Vector3 position, Quaternion rotation);
}
