using System.Numerics;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> and its relatives read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration in m/s², applied over one physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An impulse in N·s, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>A change of velocity in m/s, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>World axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Whether a body is swept against the world each step. Any mode but <see cref="Discrete"/> switches the
/// solver's continuous collision detection on for that body; fast bodies get it anyway (see <see cref="Physics.FastBodyFraction"/>).
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>Whether drawing shows a body between its last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}

/// <summary>A ray or sweep hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray origin, in metres.</summary>
    public float Distance { get; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The body's transform when the collider belongs to one, else the collider's own.</summary>
    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
    public GameObject? GameObject => Collider?.GameObject;
}

/// <summary>
/// The 32 physics layers and their names. Layers 0 to 7 carry the usual built-in names; the game names 8
/// (car body parts while attached) and 15 (parts that have fallen off).
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int CarParts = 8;
    public const int Debris = 15;

    private static readonly string[] Names = new string[32];

    static LayerMask() => ResetNames();

    internal static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[CarParts] = "CarParts";
        Names[Debris] = "Debris";
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The layer's name, or "" when it has none (or is out of range).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Names a layer (scenes and boot steps that need more layers).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name ?? "";
    }

    /// <summary>A mask with the bits of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>
/// Components on a trigger's object that implement this get one signal per body rather than one per collider:
/// a car whose chassis, bumpers and wheels enter a checkpoint in the same step gives one
/// <see cref="OnBodyTriggerEnter"/>, and one <see cref="OnBodyTriggerExit"/> once its last collider has left
/// (or been switched off or destroyed). The body is the other collider's <see cref="Collider.AttachedRigidbody"/>;
/// a collider without a body counts as a body of its own (body null). Use it for anything that must pay, count or
/// advance once per car: checkpoints, pick-ups, barrels, finish zones. The per-collider
/// <see cref="Component.OnTriggerEnter"/> calls still arrive as well.
/// </summary>
public interface IBodyTriggerReceiver
{
    /// <summary>The first collider of <paramref name="body"/> touched one of this object's triggers.</summary>
    void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider);

    /// <summary>The last collider of <paramref name="body"/> left this object's triggers.</summary>
    void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider);
}
