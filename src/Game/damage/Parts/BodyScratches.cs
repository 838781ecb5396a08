using System.Numerics;
using CrumpleZone.Platform;

namespace CrumpleZone.Damage.Parts;

/// <summary>
/// Shows a detail mask on the paint through the vertex colours: our renderer draws the body material's main
/// texture and vertex colours, not its "_DetailMask" slot, so each paint vertex is greyed towards bare primer by the
/// mask's strength at its texture place (the body's texture coordinates are metres along and round the car). The
/// paint is kept as it was before the first scratch and comes back with the clean mask.
/// </summary>
public sealed class BodyScratches
{
    /// <summary>Colour of scraped paint (primer and bare metal) on dark paint, and on light paint.</summary>
    public static readonly Color ScrapeColor = new(172, 170, 162);
    public static readonly Color ScrapeColorOnLight = new(118, 116, 110);
    /// <summary>How far a fully scratched vertex goes towards the scrape colour.</summary>
    public const float Strength = 0.75f;

    private readonly Dictionary<Mesh, Color[]> _clean = new(ReferenceEqualityComparer.Instance);
    private Texture? _shown;

    public BodyScratches(IEnumerable<MeshRenderer> renderers) => Renderers = renderers.ToList();

    public IReadOnlyList<MeshRenderer> Renderers { get; }

    /// <summary>The mask now on the paint (null: clean).</summary>
    public Texture? Shown => _shown;

    /// <summary>Shows a mask; null or an empty mask gives the clean paint back.</summary>
    public void Apply(Texture? mask)
    {
        if (ReferenceEquals(mask, _shown)) return;
        _shown = mask;
        foreach (var r in Renderers)
        {
            var mesh = r.Alive() ? r.Mesh : null;
            if (mesh == null || mesh.Colors.Length == 0 || mesh.Colors.Length != mesh.Vertices.Length) continue;
            if (mask == null)
            {
                if (_clean.Remove(mesh, out var original) && original.Length == mesh.Colors.Length)
                {
                    Array.Copy(original, mesh.Colors, original.Length);
                    mesh.MarkModified();
                }
                continue;
            }
            if (!_clean.TryGetValue(mesh, out var clean) || clean.Length != mesh.Colors.Length)
            {
                clean = (Color[])mesh.Colors.Clone();
                _clean[mesh] = clean;
            }
            var uv = mesh.Uv;
            var colors = mesh.Colors;
            var useUv = uv.Length == colors.Length;
            var verts = mesh.Vertices;
            for (var i = 0; i < colors.Length; i++)
            {
                // Meshes without texture places use their own x-z (side) and y-z (top) extents.
                var at = useUv ? uv[i] : new Vector2(verts[i].Z, verts[i].Y + MathF.Abs(verts[i].X));
                var s = DamageTextures.SampleMask(mask, at) * Strength;
                var c = clean[i];
                if (s <= 0f)
                {
                    colors[i] = c;
                    continue;
                }
                var light = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 190f;
                var to = light ? ScrapeColorOnLight : ScrapeColor;
                colors[i] = new Color((byte)(c.R + (to.R - c.R) * s), (byte)(c.G + (to.G - c.G) * s), (byte)(c.B + (to.B - c.B) * s), c.A);
            }
            mesh.MarkModified();
        }
    }
}
