/*
 * Builds tyre and rim meshes from revolved profiles, cylinders and boxes, and keeps each one in a
 * static cache keyed by its sizes in whole millimetres, plus the style for rims. Tyre and Rim both
 * look in their cache first, and only on a miss fill a ShapeBuilder, turn it into a mesh and store
 * it. Rim makes the parts common to the styles itself and leaves the repeated face details to
 * Spokes, Disc, Holes and Nuts, which add to the builder they are given. Lengths are in metres,
 * and profile points are pairs of position along the axle and radius.
 */
using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>
/// Tyre and rim meshes, centred on the wheel centre with the axle along X and the rim face towards +X.
/// Wheels never dent, so one mesh serves every wheel of the same size.
/// </summary>
public static class WheelMeshes
{
    /// <summary>
    /// Callers with the same key get the same Mesh object, so changing a returned mesh changes it
    /// for each wheel that uses it. Nothing here removes entries, and access is not locked.
    /// </summary>
    private static readonly Dictionary<(int, int, int), Mesh> Tyres = new();
    private static readonly Dictionary<(RimStyle, int, int), Mesh> Rims = new();

    private static readonly Color RimPaint = Color.White;
    private static readonly Color Shadow = new(48, 48, 52);
    private static readonly Color Rotor = new(120, 120, 126);

    /// <summary>
    /// Rounding lets nearly equal sizes share a mesh: 0.3301 and 0.3304 both give 330, and
    /// whichever is asked for first sets the exact shape.
    /// </summary>
    private static int Mm(float metres) => (int)MathF.Round(metres * 1000);

    /// <summary>The rim radius that suits a tyre of this radius with rims of this design.</summary>
    public static float RimRadiusFor(RimStyle style, float tyreRadius) => tyreRadius * style switch
    {
        RimStyle.Steel => 0.58f,
        RimStyle.Offroad => 0.6f,
        RimStyle.Truck => 0.6f,
        RimStyle.Dish => 0.64f,
        RimStyle.Spoke5 => 0.68f,
        RimStyle.Multi => 0.71f,
        RimStyle.Star => 0.7f,
        RimStyle.Split => 0.73f,
        _ => 0.65f,
    };

    /// <summary>A tyre: rounded shoulders, tread blocks shaded so that a turning wheel shows it turning.</summary>
    public static Mesh Tyre(float radius, float width, float rimRadius)
    {
        var key = (Mm(radius), Mm(width), Mm(rimRadius));
        if (Tyres.TryGetValue(key, out var cached)) return cached;
        var w = width / 2;
        var r0 = rimRadius;
        var wall = radius - r0;
        // The shoulder takes 35% of the sidewall height but at most 5 cm. A wall of 0.1 gives
        // 0.035; the cap acts from a wall of about 0.143.
        var sh = MathF.Min(0.35f * wall, 0.05f);
        var profile = new List<Vector2>
        {
            new(w - 0.012f, r0 + 0.004f),
            new(w + 0.004f, r0 + wall * 0.4f),
            new(w, radius - sh),
            new(w - sh * 0.35f, radius - sh * 0.12f),
            new(w - sh, radius),
        };
        const int treadSteps = 4;
        // Adds points at 0.5, 0 and -0.5 of the tread's half width, splitting the flat tread into
        // four strips so that the shading can alternate across it.
        for (var i = 1; i < treadSteps; i++) profile.Add(new Vector2((w - sh) * (1 - 2f * i / treadSteps), radius));
        profile.Add(new Vector2(-(w - sh), radius));
        profile.Add(new Vector2(-(w - sh * 0.35f), radius - sh * 0.12f));
        profile.Add(new Vector2(-w, radius - sh));
        profile.Add(new Vector2(-w - 0.004f, r0 + wall * 0.4f));
        profile.Add(new Vector2(-w + 0.012f, r0 + 0.004f));
        profile.Add(new Vector2(-w + 0.012f, r0 - 0.012f));
        profile.Add(new Vector2(w - 0.012f, r0 - 0.012f));
        // Index 4 is the fifth point above, where the flat tread begins; index 8 is its mirror
        // image on the other side. Inserting points before the tread means moving these limits
        // too.
        var treadFrom = 4;
        var treadTo = 4 + treadSteps;
        var b = new ShapeBuilder();
        // Larger tyres get more segments, within limits: radius 0.33 gives 39, while 0.2 would
        // give 24 and is raised to 32.
        var segments = Math.Clamp((int)(radius * 120), 32, 56);
        b.RevolveX(profile, segments, (s, j) =>
        {
            // Grey and white alternate both around the tyre and across the tread, like a
            // chessboard: s 0 with j 4 is grey, s 0 with j 5 and s 1 with j 4 are white.
            if (j >= treadFrom && j <= treadTo) return ((s + (j & 1)) & 1) == 0 ? new Color(150, 150, 150) : Color.White;
            // The profile has 15 points, so the second test means j == 10; it shifts if points are
            // added.
            if (j == 1 || j == profile.Count - 5) return new Color(235, 235, 235);
            return new Color(205, 205, 205);
        }, closedProfile: true);
        var mesh = b.ToMesh("Tyre");
        Tyres[key] = mesh;
        return mesh;
    }

    /// <summary>A rim of the given design for a rim radius and tyre width; its colour comes from the material.</summary>
    public static Mesh Rim(RimStyle style, float rimRadius, float tyreWidth)
    {
        var key = (style, Mm(rimRadius), Mm(tyreWidth));
        if (Rims.TryGetValue(key, out var cached)) return cached;
        var b = new ShapeBuilder();
        var rr = rimRadius;
        // Reference plane for the outer side, 14 mm inside the tyre's edge; the styles place their
        // parts relative to it. A tyre 0.2 wide gives face 0.086 and back -0.08.
        var face = tyreWidth / 2 - 0.014f;
        var back = -tyreWidth / 2 + 0.02f;
        // The hub is 24% of the rim radius but at least 4.5 cm, which applies to rims under
        // 0.1875.
        var hub = MathF.Max(0.045f, rr * 0.24f);

        // Lip, barrel, brake disc.
        b.RevolveX(new[]
        {
            new Vector2(face + 0.004f, rr + 0.006f), new Vector2(face + 0.008f, rr - 0.008f), new Vector2(face, rr - 0.026f),
            new Vector2(face - 0.02f, rr - 0.024f), new Vector2(face - 0.02f, rr + 0.004f),
        }, 36, (_, _) => RimPaint, true);
        b.RevolveX(new[]
        {
            new Vector2(face - 0.02f, rr - 0.02f), new Vector2(back, rr - 0.02f), new Vector2(back, rr - 0.008f), new Vector2(face - 0.02f, rr - 0.008f),
        }, 36, (_, _) => Shadow, true);
        // The brake disc sits 35% of the tyre width behind the face, at most 7 cm, a limit reached
        // at width 0.2.
        var discX = face - MathF.Min(0.07f, tyreWidth * 0.35f);
        // This dark plate nearly fills the barrel and closes the view through the spokes. The
        // smaller rotor starts exactly where the plate ends, so it shows in front.
        b.Cylinder(new Vector3(discX - 0.006f, 0, 0), new Vector3(discX + 0.004f, 0, 0), rr - 0.03f, 28, Shadow);
        b.Cylinder(new Vector3(discX + 0.004f, 0, 0), new Vector3(discX + 0.008f, 0, 0), rr * 0.72f, 28, Rotor);

        // A style without a case here still gets the lip, barrel, brake disc and the hub added
        // below.
        switch (style)
        {
            case RimStyle.Spoke5:
                Spokes(b, 5, 0, face, hub, rr, rr * 0.2f, 0.026f);
                break;
            case RimStyle.Multi:
                Spokes(b, 10, 0, face, hub, rr, rr * 0.07f, 0.02f);
                break;
            case RimStyle.Star:
                // Two sets turned 7 degrees either way make five pairs, 14 degrees apart within a
                // pair and 72 from pair to pair. Split does the same with six pairs, 8 degrees
                // apart.
                Spokes(b, 5, 7f, face, hub, rr, rr * 0.07f, 0.022f);
                Spokes(b, 5, -7f, face, hub, rr, rr * 0.07f, 0.022f);
                break;
            case RimStyle.Split:
                Spokes(b, 6, 4f, face, hub, rr, rr * 0.06f, 0.024f);
                Spokes(b, 6, -4f, face, hub, rr, rr * 0.06f, 0.024f);
                break;
            case RimStyle.Dish:
                Disc(b, face - 0.012f, hub, rr - 0.02f, RimPaint);
                Holes(b, 8, face - 0.009f, (hub + rr) * 0.55f, rr * 0.09f);
                break;
            case RimStyle.Steel:
                Disc(b, face - 0.03f, hub, rr - 0.02f, RimPaint);
                Holes(b, 6, face - 0.027f, (hub + rr) * 0.52f, rr * 0.1f);
                // The nuts start inside the hub cylinder added below, which ends at face + 0.004,
                // and stand out 5 mm beyond it.
                Nuts(b, 5, face - 0.005f, hub * 0.65f);
                break;
            case RimStyle.Offroad:
                Disc(b, face - 0.022f, hub, rr - 0.02f, RimPaint);
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.Tau / 6;
                    var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                    // The same rotation goes to the centre and to the box; turning only the centre
                    // would move the boxes round the wheel without pointing them outwards.
                    b.Box(Vector3.Transform(new Vector3(face - 0.017f, (hub + rr) * 0.55f, 0), q), new Vector3(0.004f, rr * 0.32f, rr * 0.14f), Shadow, q);
                }
                for (var i = 0; i < 16; i++)
                {
                    var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.Tau / 16);
                    b.Box(Vector3.Transform(new Vector3(face + 0.008f, rr - 0.012f, 0), q), new Vector3(0.01f, 0.012f, 0.012f), Shadow, q);
                }
                Nuts(b, 6, face - 0.002f, hub * 0.7f);
                break;
            case RimStyle.Truck:
                Disc(b, face - 0.05f, hub, rr - 0.02f, RimPaint);
                Holes(b, 10, face - 0.047f, (hub + rr) * 0.55f, rr * 0.08f);
                // This hub ends 3 cm beyond the face, 12 mm past the widest point of the tyre, and
                // carries the nuts on its end.
                b.Cylinder(new Vector3(face - 0.05f, 0, 0), new Vector3(face + 0.03f, 0, 0), hub * 1.1f, 20, RimPaint);
                Nuts(b, 10, face + 0.03f, hub * 0.8f);
                break;
        }
        // Truck has already made its own longer hub, so the common hub and cap are left out.
        if (style is not RimStyle.Truck)
        {
            b.Cylinder(new Vector3(face - 0.03f, 0, 0), new Vector3(face + 0.004f, 0, 0), hub, 20, RimPaint);
            b.Cylinder(new Vector3(face + 0.004f, 0, 0), new Vector3(face + 0.01f, 0, 0), hub * 0.55f, 16, new Color(70, 72, 78));
        }
        var mesh = b.ToMesh("Rim");
        Rims[key] = mesh;
        return mesh;
    }

    private static void Spokes(ShapeBuilder b, int count, float offsetDeg, float face, float hub, float rr, float width, float thick)
    {
        // Spoke length from 80% of the hub radius, inside the hub so that no gap shows, to 2 cm
        // short of the rim radius.
        var len = rr - 0.02f - hub * 0.8f;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count + offsetDeg * MathUtil.Deg2Rad;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
            // Two boxes per spoke: wide at the hub, slimmer and set back towards the lip (a slight dish).
            var inner = new Vector3(face - thick / 2, hub * 0.8f + len * 0.3f, 0);
            var outer = new Vector3(face - thick / 2 - 0.006f, hub * 0.8f + len * 0.76f, 0);
            b.Box(Vector3.Transform(inner, q), new Vector3(thick, len * 0.62f, width * 1.15f), RimPaint, q);
            b.Box(Vector3.Transform(outer, q), new Vector3(thick, len * 0.5f, width * 0.85f), RimPaint, q);
        }
    }

    /// <summary>
    /// Revolves a closed ring section whose front dips 4 mm halfway between hub and lip. The middle
    /// stays open up to the inner radius; the hub cylinder fills it.
    /// </summary>
    private static void Disc(ShapeBuilder b, float x, float inner, float outer, Color color)
    {
        b.RevolveX(new[]
        {
            new Vector2(x + 0.008f, inner), new Vector2(x + 0.004f, (inner + outer) / 2), new Vector2(x + 0.008f, outer),
            new Vector2(x - 0.004f, outer), new Vector2(x - 0.004f, inner),
        }, 36, (_, _) => color, true);
    }

    private static void Holes(ShapeBuilder b, int count, float x, float radius, float size)
    {
        for (var i = 0; i < count; i++)
        {
            // The half step puts holes between the multiples of the spacing: with 8 holes the
            // first is at 22.5 degrees, not 0.
            var a = (i + 0.5f) * MathF.Tau / count;
            var c = new Vector3(x + 0.012f, radius * MathF.Cos(a), radius * MathF.Sin(a));
            // Nothing is cut out: each hole is a dark disc 5 mm thick placed in front of the
            // plate.
            b.Cylinder(c - new Vector3(0.003f, 0, 0), c + new Vector3(0.002f, 0, 0), size, 10, Shadow);
        }
    }

    private static void Nuts(ShapeBuilder b, int count, float x, float radius)
    {
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            var c = new Vector3(x, radius * MathF.Cos(a), radius * MathF.Sin(a));
            // Six sides make the cylinder a hexagonal nut, reaching 14 mm outwards from x.
            b.Cylinder(c, c + new Vector3(0.014f, 0, 0), 0.011f, 6, new Color(190, 190, 195));
        }
    }
}
