namespace CrumpleZone.Damage.Parts;

/// <summary>
/// How hard each side of a car has been hit so far, 0..1 (the hardest-hit side is 1); all zero when no side was hit
/// (wear from health alone, spread evenly).
/// </summary>
public readonly record struct SideWear(float Front, float Back, float Left, float Right)
{
    public bool Any => Front > 0f || Back > 0f || Left > 0f || Right > 0f;
}

/// <summary>
/// Shows a detail mask on the paint through the vertex colours: our renderer draws the body material's main
/// texture and vertex colours, not its "_DetailMask" slot, so each paint vertex is greyed towards bare primer by the
/// mask's strength at its texture place (the body's texture coordinates are metres along and round the car). Once
/// the car has been hit the wear gathers on the sides that took the blows (a light wear stays everywhere). The
/// paint is kept as it was before the first scratch and comes back with the clean mask.
/// </summary>
public sealed class BodyScratches
{
    /// <summary>Colour of scraped paint (primer and bare metal) on dark paint, and on light paint.</summary>
    public static readonly Color ScrapeColor = new(172, 170, 162);
    public static readonly Color ScrapeColorOnLight = new(118, 116, 110);
    /// <summary>How far a fully scratched vertex goes towards the scrape colour.</summary>
    public const float Strength = 0.75f;
    /// <summary>Share of the wear that the sides nobody hit still show.</summary>
    public const float UnhitWear = 0.2f;

    private readonly Dictionary<Mesh, Color[]> _clean = new(ReferenceEqualityComparer.Instance);
    private readonly Transform? _car;
    private Texture? _shown;
    private SideWear _wear;
    private Vector3 _halfSize;

    public BodyScratches(IEnumerable<MeshRenderer> renderers, Transform? car = null)
    {
        Renderers = renderers.ToList();
        _car = car;
    }

    public IReadOnlyList<MeshRenderer> Renderers { get; }

    /// <summary>The mask now on the paint (null: clean).</summary>
    public Texture? Shown => _shown;

    /// <summary>Shows a mask, its wear spread by the sides that were hit; null gives the clean paint back.</summary>
    public void Apply(Texture? mask, SideWear wear = default)
    {
        if (ReferenceEquals(mask, _shown) && (mask == null || wear == _wear)) return;
        _shown = mask;
        _wear = wear;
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
            var toCar = Matrix4x4.Identity;
            var bySide = wear.Any && CarSpace(r, out toCar);
            for (var i = 0; i < colors.Length; i++)
            {
                // Meshes without texture places use their own x-z (side) and y-z (top) extents.
                var at = useUv ? uv[i] : new Vector2(verts[i].Z, verts[i].Y + MathF.Abs(verts[i].X));
                var s = DamageTextures.SampleMask(mask, at) * Strength;
                if (bySide && s > 0f) s *= SideShare(Vector3.Transform(verts[i], toCar), wear);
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

    /// <summary>
    /// Share of the wear a point of the car (car frame: +z front, +x right) shows: full on a side as hard hit as any,
    /// fading over the middle of the car, <see cref="UnhitWear"/> where nothing hit.
    /// </summary>
    public float SideShare(Vector3 carPoint, SideWear wear)
    {
        var h = _halfSize;
        var nz = h.Z > 0f ? carPoint.Z / h.Z : 0f;
        var nx = h.X > 0f ? carPoint.X / h.X : 0f;
        var side = MathF.Max(
            MathF.Max(wear.Front * Reach(nz), wear.Back * Reach(-nz)),
            MathF.Max(wear.Right * Reach(nx), wear.Left * Reach(-nx)));
        return UnhitWear + (1f - UnhitWear) * MathUtil.Clamp01(side);
    }

    /// <summary>0 beyond the middle of the car, 1 on the outer half of a side, smooth between.</summary>
    private static float Reach(float n)
    {
        var t = MathUtil.Clamp01((n + 0.2f) / 0.7f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The mesh-to-car transform of a renderer, and the car's half size measured once over every mesh.</summary>
    private bool CarSpace(MeshRenderer r, out Matrix4x4 toCar)
    {
        toCar = Matrix4x4.Identity;
        if (_car == null || _car.GameObject.IsDestroyed) return false;
        Matrix4x4.Invert(_car.LocalToWorld, out var worldToCar);
        toCar = r.Transform.LocalToWorld * worldToCar;
        if (_halfSize == Vector3.Zero)
        {
            var max = Vector3.Zero;
            foreach (var other in Renderers)
            {
                if (!other.Alive() || other.Mesh == null) continue;
                var m = other.Transform.LocalToWorld * worldToCar;
                foreach (var v in other.Mesh.Vertices) max = Vector3.Max(max, Vector3.Abs(Vector3.Transform(v, m)));
            }
            _halfSize = Vector3.Max(max, new Vector3(0.1f));
        }
        return true;
    }
}
