using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>A perspective view; the enabled camera with the highest depth draws the scene.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Live = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color Background { get; set; } = new(120, 170, 220);

    /// <summary>The camera that draws the scene now, or none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Live)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (best == null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    public static IReadOnlyList<Camera> All => Live;

    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

    /// <summary>World point to screen pixels (origin top-left); Z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        var ndcX = local.X / (local.Z * tan * Screen.Aspect);
        var ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1) * 0.5f * Screen.Width, (1 - ndcY) * 0.5f * Screen.Height, local.Z);
    }

    /// <summary>A ray from the camera through a screen pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var ndcX = pixel.X / Screen.Width * 2 - 1;
        var ndcY = 1 - pixel.Y / Screen.Height * 2;
        var dir = new Vector3(ndcX * tan * Screen.Aspect, ndcY * tan, 1);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(dir)));
    }

    internal static void ResetAll() => Live.Clear();
}

/// <summary>The sun: a directional light. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    private static readonly List<Light> Live = new();

    public Color Color { get; set; } = new(255, 244, 230);
    public float Intensity { get; set; } = 1f;
    public bool Shadows { get; set; } = true;

    public static Light? Sun
    {
        get
        {
            foreach (var l in Live) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

    internal static int LiveCount => Live.Count;

    internal static void ResetAll() => Live.Clear();
}
