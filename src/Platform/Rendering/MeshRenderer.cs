using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> Live = new();

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    /// <summary>Drawn only when true (separate from the component's enabled flag, for blinking and hiding).</summary>
    public bool Visible { get; set; } = true;

    internal static IReadOnlyList<MeshRenderer> All => Live;

    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

    /// <summary>World bounds of the mesh (an axis-aligned box around its transformed bounds).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            return Mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>
    /// Bounds of every mesh vertex under an object (inactive children too), in that object's own frame;
    /// null when there is no vertex at all.
    /// </summary>
    public static Bounds? LocalBoundsUnder(GameObject go)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(go.Transform.LocalToWorld, out var inv);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            var m = r.Transform.LocalToWorld * inv;
            foreach (var v in r.Mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? null : new Bounds(min, max);
    }

    internal static void ResetAll() => Live.Clear();
}
