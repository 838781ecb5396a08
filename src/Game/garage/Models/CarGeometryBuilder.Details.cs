/*
 * Builds the car's wheels, bumpers, number plates, lamps and front and rear trim, in car
 * coordinates with +Z forward, +X right and Y up. Lamps, grille and indicators are decals: Decal
 * casts rays at the body through _probe and lays a small patch on the surface it finds, and
 * DecalPiece wraps one patch as a piece of its own. Bumpers are paths, traced round the body or
 * drawn straight across it, along which Bumper sweeps a section. MakeBumpers has to run before
 * MakeLamps, which reads the bumper heights, BumperRearZ and _bumperR. Pieces refer to their
 * parents by index.
 */
using System.Numerics;

namespace CrumpleZone.Garage.Models;

internal sealed partial class CarGeometryBuilder
{
    private static readonly Color GrilleDark = new(22, 22, 25);
    private static readonly Color ChromeTone = new(200, 202, 208);
    private static readonly Color Amber = new(255, 150, 30);

    /// <summary>
    /// Largest Z on the front bumper's path, before the section's depth is added, so the visible
    /// face lies further forward. Left untouched when no front bumper could be built.
    /// </summary>
    private float BumperFrontZ;
    /// <summary>
    /// Smallest Z on the rear bumper's path, again without the section's depth. The truck lamp
    /// boxes are placed from it.
    /// </summary>
    private float BumperRearZ;
    /// <summary>
    /// Height of the front bumper's centre line. BarPath reads this and _bumperRearY, so both must
    /// be set before a straight bar is laid out.
    /// </summary>
    private float _bumperFrontY;
    private float _bumperRearY;
    /// <summary>
    /// Full height of the front bumper's section. The spare wheel also uses it to clear the rear
    /// bumper.
    /// </summary>
    private float _bumperFrontH;
    /// <summary>
    /// Front bumper path in car coordinates, kept so that the lip can follow the same curve. Stays
    /// empty when there is no front bumper.
    /// </summary>
    private List<Vector3> _frontPath = new();

    // ---- wheels --------------------------------------------------------------------------------

    private void MakeWheels()
    {
        // The position in _axles decides the kind: 0 is the front pair, 1 the rear pair, and later
        // axles become WheelExtra with their index added to the name, such as "Wheel_RL2" for the
        // left wheel of a third axle.
        for (var ai = 0; ai < _axles.Count; ai++)
        {
            var a = _axles[ai];
            foreach (var side in new[] { -1, 1 })
            {
                var (name, kind) = ai switch
                {
                    0 => (side < 0 ? "Wheel_FL" : "Wheel_FR", side < 0 ? CarPartKind.WheelFL : CarPartKind.WheelFR),
                    1 => (side < 0 ? "Wheel_RL" : "Wheel_RR", side < 0 ? CarPartKind.WheelRL : CarPartKind.WheelRR),
                    _ => ((side < 0 ? "Wheel_RL" : "Wheel_RR") + ai, CarPartKind.WheelExtra),
                };
                // The centre sits one radius above Y = 0, so the tyre just touches the ground
                // plane.
                var centre = new Vector3(side * a.TrackHalf, a.Radius, a.Z);
                var wheel = _g.Add(new PieceDef
                {
                    Name = name,
                    CarPosition = centre,
                    Role = PieceRole.Wheel,
                    Hinge = new HingeDef { Kind = kind, IsWheel = true },
                });
                // Worked out once per wheel and passed to both meshes, so the tyre's inner edge
                // and the rim agree on the radius.
                var rimR = WheelMeshes.RimRadiusFor(_design.Rim, a.Radius);
                // Both sides use the same meshes. The left wheel is turned half a turn about Y, so
                // the face that points to +X on the right points to -X on the left.
                var turn = side < 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
                _g.Add(new PieceDef { Name = "Tyre", Parent = wheel, CarPosition = centre, Rotation = turn, Mesh = WheelMeshes.Tyre(a.Radius, a.Width, rimR), Slot = Slot.Tyre });
                _g.Add(new PieceDef { Name = "Rim", Parent = wheel, CarPosition = centre, Rotation = turn, Mesh = WheelMeshes.Rim(_design.Rim, rimR, a.Width), Slot = Slot.Rim });
                _g.RimRadius[wheel] = rimR;
            }
        }
    }

    // ---- decals --------------------------------------------------------------------------------

    /// <summary>
    /// A flat lens or badge laid onto the shell: a superellipse |x/a|^n + |y/b|^n = 1 around the point where the
    /// aiming ray meets the body, each vertex dropped onto the surface and lifted off it (more in the middle
    /// with a dome). Vertices relative to the hit point.
    /// </summary>
    private bool Decal(Vector3 aim, Vector3 dir, float a, float b, float n, float lift, float dome, Color color, ShapeBuilder into, Vector3 origin, out Vector3 centre, float tiltDeg = 0)
    {
        // Must be unit length, because the step back of 30 below is measured along it.
        dir = Vector3.Normalize(dir);
        centre = default;
        // The ray starts 30 back along dir, so just the line through aim matters, not its depth.
        // Callers can therefore leave Z at 0 for lamps on either end.
        if (!_probe.Cast(aim - dir * 30, dir, out var c, out var nrm)) return false;
        // Filled in as soon as the ray hits, even if the shape later fails to fit, so callers must
        // go by the return value.
        centre = c;
        // Tangent axes on the surface: u runs level and v points up the slope. On a nearly
        // horizontal surface the cross product almost vanishes (under about 0.6 degrees from
        // level), so X is used instead.
        var u = Vector3.Cross(Vector3.UnitY, nrm);
        if (u.LengthSquared() < 1e-4f) u = Vector3.UnitX;
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(nrm, u);
        // Both axes are turned together, which keeps v upright without changing their handedness
        // about the normal.
        if (v.Y < 0) { v = -v; u = -u; }
        if (tiltDeg != 0)
        {
            var q = Quaternion.CreateFromAxisAngle(nrm, tiltDeg * MathUtil.Deg2Rad);
            u = Vector3.Transform(u, q);
            v = Vector3.Transform(v, q);
        }
        // Only the triangles the decal's rays can reach: a box round its footprint, deep along the normal.
        var reach = MathF.Max(a, b) * 1.05f + 0.01f;
        // Corners span -0.36 to 0.26 along the normal because Drop's rays start at 0.25 and run
        // 0.6, ending at -0.35; that leaves 0.01 spare at both ends. The tilt is already in u and
        // v, so a tilted shape is covered too.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var su in new[] { -1f, 1f })
            foreach (var sv in new[] { -1f, 1f })
                foreach (var sn in new[] { -0.36f, 0.26f })
                {
                    var corner = c + u * (su * reach) + v * (sv * reach) + nrm * sn;
                    lo = Vector3.Min(lo, corner);
                    hi = Vector3.Max(hi, corner);
                }
        var probe = _probe.Within(lo, hi);
        const int rings = 3;
        const int segs = 24;
        var pts = new Vector3[1 + rings * segs];
        // Lay the shape onto the surface; where the surface falls away too sharply (a decal too big for a
        // rounded nose), shrink it rather than let its edge slide onto another face.
        var scale = 1f;
        // Sizes tried are 1, 0.85, 0.72, 0.61 and 0.52 of the full shape. Nothing is written to
        // the builder until one fits, so a failed decal leaves it unchanged.
        for (var attempt = 0; attempt < 5; attempt++, scale *= 0.85f)
        {
            var ok = true;
            // Moves a point of the tangent plane onto the body along the normal, then lifts it. It
            // is refused on a miss or when the surface lies too far from the plane; the allowance
            // grows outwards, so with a larger half-axis of 0.2 it is 0.06 at the centre and 0.13
            // at the rim.
            bool Drop(float x, float y, float rho, out Vector3 p)
            {
                var q = c + u * x + v * y;
                var hitOk = probe.Cast(q + nrm * 0.25f, -nrm, out var h, out _, 0.6f);
                var depth = hitOk ? Vector3.Dot(q - h, nrm) : 1f;
                // The dome adds its full height at the centre (rho 0) and nothing at the rim (rho
                // 1), so the edge stays at the plain lift.
                p = (hitOk ? h : q) + nrm * (lift + dome * (1 - rho * rho)) - origin;
                return hitOk && MathF.Abs(depth) < 0.06f + 0.35f * MathF.Max(a, b) * rho;
            }
            ok &= Drop(0, 0, 0, out pts[0]);
            for (var r = 1; r <= rings; r++)
            {
                var rho = (float)r / rings;
                for (var k = 0; k < segs; k++)
                {
                    var t = k * MathF.Tau / segs;
                    var (sin, cos) = MathF.SinCos(t);
                    // Distance from the centre to the superellipse at angle t: a along u and b
                    // along v. A higher n pushes the corners out: with a and b of 0.1 the diagonal
                    // is 0.1 for n = 2 but about 0.126 for n = 6.
                    var rad = scale * MathF.Pow(MathF.Pow(MathF.Abs(cos / a), n) + MathF.Pow(MathF.Abs(sin / b), n), -1f / n);
                    // Point 0 is the centre and each ring then takes 24 slots, 73 points in all.
                    // The index sums further down rely on this layout.
                    ok &= Drop(rho * rad * cos, rho * rad * sin, rho, out pts[1 + (r - 1) * segs + k]);
                }
            }
            if (ok) break;
            if (attempt == 4) return false;
        }
        // The builder may already hold other decals, so indices are offset by the vertices present
        // and the later flip starts at the first index added here.
        var first = into.VertexCount;
        var firstIndex = into.Indices.Count;
        foreach (var p in pts) into.Add(p, color);
        var centreIdx = first;
        // The centre fans out to the inner ring, then quads join each ring to the next. The modulo
        // closes the seam from segment 23 back to 0.
        for (var k = 0; k < segs; k++)
        {
            var k1 = (k + 1) % segs;
            into.Tri(centreIdx, first + 1 + k, first + 1 + k1);
            for (var r = 1; r < rings; r++)
            {
                var i0 = first + 1 + (r - 1) * segs;
                var i1 = first + 1 + r * segs;
                into.Quad(i0 + k, i1 + k, i1 + k1, i0 + k1);
            }
        }
        // Face the same way as the shell.
        var t0 = into.Indices;
        // One triangle stands for the whole patch, as all of them are wound alike. If it faces
        // against the surface normal, the indices added by this call are flipped.
        var face = Vector3.Cross(into.Positions[t0[firstIndex + 1]] - into.Positions[t0[firstIndex]], into.Positions[t0[firstIndex + 2]] - into.Positions[t0[firstIndex]]);
        if (Vector3.Dot(face, nrm) < 0) into.FlipRange(firstIndex);
        return true;
    }

    /// <summary>
    /// Casts the same ray as Decal first, so that the hit point can be both the piece's position
    /// and the mesh's origin. Returns null and adds nothing if the ray misses or the shape doesn't
    /// fit.
    /// </summary>
    private PieceDef? DecalPiece(string name, int parent, Vector3 aim, Vector3 dir, float a, float b, float n, float lift, float dome, Color color, Slot slot, PieceRole role, float tilt = 0)
    {
        var mb = new ShapeBuilder();
        if (!_probe.Cast(aim - Vector3.Normalize(dir) * 30, Vector3.Normalize(dir), out var c, out _)) return null;
        if (!Decal(aim, dir, a, b, n, lift, dome, color, mb, c, out _, tilt)) return null;
        var p = new PieceDef { Name = name, Parent = parent, CarPosition = c, Mesh = mb.ToMesh(name), Slot = slot, Role = role, CastShadows = false };
        _g.Add(p);
        return p;
    }

    // ---- lamps, grille, badges -------------------------------------------------------------------

    private (float Top, float Bottom, float Half) RingExtent(int s)
    {
        // Reads ring points 0 to _nh. The half-width starts at 0 and takes the largest X, so it is
        // measured on the +X side.
        var top = float.MinValue;
        var bottom = float.MaxValue;
        var half = 0f;
        for (var j = 0; j <= _nh; j++)
        {
            var p = _loft.Point(s, j);
            top = MathF.Max(top, p.Y);
            bottom = MathF.Min(bottom, p.Y);
            half = MathF.Max(half, p.X);
        }
        return (top, bottom, half);
    }

    /// <summary>
    /// Sizes and places everything from the first and last main sections of the loft. Lifts set the
    /// layering: surrounds at 0.003, grille at 0.004, lenses at 0.006 and grille bars at 0.007, so
    /// overlapping decals don't share a surface.
    /// </summary>
    private void MakeLamps()
    {
        // A car 1.8 wide gives 1. The clamp keeps narrow and wide bodies in range: 2.5 wide would
        // be 1.39 and is held at 1.35.
        var scale = Math.Clamp(_design.Width / 1.8f, 0.85f, 1.35f);
        var front = RingExtent(_loft.MainFirst);
        var rear = RingExtent(_loft.MainLast);
        var yb = _design.GroundClearance;
        var style = _design.Style;
        // Surrounds, indicators and grille parts all collect in this one builder and become a
        // single piece, so they must share trimOrigin.
        var trimMb = new ShapeBuilder();
        var trimOrigin = new Vector3(0, (front.Top + yb) / 2, _design.Length / 2);

        // Headlamps.
        var (ha, hb, hn) = _design.Lamps.Head switch
        {
            HeadlampStyle.Round => (0.085f, 0.085f, 2f),
            HeadlampStyle.TwinRound => (0.064f, 0.064f, 2f),
            HeadlampStyle.Rect => (0.15f, 0.07f, 5f),
            HeadlampStyle.Square => (0.1f, 0.09f, 6f),
            HeadlampStyle.Slim => (0.19f, 0.038f, 3.5f),
            _ => (0.2f, 0.085f, 6f),
        };
        ha *= scale;
        hb *= scale;
        // Lamps sit 70% of the way up the nose, unless that would bring the lens within 0.05 of
        // its top edge. With a clearance of 0.15, a top of 0.75 and hb 0.07, the choice is 0.57
        // against 0.63.
        var lampY = MathF.Min(yb + (front.Top - yb) * 0.7f, front.Top - hb - 0.05f);
        // On trucks and vans the lens's lower edge may be no more than 0.05 above the bumper's
        // top, which keeps the lamps low on a tall, flat front.
        if (style is BodyStyle.Truck or BodyStyle.Van) lampY = MathF.Min(lampY, _bumperFrontY + _bumperFrontH / 2 + hb + 0.05f);
        var lampX = front.Half * 0.74f - ha * 0.85f;
        var twin = _design.Lamps.Head == HeadlampStyle.TwinRound;
        // Stops the grille short of the lamps. Twin lamps need the wider 0.13, since the inner
        // lens is centred 0.08 further in; at scale 1 that still leaves 0.05 between them.
        var grilleHalf = MathF.Max(0.12f, lampX - ha - (twin ? 0.13f : 0.05f));
        foreach (var side in new[] { -1, 1 })
        {
            // Twin lenses are 0.15 apart at scale 1 and 0.128 wide, so they don't touch. The
            // second, inner one gets "2" after its name.
            var xs = twin ? new[] { lampX + 0.07f * scale, lampX - 0.08f * scale } : new[] { lampX };
            for (var i = 0; i < xs.Length; i++)
            {
                var aim = new Vector3(side * xs[i], lampY, 0);
                var name = (side < 0 ? "Headlight_L" : "Headlight_R") + (i > 0 ? "2" : "");
                // The sign follows the side, so the two lamps lean as mirror images.
                var tilt = _design.Lamps.Head == HeadlampStyle.Slim ? side * -7f : 0;
                var lamp = DecalPiece(name, _lampGroup, aim, -Vector3.UnitZ, ha, hb, hn, 0.006f, 0.012f, Color.White, Slot.Headlight, PieceRole.Headlight, tilt);
                // A lens that didn't fit comes back as null and is left out of the list, so
                // _headlights can hold fewer entries than there are places for lamps.
                if (lamp != null) _headlights.Add(_g.Pieces.IndexOf(lamp));
                Decal(aim, -Vector3.UnitZ, ha * 1.14f + 0.012f, hb * 1.14f + 0.012f, hn, 0.003f, 0, _sh.ChromeBumpers ? ChromeTone : GrilleDark, trimMb, trimOrigin, out _, tilt);
            }
            // Indicator just outside the lamp.
            var ind = new Vector3(side * (lampX + ha + 0.06f * scale), lampY - hb * 0.3f, 0);
            Decal(ind, -Vector3.UnitZ, 0.035f * scale, 0.03f * scale, 4, 0.005f, 0.004f, Amber, trimMb, trimOrigin, out _);
        }

        // Grille between the lamps (a lower intake on the supercars).
        var grilleY = lampY - hb * 0.2f;
        var gb = style switch
        {
            BodyStyle.Truck => MathF.Min(0.42f, (front.Top - yb) * 0.35f),
            BodyStyle.Pickup or BodyStyle.Offroad or BodyStyle.Suv => 0.13f * scale,
            BodyStyle.Muscle => 0.1f,
            BodyStyle.Supercar => 0.035f,
            _ => 0.065f,
        };
        // A truck's grille is centred above the lamp line, by just over half of its own
        // half-height.
        if (style == BodyStyle.Truck) grilleY = lampY + gb * 0.55f;
        if (style == BodyStyle.Supercar)
        {
            Decal(new Vector3(0, yb + (front.Top - yb) * 0.38f, 0), -Vector3.UnitZ, front.Half * 0.5f, 0.07f, 5, 0.004f, 0, GrilleDark, trimMb, trimOrigin, out _);
        }
        // The muscle grille runs past the outer edge of the lamps rather than stopping between
        // them. The lenses still show, because they are lifted higher than the grille.
        var ga = style == BodyStyle.Muscle ? lampX + ha + 0.02f : grilleHalf;
        Decal(new Vector3(0, grilleY, 0), -Vector3.UnitZ, ga, gb, 6, 0.004f, 0, GrilleDark, trimMb, trimOrigin, out _);
        var bars = style is BodyStyle.Truck or BodyStyle.Pickup or BodyStyle.Offroad ? 4 : 2;
        var barTone = _sh.ChromeBumpers || style is BodyStyle.Truck or BodyStyle.Suv ? ChromeTone : _trim.Scale(1.6f);
        for (var i = 0; i < bars; i++)
        {
            // Splits the grille's height into bars + 1 equal gaps. With gb 0.065 and two bars they
            // lie 0.022 below and above the middle.
            var y = grilleY - gb + 2 * gb * (i + 1) / (bars + 1);
            Decal(new Vector3(0, y, 0), -Vector3.UnitZ, ga * 0.96f, MathF.Max(0.008f, gb * 0.09f), 8, 0.007f, 0, barTone, trimMb, trimOrigin, out _);
        }
        _g.Add(new PieceDef { Name = "FrontTrim", Parent = _detailGroup, CarPosition = trimOrigin, Mesh = trimMb.ToMesh("FrontTrim"), Slot = Slot.Trim, Role = PieceRole.Node, CastShadows = false });

        // Tail lamps.
        var rearMb = new ShapeBuilder();
        var rearOrigin = new Vector3(0, (rear.Top + yb) / 2, -_design.Length / 2);
        var tailTop = IsTruck ? yb + 0.8f : rear.Top;
        var (ta, tb, tn) = _design.Lamps.Tail switch
        {
            TaillampStyle.Rect => (0.14f, 0.07f, 5f),
            TaillampStyle.Round => (0.06f, 0.06f, 2f),
            TaillampStyle.Bar => (front.Half * 0.38f, 0.035f, 6f),
            TaillampStyle.Slim => (0.2f, 0.035f, 4f),
            TaillampStyle.Vertical => (0.05f, 0.15f, 5f),
            _ => (0.17f, 0.065f, 4f),
        };
        // Bar lamps already take their width from the body, so the scale would count it twice.
        if (_design.Lamps.Tail != TaillampStyle.Bar) { ta *= scale; tb *= scale; }
        var tailY = MathF.Min(yb + (tailTop - yb) * 0.74f, tailTop - tb - 0.05f);
        // For Bar, the inner ends stop 0.01 from the centre line, so the two halves read as one
        // strip.
        var tailX = _design.Lamps.Tail == TaillampStyle.Bar ? ta + 0.01f : rear.Half * 0.76f - ta * 0.8f;
        var roundPair = _design.Lamps.Tail == TaillampStyle.Round;
        if (!IsTruck)
        {
            foreach (var side in new[] { -1, 1 })
            {
                var xs = roundPair ? new[] { tailX, tailX - 0.15f * scale } : new[] { tailX };
                for (var i = 0; i < xs.Length; i++)
                {
                    var aim = new Vector3(side * xs[i], tailY, 0);
                    var name = (side < 0 ? "Taillight_L" : "Taillight_R") + (i > 0 ? "2" : "");
                    var lamp = DecalPiece(name, _lampGroup, aim, Vector3.UnitZ, ta, tb, tn, 0.006f, 0.006f, Color.White, Slot.Taillight, PieceRole.Taillight);
                    if (lamp != null) _taillights.Add(_g.Pieces.IndexOf(lamp));
                    Decal(aim, Vector3.UnitZ, ta + 0.015f, tb + 0.015f, tn, 0.003f, 0, GrilleDark, rearMb, rearOrigin, out _);
                }
                // Reversing lamp inboard of the tail lamp.
                var rev = new Vector3(side * (tailX - ta - 0.07f * scale - (roundPair ? 0.15f * scale : 0)), tailY - tb * 0.3f, 0);
                // With Bar lamps the space inboard is just 0.01, and the spot worked out above
                // would lie across the centre line, so no reversing lamp is made.
                if (_design.Lamps.Tail != TaillampStyle.Bar) Decal(rev, Vector3.UnitZ, 0.04f * scale, 0.03f * scale, 4, 0.005f, 0.003f, new Color(235, 235, 230), rearMb, rearOrigin, out _);
            }
            // Decals that miss or don't fit add no vertices, so the piece is left out when nothing
            // was laid down.
            if (rearMb.VertexCount > 0)
                _g.Add(new PieceDef { Name = "RearTrim", Parent = _detailGroup, CarPosition = rearOrigin, Mesh = rearMb.ToMesh("RearTrim"), Slot = Slot.Trim, Role = PieceRole.Node, CastShadows = false });
        }
        else if (_bumperR >= 0)
        {
            // Trucks: lamp boxes on the rear bar.
            foreach (var side in new[] { -1, 1 })
            {
                var mb = new ShapeBuilder();
                mb.Box(Vector3.Zero, new Vector3(0.24f, 0.12f, 0.05f), Color.White);
                // Positioned from the rear bar, not from the body, using the height that
                // MakeBumpers stores after its truck adjustment.
                var at = new Vector3(side * (W2 - 0.25f), _bumperRearY + 0.16f, BumperRearZ + 0.02f);
                _taillights.Add(_g.Add(new PieceDef { Name = side < 0 ? "Taillight_L" : "Taillight_R", Parent = _lampGroup, CarPosition = at, Mesh = mb.ToMesh("Taillight"), Slot = Slot.Taillight, Role = PieceRole.Taillight, CastShadows = false }));
            }
        }
    }

    // ---- bumpers -------------------------------------------------------------------------------

    private void MakeBumpers()
    {
        // Sets the heights first, then builds the front and the rear bumper in the same way: lay
        // out a path, sweep a mesh along it, hinge it at the path's last point and hang a plate on
        // it.
        var yb = _design.GroundClearance;
        var front = RingExtent(_loft.MainFirst);
        var rear = RingExtent(_loft.MainLast);
        var wrap = _sh.WrapBumpers;
        var hF = wrap ? Math.Clamp((front.Top - yb) * 0.42f, 0.16f, 0.34f) : Math.Clamp((front.Top - yb) * 0.2f, 0.12f, 0.24f);
        var hR = wrap ? Math.Clamp((rear.Top - yb) * 0.4f, 0.16f, 0.32f) : Math.Clamp((rear.Top - yb) * 0.2f, 0.12f, 0.24f);
        // The floor of half the height less 0.02 lets the lower edge hang at most 0.02 below the
        // ground clearance, however small BumperHeight is.
        var yF = yb + MathF.Max(hF / 2 - 0.02f, (front.Top - yb) * _sh.BumperHeight);
        var yR = yb + MathF.Max(hR / 2 - 0.02f, (rear.Top - yb) * _sh.BumperHeight);
        // Stored before any path is made, because BarPath takes its height from these fields.
        _bumperFrontY = yF;
        _bumperRearY = yR;
        _bumperFrontH = hF;
        // Chrome wins when both flags are set. Its vertex colour is then white, while the other
        // finishes carry paint or trim in the vertices.
        var painted = _sh.PaintedBumpers && !_sh.ChromeBumpers;
        var slot = _sh.ChromeBumpers ? Slot.Chrome : painted ? Slot.Paint : Slot.Trim;
        var color = _sh.ChromeBumpers ? Color.White : painted ? _paint : _trim;
        var fa = _axles[0];
        var ra = _axles[^1];

        List<Vector3> path;
        if (wrap)
        {
            // The rays start 0.1 ahead of the front wheel arch, so the ends of the bumper stay
            // clear of the wheel opening.
            path = Outline(new Vector3(0, yF, fa.Z + CarBodySource.ArchHalfLength(fa) + 0.1f), -90, 90);
        }
        else
        {
            var zf = FrontMost(yF);
            path = BarPath(zf + 0.04f, +1);
        }
        // Too few points on the body means no bumper and no plate; _bumperF and the path fields
        // then keep their earlier values.
        if (path.Count >= 2)
        {
            BumperFrontZ = path.Max(p => p.Z);
            _frontPath = path;
            // The last point is the right-hand end at the front and the left-hand end at the rear,
            // as both path builders order their points that way.
            var pivot = path[^1];
            var mesh = Bumper(path, hF, wrap ? 0.075f : 0.09f, color, pivot, "Bumper_Front", new Vector3(0, yF, fa.Z));
            _bumperF = _g.Add(new PieceDef
            {
                Name = "Bumper_Front", CarPosition = pivot, Mesh = mesh, Slot = slot, Deformable = true, Role = PieceRole.Panel,
                Hinge = new HingeDef { Kind = CarPartKind.FrontBumper, UseJoint = true, Axis = Vector3.UnitZ, Min = 0, Max = 40 },
            });
            // The bumper's face bulges to depth + 0.006. A plate 0.01 thick centred at depth +
            // 0.008 spans 0.003 to 0.013 beyond the depth, so it beds into the face and still
            // shows.
            Plate(_bumperF, new Vector3(0, yF, BumperFrontZ + (wrap ? 0.075f : 0.09f) + 0.008f), +1);
        }

        if (IsTruck)
        {
            var yT = MathF.Max(_sh.FrameHeight - 0.25f, yb + 0.25f);
            var zt = -_design.Length / 2 + 0.02f;
            path = BarPath(zt, -1);
            yR = yT;
            // BarPath used the height stored earlier, so the truck's own height has to be written
            // over each point.
            for (var i = 0; i < path.Count; i++) path[i] = path[i] with { Y = yT };
            hR = 0.16f;
        }
        else if (wrap)
        {
            path = Outline(new Vector3(0, yR, ra.Z - CarBodySource.ArchHalfLength(ra) - 0.1f), 90, 270);
        }
        else
        {
            path = BarPath(RearMost(yR) - 0.04f, -1);
        }
        if (path.Count >= 2)
        {
            BumperRearZ = path.Min(p => p.Z);
            var pivot = path[^1];
            var mesh = Bumper(path, hR, wrap && !IsTruck ? 0.07f : 0.09f, color, pivot, "Bumper_Rear", new Vector3(0, yR, BumperRearZ + 1.5f));
            _bumperR = _g.Add(new PieceDef
            {
                Name = "Bumper_Rear", CarPosition = pivot, Mesh = mesh, Slot = slot, Deformable = true, Role = PieceRole.Panel,
                Hinge = new HingeDef { Kind = CarPartKind.RearBumper, UseJoint = true, Axis = -Vector3.UnitZ, Min = 0, Max = 40 },
            });
            // On a truck the plate stands above the bar: its lower edge is 0.12 over the centre
            // line, while the bar's top is at 0.08.
            Plate(_bumperR, new Vector3(0, yR + (IsTruck ? 0.18f : 0), BumperRearZ - (wrap && !IsTruck ? 0.07f : 0.09f) - 0.008f), -1);
        }
        // Stored again because the truck branch changes yR; lamps and spare wheel need the final
        // height.
        _bumperRearY = yR;
    }

    /// <summary>
    /// Looks back from one car length ahead, on the centre line. If nothing is hit at that height,
    /// half the car's length is used instead.
    /// </summary>
    private float FrontMost(float y) =>
        _probe.Cast(new Vector3(0, y, _design.Length), -Vector3.UnitZ, out var h, out _) ? h.Z : _design.Length / 2;

    private float RearMost(float y) =>
        _probe.Cast(new Vector3(0, y, -_design.Length), Vector3.UnitZ, out var h, out _) ? h.Z : -_design.Length / 2;

    /// <summary>A straight bar across the car with its ends turned back, from the right end (front) or left end (rear) last.</summary>
    private List<Vector3> BarPath(float z, int dir)
    {
        var ring = RingExtent(dir > 0 ? _loft.MainFirst : _loft.MainLast);
        var half = IsTruck ? W2 - 0.02f : ring.Half * 0.97f;
        var list = new List<Vector3>();
        var steps = (int)MathF.Ceiling(2 * half / 0.1f);
        for (var i = 0; i <= steps; i++) list.Add(new Vector3(-half + 2 * half * i / steps, 0, z));
        list.Insert(0, new Vector3(-half + 0.02f, 0, z - dir * 0.12f));
        list.Add(new Vector3(half - 0.02f, 0, z - dir * 0.12f));
        // Rear bars run from +X to -X, which puts the left end last, where the hinge goes.
        if (dir < 0) list.Reverse();
        var y = dir > 0 ? _bumperFrontY : _bumperRearY;
        // Even steps along the bar, the turned-back ends included.
        var even = new List<Vector3> { list[0] };
        // Cuts each stretch into pieces of at most 0.08: a turned-back end about 0.122 long
        // becomes two of 0.061.
        for (var i = 1; i < list.Count; i++)
        {
            var parts = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(list[i - 1], list[i]) / 0.08f));
            for (var k = 1; k <= parts; k++) even.Add(Vector3.Lerp(list[i - 1], list[i], (float)k / parts));
        }
        for (var i = 0; i < even.Count; i++) even[i] = even[i] with { Y = y };
        return even;
    }

    /// <summary>The body's outline at one height, by rays fanning out from a point inside it (angles from +Z towards +X).</summary>
    private List<Vector3> Outline(Vector3 origin, float fromDeg, float toDeg)
    {
        var hits = new List<Vector3>();
        // Only the triangles in a thin slice at this height, on this end of the car.
        var front = fromDeg < 0;
        // Keeps 0.01 above and below the rays. Which end is kept follows from the start angle, as
        // just the front sweep begins below zero.
        var slice = _probe.Within(
            new Vector3(-W2 - 1, origin.Y - 0.01f, front ? origin.Z - 0.3f : -_design.Length),
            new Vector3(W2 + 1, origin.Y + 0.01f, front ? _design.Length : origin.Z + 0.3f));
        // A sweep of 180 degrees gives 46 rays. The extra 0.01 keeps rounding from dropping the
        // last one, which sets the bumper's end.
        for (var a = fromDeg; a <= toDeg + 0.01f; a += 4)
        {
            var r = a * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
            // Rays that miss are skipped, so the outline runs straight across any gap.
            if (slice.Cast(origin, dir, out var h, out _)) hits.Add(h);
        }
        // Evenly spaced along the outline, then smoothed.
        var even = new List<Vector3>();
        if (hits.Count < 2) return even;
        var total = 0f;
        for (var i = 1; i < hits.Count; i++) total += Vector3.Distance(hits[i - 1], hits[i]);
        var n = Math.Max(2, (int)MathF.Ceiling(total / 0.1f));
        var seg = 0;
        var acc = 0f;
        for (var k = 0; k <= n; k++)
        {
            var target = total * k / n;
            // Walks to the hit segment that holds the target distance. The limit keeps seg + 1
            // inside the list even if rounding puts the target past the end.
            while (seg < hits.Count - 2 && acc + Vector3.Distance(hits[seg], hits[seg + 1]) < target)
            {
                acc += Vector3.Distance(hits[seg], hits[seg + 1]);
                seg++;
            }
            var l = Vector3.Distance(hits[seg], hits[seg + 1]);
            even.Add(Vector3.Lerp(hits[seg], hits[seg + 1], l > 1e-6f ? Math.Clamp((target - acc) / l, 0, 1) : 0));
        }
        // Three passes, weighing each point 1-2-1 with its neighbours. The copy keeps a pass from
        // reading its own results, and the end points stay where they are.
        for (var it = 0; it < 3; it++)
        {
            var copy = even.ToArray();
            for (var i = 1; i + 1 < even.Count; i++) even[i] = (copy[i - 1] + copy[i] * 2 + copy[i + 1]) / 4;
        }
        return even;
    }

    /// <summary>A bumper swept along a path: a rounded bar whose back sits just inside the body.</summary>
    private Mesh Bumper(List<Vector3> path, float height, float depth, Color color, Vector3 pivot, string name, Vector3 inside)
    {
        var sides = new Vector3[path.Count];
        var ups = new Vector3[path.Count];
        for (var i = 0; i < path.Count; i++)
        {
            // Direction from the neighbour before to the one after; at the ends the point itself
            // stands in for the missing neighbour.
            var t = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
            t.Y = 0;
            var outward = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, MathUtil.SafeNormalize(t)));
            var away = path[i] - inside;
            away.Y = 0;
            // The cross product's side depends on which way the path runs, so a point inside the
            // car settles which one is outward.
            if (Vector3.Dot(outward, away) < 0) outward = -outward;
            sides[i] = outward;
            ups[i] = Vector3.UnitY;
        }
        // The section's X is the distance outward from the path and its Y the height from the
        // centre line. Points run from the lower back edge round the face to the upper back edge.
        var section = new List<Vector2>();
        var h2 = height / 2;
        var r = MathF.Min(0.04f, h2 * 0.6f);
        void Arc(Vector2 c, float a0, float a1)
        {
            for (var k = 0; k <= 3; k++)
            {
                var a = (a0 + (a1 - a0) * k / 3) * MathUtil.Deg2Rad;
                section.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        section.Add(new Vector2(-0.035f, -h2 + 0.01f));
        Arc(new Vector2(depth - r, -h2 + r), -90, 0);
        section.Add(new Vector2(depth + 0.006f, -h2 * 0.3f));
        section.Add(new Vector2(depth + 0.006f, h2 * 0.3f));
        Arc(new Vector2(depth - r, h2 - r), 0, 90);
        section.Add(new Vector2(-0.035f, h2 - 0.01f));
        // Keep the flat faces dense enough to dent like the body.
        for (var i = 0; i < section.Count; i++)
        {
            // Taken before inserting, since insertion shifts the list. The modulo includes the
            // closing edge along the back.
            var next = section[(i + 1) % section.Count];
            var gap = Vector2.Distance(section[i], next);
            if (gap <= 0.09f) continue;
            // A gap of 0.2 gets two extra points, about 0.067 apart.
            var extra = (int)MathF.Ceiling(gap / 0.09f) - 1;
            for (var k = 1; k <= extra; k++) section.Insert(i + k, Vector2.Lerp(section[i], next, (float)k / (extra + 1)));
            i += extra;
        }
        var local = path.Select(p => p - pivot).ToList();
        var mb = new ShapeBuilder();
        // Painted bumpers keep a dark lower lip.
        var painted = color == _paint && _sh.PaintedBumpers;
        // Must follow the loop above, so there is one colour for each final section point. For a
        // height of 0.25 the lip starts below -0.044, which leaves the face point at -0.0375 in
        // paint.
        var colors = section.Select((q, i) => painted && q.Y < -h2 * 0.35f ? _trim : color).ToList();
        mb.Sweep(local, sides, ups, section, color, true, colors);
        return mb.ToMesh(name);
    }

    private void Plate(int parent, Vector3 at, int dir)
    {
        // Seven dark bars are centred from -0.19 to 0.188 across the plate. dir moves them to the
        // outward face, where they stand 0.0025 proud of it.
        var mb = new ShapeBuilder();
        var c = Vector3.Zero;
        mb.Box(c, new Vector3(0.5f, 0.12f, 0.01f), new Color(236, 236, 230));
        for (var i = 0; i < 7; i++)
            mb.Box(c + new Vector3(-0.19f + i * 0.063f, 0, dir * 0.006f), new Vector3(0.035f, 0.065f, 0.003f), new Color(30, 30, 34));
        _g.Add(new PieceDef { Name = dir > 0 ? "Plate_Front" : "Plate_Rear", Parent = parent, CarPosition = at, Mesh = mb.ToMesh("Plate"), Slot = Slot.Trim, Role = PieceRole.Node, CastShadows = false });
    }
}
