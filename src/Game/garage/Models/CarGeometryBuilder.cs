/*
 * Builds the pieces of one car from a CarDesign. Make runs a fresh builder once, and Run fixes the
 * order: axles, then a lofted body grid, then a plan of cut-outs, then the shell without them and
 * the pieces that fill the holes. Nearly everything is addressed by a grid pair, station s from
 * nose to tail and ring index j around the section, so the shell, panels and glass sample the same
 * points and meet at their edges. Pieces refer to each other by the index that _g.Add returns, so
 * a parent has to be added before its children name it.
 */
using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>Works out the pieces of one car model: shell, panels, glass, wheels, lamps and details.</summary>
internal sealed partial class CarGeometryBuilder
{
    private const float PanelGap = 0.01f;
    private const float PanelThickness = 0.025f;

    private static readonly Color Underbody = new(34, 34, 37);
    private static readonly Color Blackout = new(26, 27, 30);
    private static readonly Color PanelInside = new(58, 58, 62);

    /// <summary>
    /// Everything below up to _quarterGlass and the lamp lists is working state for a single run.
    /// Fields marked null! are filled by Run, so helpers that read _loft, _lay or _fullMap only
    /// work after the matching step there.
    /// </summary>
    private readonly CarDesign _design;
    private readonly BodyShape _sh;
    private readonly CarGeometry _g = new();
    private readonly List<AxleInfo> _axles = new();
    private readonly Color _paint;
    private readonly Color _paint2;
    private readonly Color _trim;
    private CarBodySource _src = null!;
    private Loft _loft = null!;
    private BodyLayout _lay = null!;
    private SurfaceProbe _probe = null!;
    /// <summary>
    /// Maps (station, ring index) to a vertex of the uncut shell, and _fullNormals is read with
    /// that vertex number. GridNormal depends on the two staying in step.
    /// </summary>
    private Dictionary<(int, int), int> _fullMap = null!;
    private Vector3[] _fullNormals = null!;
    private int _flank, _glass, _roof, _nh, _n;
    private int _body, _glassGroup, _lampGroup, _detailGroup;
    /// <summary>
    /// Piece indices start at -1, meaning the car has no such piece, because 0 is a valid index.
    /// Check for a negative value before using one with _g.Pieces.
    /// </summary>
    private int _hood = -1, _trunk = -1, _bumperF = -1, _bumperR = -1;
    /// <summary>
    /// Slots are 0 front left, 1 front right, 2 rear left and 3 rear right; the same numbers travel
    /// in CutOut.Index.
    /// </summary>
    private readonly int[] _doors = { -1, -1, -1, -1 };
    private int _windscreen = -1, _rearGlass = -1;
    private readonly List<int> _quarterGlass = new();
    private readonly List<int> _headlights = new();
    private readonly List<int> _taillights = new();

    private CarGeometryBuilder(CarDesign design)
    {
        _design = design;
        _sh = design.Shape;
        _paint = design.PaintColor;
        _paint2 = design.Paint2 != null ? design.Paint2Color : Color.White;
        _trim = design.TrimColor;
    }

    public static CarGeometry Make(CarDesign design) => new CarGeometryBuilder(design).Run();

    private bool Hatch => _design.Style is BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Suv or BodyStyle.Offroad or BodyStyle.Van or BodyStyle.CityCar;
    /// <summary>
    /// Reads the layout, so it throws if used before Run has set _lay.
    /// </summary>
    private bool HasBed => _lay.HasBed;
    private bool IsTruck => _sh.Cargo != CargoKind.None;
    private float H => _design.Height;
    private float W2 => _design.Width / 2;

    private CarGeometry Run()
    {
        MakeAxles();
        // Z points forward with the nose at Length / 2, and only axles under the body shape it.
        // With a length of 5 and a BodyLength of 0.6 the body runs from 2.5 back to -0.5, so an
        // axle at -1.4 is left out. If none qualifies, the front axle alone is passed on.
        var inBody = _axles.Where(a => a.Z < _design.Length / 2 && a.Z > _design.Length / 2 - _design.Length * _sh.BodyLength).ToList();
        _src = new CarBodySource(_design, inBody.Count > 0 ? inBody : _axles.Take(1).ToList());
        _loft = Loft.Build(_src, CarModelBuilder.MeshSpacing);
        // Both end stations are tips with a single vertex each; the stations between them have a
        // full ring.
        var verts = (_loft.StationCount - 2) * _loft.RingSize + 2;
        if (verts > CarModelBuilder.MaxBodyVertices)
        {
            // Big bodies get a slightly coarser grid to stay within the vertex budget.
            var spacing = MathF.Min(CarModelBuilder.MaxMeshSpacing, CarModelBuilder.MeshSpacing * MathF.Sqrt(verts / (CarModelBuilder.MaxBodyVertices * 0.95f)));
            _loft = Loft.Build(_src, spacing);
        }
        _lay = _src.Layout;
        // These indices must come from the final loft, because a rebuild with another spacing can
        // change the grid.
        _flank = _loft.SegmentStart[Loft.Flank];
        _glass = _loft.SegmentStart[Loft.Glass];
        _roof = _loft.SegmentStart[Loft.Roof];
        _nh = _loft.Nh;
        _n = _loft.RingSize;

        // This first shell has no holes. Its normals shade the panels and glass as part of one
        // continuous surface, and the probe covers the places where panels are cut out later.
        var full = LoftMesher.Shell(_loft, Array.Empty<GridRegion>(), BodyColor, out _fullMap);
        _probe = new SurfaceProbe(full.Positions, full.Indices);
        _fullNormals = full.ToMesh("probe").Normals;

        // The same plan drives both the holes in the shell and the pieces that fill them, so a
        // region changed here changes both together.
        var plan = PlanCutOuts();
        var shell = LoftMesher.Shell(_loft, plan.Select(c => c.Region).ToList(), BodyColor);
        _body = _g.Add(new PieceDef { Name = "Body", Mesh = shell.ToMesh("Body"), Slot = Slot.Paint, Deformable = true, Role = PieceRole.Body });
        _g.Add(new PieceDef { Name = "Lining", Parent = _body, Role = PieceRole.Lining, CastShadows = false });
        // The groups have no mesh and must exist before the cut-outs are made, because AddGlass
        // takes _glassGroup as a parent.
        _glassGroup = _g.Add(new PieceDef { Name = "Glass" });
        _lampGroup = _g.Add(new PieceDef { Name = "Lamps" });
        _detailGroup = _g.Add(new PieceDef { Name = "Details" });

        foreach (var cut in plan) MakeCutOut(cut);
        if (_sh.Cabin == CabinKind.Open) OpenWindscreen();
        MakeBumpers();
        MakeWheels();
        MakeLamps();
        MakeMirrorsAndHandles();
        MakeExtras();
        if (IsTruck) MakeCargo();
        MakeInterior();
        _g.Add(new PieceDef { Name = "DummySeat", CarPosition = _design.SeatPosition, Role = PieceRole.Seat });
        ConnectParts();
        MakeColliders();
        return _g;
    }

    // ---- axles -------------------------------------------------------------------------------

    private void MakeAxles()
    {
        var f = _design.Wheels.Front;
        var r = _design.Wheels.Rear;
        _axles.Add(new AxleInfo(_design.FrontAxleZ, f.Radius, f.Width, _design.TrackHalf(true), true));
        // The loop includes its upper bound: zero extra axles still gives one rear axle, and each
        // further one sits TandemSpacing behind the last. The front axle stays first in the list,
        // which the fallback in Run relies on.
        for (var i = 0; i <= _design.Wheels.ExtraRearAxles; i++)
            _axles.Add(new AxleInfo(_design.RearAxleZ - i * _design.Wheels.TandemSpacing, r.Radius, r.Width, _design.TrackHalf(false), false));
    }

    // ---- colours -----------------------------------------------------------------------------

    private int Half(int j) => j <= _nh ? j : _n - j;

    /// <summary>
    /// True where a closed cabin rises more than 0.2 above the belt line; elsewhere the pillar and
    /// two-tone colours do not apply.
    /// </summary>
    private bool Greenhouse(in Section s) => !_src.IsOpen && s.YTop - s.YBelt > 0.2f;

    /// <summary>Vertex colour of the shell at ring index j of station s.</summary>
    private Color BodyColor(Vector3 p, int s, int j)
    {
        var jh = Half(j);
        var sec = _loft.Sections[s];
        // Stations outside MainFirst to MainLast form the rounded nose and tail. There the next
        // test can only darken points within 0.04 of the section's bottom, so the rest of the nose
        // and tail faces goes on to the paint rules.
        var onCap = s < _loft.MainFirst || s > _loft.MainLast;
        // Underside, wheel-well walls and ceilings are dark; the rounded lip of the arch keeps the paint.
        if (jh < _flank && (!onCap || p.Y < sec.Yb + 0.04f) && (jh < _loft.SegmentStart[Loft.Well] || p.X < sec.W - sec.SillTuck - sec.BottomR * 0.3f)) return Underbody;
        var ring = _loft.SplitRing;
        var ps = _src.Paint;
        // From here a later match replaces an earlier one, so the order of the tests is their
        // priority. A negative split index means the design has no such band.
        var c = _paint;
        if (ps.CladLow >= 0 && jh <= ring[ps.CladLow]) c = _trim;
        else if (ps.ToneLow >= 0 && jh <= ring[ps.ToneLow]) c = _paint2;
        if (ps.SideA >= 0 && jh >= ring[ps.SideB] && jh <= ring[ps.SideC]) c = _paint2;
        if (Greenhouse(sec))
        {
            if (ps.TwoTone >= 0 && jh >= ring[ps.TwoTone]) c = _paint2;
            // The 0.001 tolerance keeps stations lying exactly on the ends of the glass inside the
            // blacked-out range despite rounding.
            var z = _loft.Z[s];
            if (_sh.BlackPillars && jh > _glass && jh <= _roof && z <= _lay.GlassStart + 0.001f && z >= _lay.GlassEnd - 0.001f) c = Blackout;
        }
        if (jh >= _roof && ps.Roof.Length > 0)
        {
            var r = ps.Roof;
            // As jh is folded, the band from r[1] to r[2] appears once on each side of the centre
            // line, while a band starting at r[5] and running to the centre joins its mirror image
            // into one.
            if (_design.Stripes == StripeStyle.Racing && jh >= ring[r[1]] && jh <= ring[r[2]]) c = _paint2;
            if (_design.Stripes == StripeStyle.Twin && ((jh >= ring[r[1]] && jh <= ring[r[2]]) || jh >= ring[r[5]])) c = _paint2;
        }
        // Comes last so that the sunken floor of a cockpit or bed loses any stripe or body colour.
        // The 0.012 margin leaves the rim around the dip painted.
        if (sec.Dip > 0.01f && jh > _roof && p.Y < sec.YTop - 0.012f) c = _src.IsOpen ? new Color(52, 46, 42) : Underbody;
        return c;
    }

    // ---- cut-outs ------------------------------------------------------------------------------

    private enum CutKind
    {
        Hood,
        Trunk,
        Door,
        DoorGlass,
        Windscreen,
        RearGlass,
        QuarterGlass,
    }

    /// <summary>
    /// Side is +1 for a region on the first half of the ring, -1 for its mirror and 0 for one
    /// across the centre. Index only matters for doors and their glass, where it is the slot in
    /// _doors.
    /// </summary>
    private sealed record CutOut(CutKind Kind, GridRegion Region, int Side, int Index);

    /// <summary>
    /// Station numbers grow as Z falls, so a region takes its front edge as S0 and its rear edge as
    /// S1.
    /// </summary>
    private int S(float z) => _loft.StationAt(z);

    /// <summary>
    /// Swaps the two ring limits while reflecting them, which keeps J0 below J1. With _n = 40, rows
    /// 8 to 15 become 25 to 32.
    /// </summary>
    private GridRegion Mirror(GridRegion r) => new(r.S0, r.S1, _n - r.J1, _n - r.J0);

    /// <summary>
    /// List order matters: MakeCutOut works through it in sequence, and each door must come before
    /// its glass so that the glass can find its parent.
    /// </summary>
    private List<CutOut> PlanCutOuts()
    {
        var cuts = new List<CutOut>();
        var lay = _lay;
        var topRows = _roof + 1;

        // Doors and their windows, both sides.
        var doors = new List<(float A, float B, int Index)> { (lay.DoorFrontA, lay.DoorFrontB, 0) };
        if (lay.HasRearDoors) doors.Add((lay.DoorRearA, lay.DoorRearB, 2));
        foreach (var (a, b, index) in doors)
        {
            var s0 = S(a);
            var s1 = S(b);
            // A door less than two grid steps long is dropped, and its window with it, leaving
            // plain body there.
            if (s1 - s0 < 2) continue;
            var mid = (s0 + s1) / 2;
            var bottom = _flank + 1;
            // Finds the lowest row at the door's middle station that is at least 0.1 above the
            // ground clearance, but never below _flank + 1. If no row is high enough, that minimum
            // stays as the bottom edge.
            for (var j = _flank; j < _glass - 1; j++)
            {
                if (_loft.Point(mid, j).Y >= _design.GroundClearance + 0.1f) { bottom = Math.Max(j, _flank + 1); break; }
            }
            var door = new GridRegion(s0, s1, bottom, _glass);
            cuts.Add(new CutOut(CutKind.Door, door, +1, index + 1));
            cuts.Add(new CutOut(CutKind.Door, Mirror(door), -1, index));
            if (!_src.IsOpen)
            {
                // Clips the window to the part of the door that lies under glass. A door from 0.6
                // to -0.4 with glass from 0.5 to -1.2 gets a window from 0.5 to -0.4; anything
                // 0.15 long or shorter is left out.
                var glassB = MathF.Max(b, lay.GlassEnd);
                var glassA = MathF.Min(a, lay.GlassStart);
                if (glassA - glassB > 0.15f)
                {
                    // The window starts on the row where the door ends, so the two share the
                    // _glass row without a strip of body between them.
                    var win = new GridRegion(S(glassA), S(glassB), _glass, _roof - 1);
                    cuts.Add(new CutOut(CutKind.DoorGlass, win, +1, index + 1));
                    cuts.Add(new CutOut(CutKind.DoorGlass, Mirror(win), -1, index));
                }
            }
        }
        if (lay.HasQuarter)
        {
            var q = new GridRegion(S(lay.QuarterA), S(lay.QuarterB), _glass, _roof - 1);
            if (!q.IsEmpty)
            {
                cuts.Add(new CutOut(CutKind.QuarterGlass, q, +1, 0));
                cuts.Add(new CutOut(CutKind.QuarterGlass, Mirror(q), -1, 0));
            }
        }
        if (!_src.IsOpen)
        {
            // Runs from just above one roof edge, across the centre, to the same row on the other
            // side, so one pane covers the full width.
            var ws = new GridRegion(S(lay.WindscreenBottom), S(lay.WindscreenTop), topRows, _n - topRows);
            if (ws.S1 > ws.S0) cuts.Add(new CutOut(CutKind.Windscreen, ws, 0, 0));
            if (lay.HasRearGlass)
            {
                var rg = new GridRegion(S(lay.RearGlassTop), S(lay.RearGlassBottom), topRows, _n - topRows);
                if (rg.S1 > rg.S0) cuts.Add(new CutOut(CutKind.RearGlass, rg, 0, 0));
            }
        }

        // Hood: from a little way down the nose to the windscreen, across the top between the shoulders.
        // Hood and boot take the top surface and one row of the shoulder, never the raised wings.
        var shoulder = _roof - 1;
        var hoodBack = S(lay.HoodBack);
        var noseTop = _loft.Point(_loft.MainFirst, _nh).Y;
        // Walks forward from the first main station while the centre line has dropped less than
        // 0.05, so the hood follows the start of the nose's curve but not its steep face. It stops
        // at station 1, short of the tip.
        var hoodFront = _loft.MainFirst;
        while (hoodFront > 1 && noseTop - _loft.Point(hoodFront - 1, _nh).Y < 0.05f) hoodFront--;
        if (_design.Length / 2 - lay.HoodBack > 0.45f && hoodBack - hoodFront >= 2)
            cuts.Add(new CutOut(CutKind.Hood, new GridRegion(hoodFront, hoodBack, shoulder, _n - shoulder), 0, 0));

        // Boot lid or hatch (pick-ups and trucks get theirs elsewhere).
        if (!HasBed && !IsTruck)
        {
            // Stays at -1 when a closed car has no rear glass, and then no lid is cut. Open cars
            // start the lid just behind the cockpit instead.
            var start = lay.HasRearGlass ? S(lay.RearGlassBottom) : -1;
            if (_src.IsOpen) start = S(lay.CockpitB - 0.08f);
            if (start > 0)
            {
                var tailTop = _loft.Point(_loft.MainLast, _nh).Y;
                var end = _loft.MainLast;
                if (Hatch)
                {
                    // A tailgate reaches down the upper part of the tail face.
                    var (top, bottom, _) = RingExtent(_loft.MainLast);
                    // The walk down the tail goes on while the next station is at least 35% of the
                    // way from mid-height to the top. With a top of 1.5 and a middle of 1.0 it
                    // stops before dropping below 1.175. The 0.01 floor prevents division by zero
                    // on a flat tail.
                    var cy = (top + bottom) / 2;
                    while (end < _loft.Tail - 1 && (_loft.Point(end + 1, _nh).Y - cy) / MathF.Max(0.01f, top - cy) >= 0.35f) end++;
                }
                else
                {
                    while (end < _loft.Tail - 1 && tailTop - _loft.Point(end + 1, _nh).Y < 0.05f) end++;
                    // A boot lid needs a deck to lie on.
                    if (_loft.Z[start] - _loft.Z[_loft.MainLast] < 0.25f) end = start;
                }
                if (end - start >= 2) cuts.Add(new CutOut(CutKind.Trunk, new GridRegion(start, end, shoulder, _n - shoulder), 0, 0));
            }
        }
        return cuts;
    }

    private void MakeCutOut(CutOut cut)
    {
        var r = cut.Region;
        switch (cut.Kind)
        {
            case CutKind.Door:
            {
                var kind = cut.Index switch { 0 => CarPartKind.DoorFL, 1 => CarPartKind.DoorFR, 2 => CarPartKind.DoorRL, _ => CarPartKind.DoorRR };
                var name = kind.ToString().Replace("Door", "Door_");
                // Hinge: the front edge, halfway up (the same row on both sides).
                var rightMid = cut.Side > 0 ? (r.J0 + r.J1) / 2 : (_n - r.J1 + _n - r.J0) / 2;
                var pivot = _loft.Point(r.S0, cut.Side > 0 ? rightMid : _n - rightMid);
                // The axis changes sign with the side, so the same range of 0 to 65 degrees swings
                // the two doors in mirrored directions.
                _doors[cut.Index] = AddHingedPanel(name, r, pivot, kind, cut.Side < 0 ? Vector3.UnitY : -Vector3.UnitY, 65);
                break;
            }
            case CutKind.DoorGlass:
            {
                var door = _doors[cut.Index];
                var name = "Glass_" + (cut.Index switch { 0 => "FL", 1 => "FR", 2 => "RL", _ => "RR" });
                // When the door has been made, the glass hangs on it and moves with it; otherwise
                // it joins the fixed glass group.
                var parent = door >= 0 ? door : _glassGroup;
                AddGlass(name, r, parent, door >= 0 ? new[] { door } : Array.Empty<int>());
                break;
            }
            case CutKind.QuarterGlass:
                _quarterGlass.Add(AddGlass(cut.Side > 0 ? "Glass_QR" : "Glass_QL", r, _glassGroup, Array.Empty<int>()));
                break;
            case CutKind.Windscreen:
                _windscreen = AddGlass("Glass_Windshield", r, _glassGroup, Array.Empty<int>());
                break;
            case CutKind.RearGlass:
                // Hatchbacks lift the rear window with the tailgate; saloons keep it fixed.
                _rearGlass = AddGlass("Glass_Rear", r, _glassGroup, Array.Empty<int>());
                break;
            case CutKind.Hood:
            {
                // The hood hinges at its rear edge and the trunk lid at its front edge, so they
                // lie on opposite sides of their pivots and need opposite axes to lift.
                var pivot = _loft.Point(r.S1, _nh);
                _hood = AddHingedPanel("Hood", r, pivot, CarPartKind.Hood, -Vector3.UnitX, 50);
                break;
            }
            case CutKind.Trunk:
            {
                var hatch = Hatch && _lay.HasRearGlass;
                // A tailgate pivots at the top of the rear window, ahead of its own painted panel,
                // so that panel and window can swing together about the roof edge.
                var pivot = hatch ? _loft.Point(S(_lay.RearGlassTop), _nh) : _loft.Point(r.S0, _nh);
                _trunk = AddHingedPanel("Trunk", r, pivot, CarPartKind.Trunk, Vector3.UnitX, hatch ? 75 : 60);
                break;
            }
        }
    }

    /// <summary>Hatchbacks carry the rear window on the tailgate; done once both exist.</summary>
    private void ReparentRearGlass()
    {
        // The rear glass is planned before the trunk, so it is created under the glass group and
        // can only be moved once both indices are known. Without either piece, or on other body
        // styles, nothing changes.
        if (_rearGlass < 0 || _trunk < 0 || !Hatch) return;
        _g.Pieces[_rearGlass].Parent = _trunk;
    }

    private Vector3 GridNormal(int s, int j)
    {
        // A tip has one vertex, stored under ring index 0, so every j there must map to it. Grid
        // points missing from the map get an upward normal.
        if (_loft.IsTip(s)) j = 0;
        return _fullMap.TryGetValue((s, j % _n), out var i) ? _fullNormals[i] : Vector3.UnitY;
    }

    /// <summary>
    /// A panel cut from the shell: the outer skin pulled in from its edges by a small shut gap, an inner skin
    /// behind it and a rim between them; vertices relative to the pivot.
    /// </summary>
    /// <summary>A painted panel cut out of the body that swings on a joint about <paramref name="axis"/> through its pivot, from 0 to <paramref name="max"/> degrees.</summary>
    private int AddHingedPanel(string name, GridRegion r, Vector3 pivot, CarPartKind kind, Vector3 axis, float max) =>
        _g.Add(new PieceDef
        {
            Name = name,
            CarPosition = pivot,
            Mesh = Slab(r, pivot, name),
            Slot = Slot.Paint,
            Deformable = true,
            Role = PieceRole.Panel,
            Hinge = new HingeDef { Kind = kind, UseJoint = true, Axis = axis, Min = 0, Max = max },
        });

    /// <summary>
    /// Samples the region from the loft, shrinks its outline, adds an inner skin along the normals
    /// and closes the rim. The region needs at least two rows and two columns, since edge points
    /// look at their inner neighbour.
    /// </summary>
    private Mesh Slab(GridRegion r, Vector3 pivot, string name)
    {
        var rows = r.S1 - r.S0 + 1;
        var cols = r.J1 - r.J0 + 1;
        var outer = new Vector3[rows, cols];
        var normal = new Vector3[rows, cols];
        var color = new Color[rows, cols];
        for (var a = 0; a < rows; a++)
        {
            for (var b = 0; b < cols; b++)
            {
                var s = r.S0 + a;
                // Wraps the index so that a region may run past the end of the ring.
                var j = (r.J0 + b) % _n;
                outer[a, b] = _loft.Point(s, j);
                normal[a, b] = GridNormal(s, j);
                // Coloured from the position before the gap is applied, so paint lines continue
                // from the body onto the panel.
                color[a, b] = BodyColor(outer[a, b], s, j);
            }
        }
        // Shut gaps: move the edge vertices in along the surface.
        var moved = (Vector3[,])outer.Clone();
        for (var a = 0; a < rows; a++)
        {
            for (var b = 0; b < cols; b++)
            {
                // Edge points head for one inner neighbour and corners for the sum of two
                // directions, limited by the nearer neighbour. Interior points keep d at zero and
                // stay put. With rows 0.02 apart the move is 0.0066 instead of the full 0.01.
                var d = Vector3.Zero;
                var room = float.MaxValue;
                void Toward(Vector3 other)
                {
                    d += Dir(outer[a, b], other);
                    room = MathF.Min(room, Vector3.Distance(outer[a, b], other));
                }
                if (a == 0) Toward(outer[1, b]);
                if (a == rows - 1) Toward(outer[rows - 2, b]);
                if (b == 0) Toward(outer[a, 1]);
                if (b == cols - 1) Toward(outer[a, cols - 2]);
                // Never more than a third of the way to the next row, so thin rows do not fold.
                if (d != Vector3.Zero) moved[a, b] = outer[a, b] + MathUtil.SafeNormalize(MathUtil.ProjectOnPlane(d, normal[a, b])) * MathF.Min(PanelGap, room * 0.33f);
            }
        }
        var mb = new ShapeBuilder();
        var o = new int[rows, cols];
        var inn = new int[rows, cols];
        for (var a = 0; a < rows; a++)
        {
            for (var b = 0; b < cols; b++)
            {
                o[a, b] = mb.Add(moved[a, b] - pivot, color[a, b], new Vector2(outer[a, b].Z, b * 0.13f));
                inn[a, b] = mb.Add(moved[a, b] - normal[a, b] * PanelThickness - pivot, PanelInside);
            }
        }
        for (var a = 0; a + 1 < rows; a++)
        {
            for (var b = 0; b + 1 < cols; b++)
            {
                mb.Quad(o[a, b], o[a, b + 1], o[a + 1, b + 1], o[a + 1, b]);
                // Wound the opposite way from the outer skin so that it faces into the car.
                mb.Quad(inn[a, b], inn[a + 1, b], inn[a + 1, b + 1], inn[a, b + 1]);
            }
        }
        // Rim round the edge, in one consistent direction.
        var edge = new List<(int, int)>();
        // Each side leaves out its last corner, which the next side adds, so no point appears
        // twice. A 3 by 4 grid gives 3 + 2 + 3 + 2 = 10 points, and the modulo below joins the
        // last to the first.
        for (var b = 0; b < cols - 1; b++) edge.Add((0, b));
        for (var a = 0; a < rows - 1; a++) edge.Add((a, cols - 1));
        for (var b = cols - 1; b > 0; b--) edge.Add((rows - 1, b));
        for (var a = rows - 1; a > 0; a--) edge.Add((a, 0));
        for (var k = 0; k < edge.Count; k++)
        {
            var (a0, b0) = edge[k];
            var (a1, b1) = edge[(k + 1) % edge.Count];
            mb.Quad(o[a1, b1], o[a0, b0], inn[a0, b0], inn[a1, b1]);
        }
        mb.OrientRange(0);
        return mb.ToMesh(name);
    }

    private static Vector3 Dir(Vector3 from, Vector3 to) => MathUtil.SafeNormalize(to - from);

    /// <summary>A window filling a cut-out exactly, set in a few millimetres; parented under the given piece.</summary>
    private int AddGlass(string name, GridRegion r, int parent, int[] owners)
    {
        var rows = r.S1 - r.S0 + 1;
        var cols = r.J1 - r.J0 + 1;
        var centre = Vector3.Zero;
        var pts = new Vector3[rows, cols];
        for (var a = 0; a < rows; a++)
        {
            for (var b = 0; b < cols; b++)
            {
                var s = r.S0 + a;
                var j = (r.J0 + b) % _n;
                // Pushed inwards along the uncut shell's normal, which leaves the pane slightly
                // behind the surrounding paint.
                pts[a, b] = _loft.Point(s, j) - GridNormal(s, j) * 0.004f;
                centre += pts[a, b];
            }
        }
        // The average point becomes the piece's position and the vertices are stored relative to
        // it. It is in car coordinates even when the parent is a door.
        centre /= rows * cols;
        var mb = new ShapeBuilder();
        var idx = new int[rows, cols];
        for (var a = 0; a < rows; a++)
            for (var b = 0; b < cols; b++) idx[a, b] = mb.Add(pts[a, b] - centre, Color.White, new Vector2(a, b));
        for (var a = 0; a + 1 < rows; a++)
            for (var b = 0; b + 1 < cols; b++) mb.Quad(idx[a, b], idx[a, b + 1], idx[a + 1, b + 1], idx[a + 1, b]);
        // Face outwards like the shell there.
        var n0 = GridNormal(r.S0 + rows / 2, (r.J0 + cols / 2) % _n);
        var t = mb.Indices;
        // Picks the first index of a triangle about halfway through the list. With 36 indices this
        // is 18, the start of the seventh of twelve triangles, and it is always a multiple of 3.
        var mid = t.Count / 6 * 3;
        var face = Vector3.Cross(mb.Positions[t[mid + 1]] - mb.Positions[t[mid]], mb.Positions[t[mid + 2]] - mb.Positions[t[mid]]);
        // The quads are all wound alike, so testing one triangle against the outward normal near
        // the pane's middle decides for the whole pane.
        if (Vector3.Dot(face, n0) < 0) mb.FlipRange();
        var piece = _g.Add(new PieceDef
        {
            Name = name,
            Parent = parent,
            CarPosition = centre,
            Mesh = mb.ToMesh(name),
            Slot = Slot.Glass,
            Role = PieceRole.Window,
            CastShadows = false,
        });
        return piece;
    }
}
