/*
 * Computes the shell of a car, and the load of a truck, as a cross-section at any z.
 * CarBodySource's constructor works in a fixed order: extents and end rounding, the top and plan
 * outlines, the layout of doors and glass, the colour split lines, and last the zones that need
 * fine sampling. At(z) reads the two outlines, lifts and widens the section around the axles, and
 * sinks a bed or cockpit into it. BuildLayout calls At itself to measure the side glass, so the
 * outlines must exist before it runs. Positions use z, larger towards the front, while the
 * outlines use x, measured back from the nose. CargoSource answers the same questions from plain
 * dimensions.
 */
using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>One axle as the body sees it: where it is and how big its wheels are.</summary>
internal readonly record struct AxleInfo(float Z, float Radius, float Width, float TrackHalf, bool Front)
{
    /// <summary>
    /// Measured from the centre line: a TrackHalf of 0.75 and a Width of 0.2 put the outer face at
    /// 0.85 and the inner one at 0.65.
    /// </summary>
    public float Outer => TrackHalf + Width / 2;
    public float Inner => TrackHalf - Width / 2;
}

/// <summary>Where the doors and windows of a body sit along its length (z, metres; front edges have the larger z).</summary>
internal sealed class BodyLayout
{
    public float WindscreenBottom;
    public float WindscreenTop;
    public float RearGlassTop;
    public float RearGlassBottom;
    public bool HasRearGlass;
    public float HoodBack;
    /// <summary>Front and rear edges of the front and rear doors (rear door only with four doors).</summary>
    public float DoorFrontA, DoorFrontB, DoorRearA, DoorRearB;
    public bool HasRearDoors;
    /// <summary>Side glass starts here (behind the front pillar) and stops at GlassEnd (the last pillar).</summary>
    public float GlassStart;
    public float GlassEnd;
    /// <summary>
    /// Both are filled in even when there is no quarter window, so test HasQuarter before using
    /// them.
    /// </summary>
    public float QuarterA, QuarterB;
    public bool HasQuarter;
    /// <summary>
    /// Stays 0 unless HasBed is set.
    /// </summary>
    public float BedA, BedB;
    public bool HasBed;
    /// <summary>
    /// Filled in for an open cabin, otherwise 0.
    /// </summary>
    public float CockpitA, CockpitB;
}

/// <summary>Split rules of a body's paint scheme, by index into its split list.</summary>
internal sealed class PaintSplits
{
    /// <summary>
    /// Each Low and High pair lies half an EdgeCell either side of one colour edge. The indexes
    /// point into CarBodySource.Splits, and -1 means the design has no such edge.
    /// </summary>
    public int CladLow = -1, CladHigh = -1, ToneLow = -1, ToneHigh = -1;
    public int SideA = -1, SideB = -1, SideC = -1, SideD = -1, TwoTone = -1, RoofEdge = -1;
    /// <summary>Pairs of lines (outer, inner) per roof colour edge, edge to centre.</summary>
    public int[] Roof = Array.Empty<int>();
}

/// <summary>Cross-sections of a car's main shell, from its design.</summary>
internal sealed class CarBodySource : ISectionSource
{
    private readonly CarDesign _design;
    private readonly BodyShape _sh;
    private readonly Profile _top;
    private readonly Profile _plan;
    private readonly List<AxleInfo> _axles;
    private readonly List<float> _keys = new();
    private readonly List<SplitRule> _splits = new();
    private readonly List<(float, float)> _fine = new();
    private readonly float _h;
    private readonly float _lb;
    private readonly float _xi;

    public CarBodySource(CarDesign design, List<AxleInfo> axles)
    {
        _design = design;
        _sh = design.Shape;
        _axles = axles;
        _h = design.Height;
        // BodyLength is a share of the whole length, and the shell is lined up with the front: 0.6
        // of a 5 m car gives ZFront 2.5 and ZBack -0.5, leaving the rest behind it for a load.
        _lb = design.Length * _sh.BodyLength;
        ZFront = design.Length / 2;
        ZBack = ZFront - _lb;
        // Leaves room for the crown, which At adds back on the centre line, so the middle of the
        // roof reaches the design height.
        RoofY = _h - _sh.Crown;

        // Rounded ends may not reach into a wheel arch.
        var frontArch = axles.Where(a => a.Z < ZFront && a.Z > ZBack).Select(a => a.Z + ArchHalfLength(a)).DefaultIfEmpty(ZBack).Max();
        // Axles outside the shell do not count. With none inside, the fallback is the opposite end
        // of the body, so the rounding is limited by the body length alone.
        var rearArch = axles.Where(a => a.Z < ZFront && a.Z > ZBack).Select(a => a.Z - ArchHalfLength(a)).DefaultIfEmpty(ZFront).Min();
        // With ZFront at 2.2 and the arch ending at 1.75, at most 0.4 m is left for rounding, so a
        // NoseRound of 0.5 becomes 0.4. The inner Max keeps the upper limit from dropping below
        // 0.05, where Math.Clamp would throw.
        NoseRound = Math.Clamp(_sh.NoseRound, 0.05f, MathF.Max(0.05f, ZFront - frontArch - 0.05f));
        TailRound = Math.Clamp(_sh.TailRound, 0.05f, MathF.Max(0.05f, rearArch - ZBack - 0.05f));
        CapSquareness = _sh.CapSquareness;

        // The wheel well's inner wall: 5 cm inboard of the innermost wheel face, but at least 15
        // cm from the centre line. Min throws on an empty list, so at least one axle is required.
        _xi = MathF.Max(0.15f, axles.Min(a => a.Inner) - 0.05f);
        _top = BuildTop();
        _plan = BuildPlan();
        // Layout is still null while BuildLayout runs, and At allows for that by leaving out the
        // bed or cockpit dip.
        Layout = BuildLayout();
        BuildSplits();
        // The ends of each wheel arch rise steeply; so do the walls of an open bed or cockpit.
        foreach (var a in axles)
        {
            // Zones are pairs of front and back z, the front being the larger. Each covers the
            // last 5 cm inside an arch end and 2 mm beyond it.
            var half = ArchHalfLength(a);
            _fine.Add((a.Z + half + 0.002f, a.Z + half - 0.05f));
            _fine.Add((a.Z - half + 0.05f, a.Z - half - 0.002f));
        }
        if (Layout.HasBed)
        {
            _fine.Add((Layout.BedA + 0.03f, Layout.BedA - 0.03f));
            _fine.Add((Layout.BedB + 0.03f, Layout.BedB - 0.03f));
        }
        if (IsOpen)
        {
            _fine.Add((Layout.CockpitA + 0.05f, Layout.CockpitA - 0.05f));
            _fine.Add((Layout.CockpitB + 0.05f, Layout.CockpitB - 0.05f));
        }
    }

    /// <summary>Width of the thin ring cell that keeps a colour edge sharp (m).</summary>
    public const float EdgeCell = 0.012f;

    private int Split(int segment, bool byY, Func<Section, float> value) => Split(segment, byY ? SplitBy.Height : SplitBy.HalfWidth, value);

    /// <summary>
    /// Returns the rule's place in the list, which PaintSplits stores. The order of calls is
    /// therefore the order of the rules, and lines on one segment must be added in the order they
    /// lie along it.
    /// </summary>
    private int Split(int segment, SplitBy by, Func<Section, float> value)
    {
        _splits.Add(new SplitRule(segment, by, value));
        return _splits.Count - 1;
    }

    private void BuildSplits()
    {
        // Lines this far either side of an edge leave a cell 12 mm wide between them, which holds
        // the change of colour.
        const float e = EdgeCell / 2;
        var p = Paint;
        // Flank lines, bottom to top.
        if (_sh.Cladding > 0)
        {
            var c = _sh.Cladding;
            p.CladLow = Split(Loft.Flank, true, s => s.Yb + c - e);
            p.CladHigh = Split(Loft.Flank, true, s => s.Yb + c + e);
        }
        if (_design.Stripes == StripeStyle.LowerTone)
        {
            // The edge lies 45% of the way from the underside to the waist: with Yb 0.2 and YBelt
            // 0.9 it is at 0.515, so the lines are at 0.509 and 0.521.
            p.ToneLow = Split(Loft.Flank, true, s => s.Yb + (s.YBelt - s.Yb) * 0.45f - e);
            p.ToneHigh = Split(Loft.Flank, true, s => s.Yb + (s.YBelt - s.Yb) * 0.45f + e);
        }
        if (_design.Stripes == StripeStyle.Side)
        {
            // Two edges, 20 cm and 12 cm below the waist, bound a stripe 8 cm high that follows
            // the waist line.
            p.SideA = Split(Loft.Flank, true, s => s.YBelt - 0.2f - e);
            p.SideB = Split(Loft.Flank, true, s => s.YBelt - 0.2f + e);
            p.SideC = Split(Loft.Flank, true, s => s.YBelt - 0.12f - e);
            p.SideD = Split(Loft.Flank, true, s => s.YBelt - 0.12f + e);
        }
        if (_design.Stripes == StripeStyle.TwoTone)
        {
            p.TwoTone = Split(Loft.Glass, true, s => s.YBelt + EdgeCell);
        }
        // Roof lines, edge to centre (half width falling). The first keeps the window surround's top edge sharp.
        p.RoofEdge = Split(Loft.Roof, SplitBy.Distance, _ => EdgeCell);
        // Half widths from the centre line in metres. They must fall, because the roof lines run
        // from the edge to the centre.
        float[] edges = _design.Stripes switch
        {
            StripeStyle.Racing => new[] { 0.32f, 0.12f },
            StripeStyle.Twin => new[] { 0.36f, 0.29f, 0.2f },
            _ => Array.Empty<float>(),
        };
        p.Roof = new int[edges.Length * 2];
        for (var i = 0; i < edges.Length; i++)
        {
            var x = edges[i];
            // Where the roof is narrow, lines are pushed inboard of its edge, and each further
            // edge gets 2 cm more room so the lines keep their order. With Wt 0.3 the twin
            // stripes' lines come out at 0.27, 0.265, 0.25, 0.245, 0.206 and 0.194.
            var room = 0.03f + i * 0.02f;
            p.Roof[i * 2] = Split(Loft.Roof, false, s => MathF.Min(x + e, s.Wt - room));
            p.Roof[i * 2 + 1] = Split(Loft.Roof, false, s => MathF.Min(x - e, s.Wt - room - 0.005f));
        }
    }

    public float ZFront { get; }
    public float ZBack { get; }
    public float NoseRound { get; }
    public float TailRound { get; }
    public float CapSquareness { get; }
    public IReadOnlyList<float> KeyZ => _keys;
    public IReadOnlyList<SplitRule> Splits => _splits;
    public IReadOnlyList<(float Front, float Back)> FineZones => _fine;
    /// <summary>Which split rule draws which colour edge (-1 when unused).</summary>
    public PaintSplits Paint { get; } = new();
    public BodyLayout Layout { get; }
    public float RoofY { get; }
    public bool IsOpen => _sh.Cabin == CabinKind.Open;

    public float X(float z) => ZFront - z;
    public float ZAt(float frac) => ZFront - frac * _lb;

    /// <summary>
    /// The arch is 8 cm longer than the wheel at either side. The end rounding, doors, fine zones
    /// and At share this value, so they agree on where an arch ends.
    /// </summary>
    public static float ArchHalfLength(AxleInfo a) => a.Radius + 0.08f;

    /// <summary>
    /// Side outline along the centre, as corners of x and height listed from nose to tail, each
    /// with its rounding radius. The Max calls keep the corners in order when the shares of a
    /// design overlap.
    /// </summary>
    private Profile BuildTop()
    {
        var sh = _sh;
        var h = _h;
        var pts = new List<Corner> { new(new Vector2(0, sh.NoseHeight * h), 0) };
        var xHood = sh.HoodEnd * _lb;
        pts.Add(new Corner(new Vector2(xHood, sh.HoodHeight * h), sh.CowlRadius));
        if (sh.Cabin == CabinKind.Closed)
        {
            var xRs = MathF.Max(sh.RoofStart * _lb, xHood + 0.05f);
            var xRe = MathF.Max(sh.RoofEnd * _lb, xRs);
            // A roof shorter than 2 cm becomes a single peak, instead of two rounded corners
            // almost on top of each other.
            if (xRe - xRs < 0.02f)
            {
                pts.Add(new Corner(new Vector2((xRs + xRe) / 2, RoofY), sh.RoofRadius));
            }
            else
            {
                pts.Add(new Corner(new Vector2(xRs, RoofY), sh.RoofRadius));
                pts.Add(new Corner(new Vector2(xRe, RoofY), sh.RoofRadius));
            }
            var xDs = MathF.Max(sh.DeckStart * _lb, xRe + 0.04f);
            // A deck that would begin within 3 cm of the tail has no length to show, so the
            // outline runs straight to the end at deck height and TailHeight is not used.
            if (xDs < _lb - 0.03f)
            {
                pts.Add(new Corner(new Vector2(xDs, sh.DeckHeight * h), sh.DeckRadius));
                pts.Add(new Corner(new Vector2(_lb, sh.TailHeight * h), 0));
            }
            else
            {
                pts.Add(new Corner(new Vector2(_lb, sh.DeckHeight * h), 0));
            }
        }
        else
        {
            // An open cabin has no roof corners: the line goes from hood to deck, at least 30 cm
            // apart.
            var xDs = MathF.Max(sh.DeckStart * _lb, xHood + 0.3f);
            pts.Add(new Corner(new Vector2(xDs, sh.DeckHeight * h), sh.DeckRadius));
            pts.Add(new Corner(new Vector2(_lb, sh.TailHeight * h), 0));
        }
        return new Profile(pts.ToArray());
    }

    /// <summary>
    /// Outline seen from above, as half width against x.
    /// </summary>
    private Profile BuildPlan()
    {
        var sh = _sh;
        var w2 = _design.Width / 2;
        var nose = MathF.Max(0.05f, sh.NoseTaper * _lb);
        var tail = MathF.Max(0.05f, sh.TailTaper * _lb);
        var pts = new List<Corner>();
        // A hood narrower than the body keeps its own width until 20 cm before HoodEnd, then
        // widens to the full half width by the cabin.
        if (sh.HoodWidth < 0.999f)
        {
            var hw = sh.HoodWidth * w2;
            var xCab = sh.HoodEnd * _lb;
            pts.Add(new Corner(new Vector2(0, sh.NoseWidth * hw), 0));
            pts.Add(new Corner(new Vector2(nose, hw), nose * 0.8f));
            pts.Add(new Corner(new Vector2(xCab - 0.2f, hw), 0.1f));
            pts.Add(new Corner(new Vector2(xCab, w2), 0.1f));
        }
        else
        {
            pts.Add(new Corner(new Vector2(0, sh.NoseWidth * w2), 0));
            pts.Add(new Corner(new Vector2(nose, w2), nose * 0.9f));
        }
        pts.Add(new Corner(new Vector2(_lb - tail, w2), tail * 0.9f));
        pts.Add(new Corner(new Vector2(_lb, sh.TailWidth * w2), 0));
        return new Profile(pts.ToArray());
    }

    private float BeltLine(float x) => (_sh.BeltFront + (_sh.BeltRear - _sh.BeltFront) * Math.Clamp(x / _lb, 0, 1)) * _h;

    /// <summary>
    /// Places glass, doors, bed and cockpit, and also fills _keys with the edges that need a
    /// section exactly on them. The keys are added feature by feature, not sorted by z.
    /// </summary>
    private BodyLayout BuildLayout()
    {
        var sh = _sh;
        var l = new BodyLayout();
        var zHood = ZAt(sh.HoodEnd);
        // The same 5 cm minimum after the hood as in BuildTop, here as a share of the body length.
        var zRs = ZAt(MathF.Max(sh.RoofStart, sh.HoodEnd + 0.05f / _lb));
        var zRe = ZAt(MathF.Max(sh.RoofEnd, sh.RoofStart));
        var zDs = ZAt(sh.DeckStart);
        var front = _axles.FirstOrDefault(a => a.Front);
        // The foremost rear axle within the shell. AxleInfo is a struct, so finding none gives one
        // with radius 0, which the next line tests for.
        var rear = _axles.Where(a => !a.Front && a.Z > ZBack).OrderByDescending(a => a.Z).FirstOrDefault();
        var hasRearArch = rear.Radius > 0;

        l.WindscreenBottom = zHood - sh.CowlRadius * 0.5f;
        l.HoodBack = l.WindscreenBottom;
        l.WindscreenTop = zRs + sh.RoofRadius * 0.4f;
        // Keeps the windscreen at least 10 cm long in z, even when the cowl and roof radii would
        // close it up.
        if (l.WindscreenTop >= l.WindscreenBottom - 0.1f) l.WindscreenTop = l.WindscreenBottom - 0.1f;
        l.RearGlassTop = zRe - sh.RoofRadius * 0.4f;
        // A rear window that runs down into the rounded tail stops where the tail begins.
        l.RearGlassBottom = MathF.Max(zDs + sh.DeckRadius * 0.4f, ZBack + TailRound + 0.015f);
        l.HasRearGlass = !IsOpen && sh.RearWindow && l.RearGlassTop - l.RearGlassBottom > 0.12f;

        var frontArchBack = front.Z - ArchHalfLength(front) - 0.06f;
        l.DoorFrontA = MathF.Min(l.WindscreenBottom - 0.03f, frontArchBack);
        // The furthest back a door may reach: 6 cm clear of the rear arch, or short of the rounded
        // tail when there is no arch. A bed moves the limit forward to just behind the cab.
        var doorLimit = hasRearArch ? rear.Z + ArchHalfLength(rear) + 0.06f : ZBack + TailRound + 0.15f;
        if (sh.BedStart >= 0) doorLimit = MathF.Max(doorLimit, zRe + 0.06f);
        l.GlassEnd = IsOpen ? doorLimit : zRe - 0.1f;
        var room = l.DoorFrontA - doorLimit;
        if (room < 0.7f && l.WindscreenBottom - 0.03f - doorLimit > 0.7f)
        {
            // Cab over the front wheels: the door sits above the wheel arch.
            l.DoorFrontA = l.WindscreenBottom - 0.03f;
            room = l.DoorFrontA - doorLimit;
        }
        // With 2.0 m of room the front door takes 1.04 m, a gap 7 cm, and the rear door the
        // remaining 0.89 m. A four-door design with 1.3 m or less gets the single door below.
        if (_design.Doors == 4 && room > 1.3f)
        {
            var total = MathF.Min(room, 2.3f);
            l.HasRearDoors = true;
            l.DoorFrontB = l.DoorFrontA - total * 0.52f;
            l.DoorRearA = l.DoorFrontB - 0.07f;
            l.DoorRearB = l.DoorFrontA - total;
        }
        else
        {
            // Door length is 30% of the body, held between 0.8 and 1.35 m and then cut to the
            // room: a 4 m body gives 1.2 m.
            var len = MathF.Min(room, MathF.Min(1.35f, MathF.Max(0.8f, _lb * 0.3f)));
            l.DoorFrontB = l.DoorFrontA - len;
        }
        // Side glass only where the cabin stands clear of the waist (not on top of raised wings).
        l.GlassStart = l.DoorFrontA;
        // Both ends move inwards in 1 cm steps until the glass is at least 12 cm high, and stop if
        // they meet.
        if (!IsOpen)
        {
            while (l.GlassStart > l.GlassEnd && Greenhouse(l.GlassStart) < 0.12f) l.GlassStart -= 0.01f;
            while (l.GlassEnd < l.GlassStart && Greenhouse(l.GlassEnd) < 0.12f) l.GlassEnd += 0.01f;
        }
        var lastDoor = l.HasRearDoors ? l.DoorRearB : l.DoorFrontB;
        l.QuarterA = lastDoor - 0.07f;
        l.QuarterB = l.GlassEnd;
        l.HasQuarter = !IsOpen && l.QuarterA - l.QuarterB > 0.18f;

        if (sh.BedStart >= 0)
        {
            l.HasBed = true;
            l.BedA = MathF.Min(ZAt(sh.BedStart), zDs - 0.03f);
            l.BedB = ZBack + TailRound + 0.06f;
        }
        if (IsOpen)
        {
            l.CockpitA = zHood - 0.12f;
            l.CockpitB = zRe;
        }

        foreach (var z in new[] { l.WindscreenBottom, l.WindscreenTop, l.DoorFrontA, l.DoorFrontB })
            _keys.Add(z);
        if (l.HasRearGlass) { _keys.Add(l.RearGlassTop); _keys.Add(l.RearGlassBottom); }
        if (l.HasRearDoors) { _keys.Add(l.DoorRearA); _keys.Add(l.DoorRearB); }
        if (l.HasQuarter) { _keys.Add(l.QuarterA); _keys.Add(l.QuarterB); }
        // With a quarter window this edge is already a key, as QuarterB equals GlassEnd.
        if (!l.HasQuarter && !IsOpen) _keys.Add(l.GlassEnd);
        if (!IsOpen && l.GlassStart < l.DoorFrontA - 0.005f) _keys.Add(l.GlassStart);
        if (!IsOpen)
        {
            // Thin cells just outside the side glass keep the blacked-out frame edge sharp.
            _keys.Add(l.GlassStart + CarBodySource.EdgeCell);
            _keys.Add(l.GlassEnd - CarBodySource.EdgeCell);
        }
        return l;
    }

    /// <summary>Height of the side glass area at z.</summary>
    private float Greenhouse(float z)
    {
        var s = At(z);
        return s.YTop - s.YBelt;
    }

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end. Input outside that range is clamped, so
    /// callers may pass any ratio.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>1 inside [b, a] (a is the front edge), easing to 0 over ramp outside it.</summary>
    private static float Box(float z, float a, float b, float ramp) =>
        Smooth((a - z) / ramp + 0.5f) * Smooth((z - b) / ramp + 0.5f);

    /// <summary>
    /// The steps depend on each other: the axle loop settles width, arch and fender height, the
    /// waist and top follow from those, and the roof edge, wing and dip come last.
    /// </summary>
    public Section At(float z)
    {
        var sh = _sh;
        var x = X(z);
        var s = new Section
        {
            Yb = _design.GroundClearance,
            BottomR = sh.BottomRadius,
            BeltR = sh.BeltRadius,
            RoofEdgeR = sh.RoofEdgeRadius,
            SillTuck = sh.SillTuck,
            Xi = _xi,
        };
        var w = _plan.Eval(x);
        var ya = s.Yb;
        var fender = 0f;
        var coverX = float.MaxValue;
        var coverW = 0f;
        foreach (var a in _axles)
        {
            var dz = MathF.Abs(z - a.Z);
            var half = ArchHalfLength(a);
            // The waist clears the arch: flat over the wheel, easing out either side.
            var tf = dz / (half + 0.35f);
            // For a radius of 0.32 the span is 0.75 m, so the waist stays flat to about 0.41 m
            // from the axle and has eased out at 0.75. At 0.55 the easing term is exactly 1, so
            // there is no step.
            var wf = tf < 0.55f ? 1 : Smooth((1 - tf) / 0.45f);
            fender = MathF.Max(fender, s.Yb + (2 * a.Radius + sh.ArchGap + 0.07f - s.Yb) * wf);
            if (wf > coverW)
            {
                coverW = wf;
                // In to the wheel well's inner wall: the hood may only drop below the wing inboard of the well.
                coverX = _xi - 0.01f;
            }
            // Fenders: never narrower than the tyre, plus any flare.
            var t = dz / (half + 0.25f);
            // The cosine bump is 1 at the axle and 0 at the end of the span, so the full target
            // width is reached over the wheel's centre. The widened w carries on to the next axle.
            if (t < 1)
            {
                var bump = 0.5f * (1 + MathF.Cos(MathF.PI * t));
                var target = MathF.Max(w, a.Outer + 0.015f) + sh.ArchFlare;
                w += (target - w) * bump;
            }
            if (dz < half)
            {
                var top = 2 * a.Radius + sh.ArchGap;
                var e = dz / half;
                // Half an ellipse, from the underside at the arch's ends to ArchGap above the tyre
                // at the axle. At e = 0.6 it stands at 0.8 of its rise.
                ya = MathF.Max(ya, s.Yb + (top - s.Yb) * MathF.Sqrt(1 - e * e));
            }
        }
        s.W = w;
        s.Ya = ya;
        var top0 = _top.Eval(x);
        var beltLine = BeltLine(x);
        var belt = MathF.Min(beltLine, top0 - 0.03f);
        // The 15 cm minimum above the underside wins over the top outline, and yTop is then raised
        // to match: with top0 0.3 and Yb 0.2 the waist becomes 0.35 and the top 0.38.
        belt = MathF.Max(belt, s.Yb + 0.15f);
        var yTop = MathF.Max(top0, belt + 0.03f);
        // Over the wheels the wings may stand proud of the hood and deck.
        belt = MathF.Max(belt, MathF.Max(fender, ya + 0.06f));
        // 0 where the top is no higher than the belt line, as on a hood, and 1 at roof height. It
        // blends both the top's half width and its crown.
        var k = Smooth((yTop - beltLine) / MathF.Max(0.05f, RoofY - beltLine));
        s.YBelt = belt;
        s.YTop = yTop;
        s.Wb = w - sh.BeltInset;
        var roofHalf = MathF.Min(sh.RoofWidth * _design.Width / 2, s.Wb - 0.04f);
        s.Wt = (s.Wb - sh.ShoulderInset) + (roofHalf - (s.Wb - sh.ShoulderInset)) * k;
        // Where the hood or deck sits lower than the tyre top, the wing runs flat over the whole tyre first.
        s.FenderX = s.Wb;
        if (coverW > 0)
        {
            var tyreTop = fender - 0.07f - sh.ArchGap;
            // Rises from 0 when the top is 6 cm above the tyre to 1 when it is level with it, and
            // fades with distance from the wheel.
            var need = Smooth((tyreTop + 0.06f - yTop) / 0.06f) * coverW;
            if (need > 0)
            {
                var fx = MathF.Min(s.Wb, coverX);
                s.FenderX = s.Wb + (fx - s.Wb) * need;
                // Can only narrow the top, keeping its edge 6 cm inboard of the wing's flat part
                // once need is 1.
                s.Wt = MathF.Min(s.Wt, s.Wt + (MathF.Min(s.Wt, s.FenderX - 0.06f) - s.Wt) * need);
            }
        }
        s.YCentre = yTop + sh.HoodCrown + (sh.Crown - sh.HoodCrown) * k;

        var lay = Layout;
        if (lay != null && lay.HasBed)
        {
            // Box is one half at each bed end, and its 3 cm ramp spreads the wall 1.5 cm either
            // side, inside the fine zones added by the constructor.
            s.Dip = sh.BedDepth * _h * Box(z, lay.BedA, lay.BedB, 0.03f);
            s.Rail = sh.Rail;
        }
        else if (lay != null && IsOpen)
        {
            s.Dip = sh.CockpitDepth * _h * Box(z, lay.CockpitA, lay.CockpitB, 0.06f);
            s.Rail = 0.12f;
        }
        return s;
    }

    /// <summary>Body height of the waist at z (the door tops).</summary>
    public float BeltAt(float z) => At(z).YBelt;
}

/// <summary>Cross-sections of a truck's load: an open drop-side bed or a closed box, behind the cab.</summary>
internal sealed class CargoSource : ISectionSource
{
    private readonly float _w2;
    private readonly float _floor;
    private readonly float _height;
    private readonly bool _open;

    /// <summary>
    /// Takes half the width, and the height of the load above its floor, not above the ground.
    /// </summary>
    public CargoSource(float zFront, float zBack, float halfWidth, float floor, float height, bool open)
    {
        ZFront = zFront;
        ZBack = zBack;
        _w2 = halfWidth;
        _floor = floor;
        _height = height;
        _open = open;
    }

    public float ZFront { get; }
    public float ZBack { get; }
    public float NoseRound => 0.05f;
    public float TailRound => 0.05f;
    public float CapSquareness => 8f;
    public IReadOnlyList<float> KeyZ { get; } = Array.Empty<float>();
    public IReadOnlyList<SplitRule> Splits { get; } = Array.Empty<SplitRule>();
    /// <summary>
    /// The strips from 6 to 20 cm inside each end take in the end walls of an open bed, which At
    /// drops between 8 and 12 cm.
    /// </summary>
    public IReadOnlyList<(float Front, float Back)> FineZones => new[] { (ZFront - 0.06f, ZFront - 0.2f), (ZBack + 0.2f, ZBack + 0.06f) };
    public float Top => _floor + _height;

    public Section At(float z)
    {
        var top = _floor + _height;
        var s = new Section
        {
            Yb = _floor,
            Ya = _floor,
            Xi = _w2 * 0.4f,
            W = _w2,
            Wb = _w2 - 0.01f,
            YBelt = _open ? top - 0.03f : top - 0.25f,
            Wt = _open ? _w2 - 0.02f : _w2 - 0.06f,
            YTop = top,
            YCentre = _open ? top : top + 0.12f,
            BottomR = 0.02f,
            BeltR = 0.02f,
            RoofEdgeR = _open ? 0.01f : 0.2f,
            SillTuck = 0.005f,
        };
        if (_open)
        {
            // Distance to the nearer end. The dip is 0 up to 8 cm and full from 12 cm, where it
            // leaves 8 cm above the floor height: a 0.5 m high load sinks by 0.42.
            var inside = MathF.Min(ZFront - z, z - ZBack);
            var t = Math.Clamp((inside - 0.1f) / 0.04f + 0.5f, 0, 1);
            s.Dip = (_height - 0.08f) * t * t * (3 - 2 * t);
            s.Rail = 0.05f;
        }
        return s;
    }
}
