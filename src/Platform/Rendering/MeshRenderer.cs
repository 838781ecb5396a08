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
            var b = Mesh.Bounds;
            var m = Transform.LocalToWorld;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (var i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                corners[i] = Vector3.Transform(c, m);
            }
            return Bounds.FromPoints(corners);
        }
    }

    internal static void ResetAll() => Live.Clear();
}
