/*
 * Adds the fittings around the finished shell: mirrors, handles, bolt-on extras, an open car's
 * windscreen, truck cargo and the interior, then links glass and lights to hinged parts and makes
 * the collision boxes. Many fittings cast a ray at the body for an anchor, build a mesh around
 * that point and pass both to AddNode. Doors, hood, trunk, bumpers and lamps must exist first,
 * because their indices serve as parents and the bumper fields as positions; a negative index
 * means the part is absent. ConnectParts comes after the hinged parts, windows and lamps it links.
 */
using System.Numerics;

namespace CrumpleZone.Garage.Models;

internal sealed partial class CarGeometryBuilder
{
    /// <summary>
    /// Turns the builder into a piece and returns its index, which can serve as a parent for
    /// further pieces. The position is in car coordinates even when there is a parent, while the
    /// mesh's vertices must be relative to it.
    /// </summary>
    private int AddNode(string name, int parent, Vector3 at, ShapeBuilder mb, Slot slot, PieceRole role = PieceRole.Node, Quaternion? rotation = null)
    {
        return _g.Add(new PieceDef
        {
            Name = name,
            Parent = parent,
            CarPosition = at,
            Rotation = rotation ?? Quaternion.Identity,
            Mesh = mb.ToMesh(name),
            Slot = slot,
            Role = role,
        });
    }

    /// <summary>Where a ray straight down meets the top of the body, or none.</summary>
    private Vector3? TopAt(float x, float z) =>
        _probe.Cast(new Vector3(x, _design.Height + 2, z), -Vector3.UnitY, out var h, out _) ? h : null;

    /// <summary>
    /// Casts inwards from beyond the body on the given side, -1 for left and 1 for right. Null
    /// means there is no surface at that height and Z.
    /// </summary>
    private Vector3? SideAt(int side, float y, float z) =>
        _probe.Cast(new Vector3(side * (W2 + 2), y, z), new Vector3(-side, 0, 0), out var h, out _) ? h : null;

    // ---- mirrors and handles ---------------------------------------------------------------------

    private void MakeMirrorsAndHandles()
    {
        var lay = _lay;
        foreach (var side in new[] { -1, 1 })
        {
            // _doors is ordered front left, front right, rear left, rear right, with a negative
            // entry where a door is missing.
            var frontDoor = _doors[side < 0 ? 0 : 1];
            // Takes whichever is further back, 0.1 behind the door's front edge or 0.06 behind the
            // start of the glass, so that the mirror clears both.
            var zM = MathF.Min(lay.DoorFrontA - 0.1f, lay.GlassStart - 0.06f);
            var sec = _src.At(zM);
            var hit = SideAt(side, sec.YBelt + 0.03f, zM);
            // A hit more than 0.2 inside sec.Wb means the ray passed over the flank and struck
            // something nearer the middle, so no mirror is made there.
            if (hit is { } p && MathF.Abs(p.X) > sec.Wb - 0.2f)
            {
                var mb = new ShapeBuilder();
                var dark = _trim;
                // Mirrors grow with H, from their base size up to 1.6 times; an H of 2.9 would
                // give 2 and is held at 1.6.
                var k = Math.Clamp(H / 1.45f, 1f, 1.6f);
                mb.Box(new Vector3(side * 0.04f, 0.03f, 0), new Vector3(0.08f, 0.035f, 0.05f), dark);
                mb.Box(new Vector3(side * (0.06f + 0.09f * k), 0.07f * k, -0.01f), new Vector3(0.19f * k, 0.12f * k, 0.08f), dark);
                // The housing ends at Z -0.05 and the glass spans -0.055 to -0.049, so it shows
                // just behind the housing.
                mb.Box(new Vector3(side * (0.06f + 0.09f * k), 0.07f * k, -0.052f), new Vector3(0.16f * k, 0.095f * k, 0.006f), new Color(170, 185, 200));
                AddNode(side < 0 ? "Mirror_L" : "Mirror_R", frontDoor >= 0 ? frontDoor : _detailGroup, p, mb, Slot.Trim);
            }
            // Door handles near the rear edge of each door.
            for (var d = 0; d < 4; d++)
            {
                var door = _doors[d];
                // Even entries are left doors and odd ones right, so each side handles its own two
                // and skips the missing ones.
                if (door < 0 || (d % 2 == 0) != (side < 0)) continue;
                var rearEdge = d < 2 ? lay.DoorFrontB : lay.DoorRearB;
                // Z grows forwards, so adding 0.17 moves the handle ahead of the door's rear edge.
                var z = rearEdge + 0.17f;
                var y = _src.BeltAt(z) - 0.07f;
                var mb = new ShapeBuilder();
                // The first ray finds the anchor and Decal then shapes the handle along the same
                // line, relative to it. If either fails, no handle piece is added.
                if (_probe.Cast(new Vector3(side * (W2 + 2), y, z), new Vector3(-side, 0, 0), out var at, out _)
                    && Decal(new Vector3(side * W2, y, z), new Vector3(-side, 0, 0), 0.075f, 0.016f, 6, 0.006f, 0.004f, _sh.ChromeBumpers ? ChromeTone : _trim.Scale(0.8f), mb, at, out _))
                {
                    AddNode("Handle", door, at, mb, Slot.Trim);
                }
            }
        }
    }

    // ---- bolt-on extras ----------------------------------------------------------------------------

    private void MakeExtras()
    {
        var lay = _lay;
        var trim = _trim;
        var roofY = _src.RoofY;
        var zTail = -_design.Length / 2;
        // Extras are built one by one in the order listed, and a value without a case adds
        // nothing. Those resting on the body fall back to a height from the design when their ray
        // misses.
        foreach (var extra in _design.Extras)
        {
            switch (extra)
            {
                case CarExtra.Wing:
                {
                    var z = zTail + _src.TailRound + 0.22f;
                    var deck = TopAt(0, z) ?? new Vector3(0, _sh.DeckHeight * H, z);
                    var mb = new ShapeBuilder();
                    var span = W2 * 0.88f;
                    var lift = 0.24f;
                    // The posts rise from the deck at 0 to 0.24, where the blade, centred at 0.26,
                    // rests on them.
                    foreach (var s in new[] { -1, 1 }) mb.Box(new Vector3(s * span * 0.6f, lift / 2, 0.02f), new Vector3(0.03f, lift, 0.09f), trim);
                    var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -8 * MathUtil.Deg2Rad);
                    mb.Box(new Vector3(0, lift + 0.02f, 0), new Vector3(span * 2, 0.035f, 0.3f), _paint, tilt);
                    foreach (var s in new[] { -1, 1 }) mb.Box(new Vector3(s * span, lift - 0.01f, 0), new Vector3(0.012f, 0.1f, 0.34f), trim);
                    // Hung on the trunk where there is one, so that the wing belongs to the lid
                    // instead of the fixed body.
                    AddNode("Wing", _trunk >= 0 ? _trunk : _detailGroup, deck, mb, Slot.Trim);
                    break;
                }
                case CarExtra.Ducktail:
                {
                    var z = zTail + _src.TailRound + 0.02f;
                    var deck = TopAt(0, z) ?? new Vector3(0, _sh.DeckHeight * H, z);
                    var mb = new ShapeBuilder();
                    mb.Box(new Vector3(0, 0.03f, 0.02f), new Vector3(W2 * 1.6f, 0.03f, 0.2f), _paint, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -14 * MathUtil.Deg2Rad));
                    AddNode("Ducktail", _trunk >= 0 ? _trunk : _detailGroup, deck, mb, Slot.Trim);
                    break;
                }
                case CarExtra.RoofSpoiler:
                {
                    var z = _src.ZAt(_sh.RoofEnd) + 0.02f;
                    var top = TopAt(0, z) ?? new Vector3(0, roofY, z);
                    var mb = new ShapeBuilder();
                    mb.Box(new Vector3(0, 0.015f, -0.08f), new Vector3(_sh.RoofWidth * W2 * 1.8f, 0.03f, 0.22f), _paint, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8 * MathUtil.Deg2Rad));
                    // The spoiler sits at the roof's rear edge, which goes with the trunk piece
                    // just on a hatch. Other bodies keep it on the fixed details.
                    AddNode("RoofSpoiler", _trunk >= 0 && Hatch ? _trunk : _detailGroup, top, mb, Slot.Trim);
                    break;
                }
                case CarExtra.Lip:
                {
                    // A splitter following the front of the bumper, along its middle part.
                    var path = _frontPath;
                    // Covers a missing front bumper as well, since the path is then empty.
                    if (path.Count < 4) break;
                    // Drops a fifth of the points at both ends: of 25 points, 5 to 19 remain,
                    // which leaves out the parts that curve back along the sides.
                    var from = path.Count / 5;
                    var to = path.Count - 1 - path.Count / 5;
                    // The lip is 0.02 thick and centred 0.012 below the bumper, which leaves its
                    // top 0.002 under the bumper's lower edge.
                    var at = new Vector3(0, _bumperFrontY - _bumperFrontH / 2 - 0.012f, BumperFrontZ);
                    var pts = new List<Vector3>();
                    var sides = new List<Vector3>();
                    var ups = new List<Vector3>();
                    for (var i = from; i <= to; i++)
                    {
                        var t = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
                        var o = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(t.X, 0, t.Z)));
                        // Forward can stand for outward here because just the middle of the path
                        // is used.
                        if (o.Z < 0) o = -o;
                        // X and Z come from the path but the height is fixed, so the lip stays
                        // level and its points have a local Y of 0.
                        pts.Add(new Vector3(path[i].X, at.Y, path[i].Z) - at);
                        sides.Add(o);
                        ups.Add(Vector3.UnitY);
                    }
                    var mb = new ShapeBuilder();
                    // Reaches 0.12 out from the path, while the bumper's own face reaches 0.081 or
                    // 0.096, so the lip always sticks out in front.
                    mb.Sweep(pts, sides, ups, new[] { new Vector2(-0.05f, -0.01f), new Vector2(0.12f, -0.01f), new Vector2(0.12f, 0.01f), new Vector2(-0.05f, 0.01f) }, trim);
                    AddNode("Lip", _bumperF >= 0 ? _bumperF : _detailGroup, at, mb, Slot.Trim);
                    break;
                }
                case CarExtra.RoofRack:
                {
                    var z0 = _src.ZAt(_sh.RoofStart) - 0.12f;
                    var z1 = _src.ZAt(_sh.RoofEnd) + 0.1f;
                    // A roof with less than 0.4 between the rack's ends gets no rack. The check
                    // also stops a negative length when the two ends cross.
                    if (z0 - z1 < 0.4f) break;
                    var zc = (z0 + z1) / 2;
                    var top = TopAt(0, zc) ?? new Vector3(0, roofY, zc);
                    var half = _sh.RoofWidth * W2 - 0.1f;
                    var mb = new ShapeBuilder();
                    var len = z0 - z1;
                    var rail = new Color(60, 62, 66);
                    foreach (var s in new[] { -1, 1 })
                    {
                        mb.Box(new Vector3(s * half, 0.07f, 0), new Vector3(0.035f, 0.03f, len), rail);
                        foreach (var e in new[] { -1, 1 }) mb.Box(new Vector3(s * half, 0.03f, e * (len / 2 - 0.05f)), new Vector3(0.04f, 0.07f, 0.06f), rail);
                    }
                    // The cross bars sit in the middle of three equal parts: at -0.5, 0 and 0.5
                    // for a rack 1.5 long.
                    for (var i = 0; i < 3; i++) mb.Box(new Vector3(0, 0.095f, -len / 2 + len * (i + 0.5f) / 3), new Vector3(half * 2 + 0.06f, 0.025f, 0.04f), rail);
                    AddNode("RoofRack", _detailGroup, top, mb, Slot.Trim);
                    break;
                }
                case CarExtra.LightBar:
                {
                    var z = _src.ZAt(_sh.RoofStart) - 0.08f;
                    var top = TopAt(0, z) ?? new Vector3(0, roofY, z);
                    var mb = new ShapeBuilder();
                    var half = _sh.RoofWidth * W2 - 0.12f;
                    mb.Box(new Vector3(0, 0.06f, 0), new Vector3(half * 2, 0.1f, 0.08f), new Color(30, 30, 32));
                    foreach (var s in new[] { -1, 1 }) mb.Box(new Vector3(s * half, 0.02f, 0), new Vector3(0.04f, 0.05f, 0.06f), new Color(30, 30, 32));
                    var bar = AddNode("LightBar", _detailGroup, top, mb, Slot.Trim);
                    var lamps = new ShapeBuilder();
                    for (var i = 0; i < 4; i++)
                    {
                        // Spreads four lamps evenly, the outer ones 0.12 in from the ends. With
                        // half 0.5 they are at -0.38, -0.127, 0.127 and 0.38.
                        var x = -half + 0.12f + (2 * half - 0.24f) * i / 3;
                        lamps.Cylinder(new Vector3(x, 0.06f, 0.04f), new Vector3(x, 0.06f, 0.055f), 0.04f, 14, Color.White);
                    }
                    // Goes into _headlights like the other lamps, but its parent is the bar.
                    // ConnectParts therefore leaves it off the front bumper's lights.
                    _headlights.Add(AddNode("Headlight_Bar", bar, top, lamps, Slot.Headlight, PieceRole.Headlight));
                    break;
                }
                case CarExtra.BullBar:
                {
                    var mb = new ShapeBuilder();
                    var tone = _sh.ChromeBumpers ? ChromeTone : new Color(40, 40, 44);
                    var half = W2 * 0.5f;
                    // Measured up from the bumper's centre line, so a bumper 0.24 high gives
                    // uprights that end 0.54 above it.
                    var h = _bumperFrontH + 0.3f;
                    // The tubes have a radius of 0.03, so their backs are at 0.07 and overlap the
                    // bumper's face instead of floating ahead of it.
                    var zf = 0.1f;
                    foreach (var s in new[] { -1, 1 })
                    {
                        mb.Cylinder(new Vector3(s * half, -_bumperFrontH / 2, zf), new Vector3(s * half, h, zf), 0.03f, 10, tone);
                        // The tops bend inwards to 60% of the width, and the top bar below joins
                        // them at exactly those points.
                        mb.Cylinder(new Vector3(s * half, h, zf), new Vector3(s * half * 0.6f, h + 0.08f, zf), 0.03f, 10, tone);
                    }
                    mb.Cylinder(new Vector3(-half * 0.6f, h + 0.08f, zf), new Vector3(half * 0.6f, h + 0.08f, zf), 0.03f, 10, tone);
                    mb.Cylinder(new Vector3(-half, h * 0.45f, zf), new Vector3(half, h * 0.45f, zf), 0.025f, 10, tone);
                    var at = new Vector3(0, _bumperFrontY, BumperFrontZ);
                    AddNode("BullBar", _bumperF >= 0 ? _bumperF : _detailGroup, at, mb, Slot.Trim);
                    break;
                }
                case CarExtra.SpareWheel:
                {
                    var r = _design.Wheels.Rear.Radius;
                    var w = _design.Wheels.Rear.Width;
                    // The higher of two limits: the tyre's bottom 0.12 above the ground clearance,
                    // or its centre 0.7 of a radius above the bumper's top. The front bumper's
                    // height is used for the rear one here.
                    var y = MathF.Max(_design.GroundClearance + r + 0.12f, _bumperRearY + _bumperFrontH / 2 + r * 0.7f);
                    // Half the tyre's width plus a gap of 0.02 behind the body, measured at the
                    // height of the wheel's centre.
                    var back = RearMost(y) - w / 2 - 0.02f;
                    var at = new Vector3(0, y, back);
                    // The wheel meshes have their axle along X. A quarter turn about Y points it
                    // along the car, so the spare lies flat against the back.
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                    var rimR = WheelMeshes.RimRadiusFor(_design.Rim, r);
                    var parent = _trunk >= 0 ? _trunk : _detailGroup;
                    _g.Add(new PieceDef { Name = "SpareTyre", Parent = parent, CarPosition = at, Rotation = turn, Mesh = WheelMeshes.Tyre(r, w, rimR), Slot = Slot.Tyre, Role = PieceRole.Node });
                    _g.Add(new PieceDef { Name = "SpareRim", Parent = parent, CarPosition = at, Rotation = turn, Mesh = WheelMeshes.Rim(_design.Rim, rimR, w), Slot = Slot.Rim });
                    break;
                }
                case CarExtra.Snorkel:
                {
                    var zb = lay.WindscreenBottom + 0.15f;
                    var side = SideAt(1, _src.BeltAt(zb) - 0.05f, zb);
                    // Without a body surface to start from there is no snorkel. It is built on the
                    // +X side alone.
                    if (side is not { } s0) break;
                    var mb = new ShapeBuilder();
                    var a = Vector3.Zero;
                    var b = new Vector3(0.04f, 0.05f, 0);
                    // Points are relative to the anchor, so its height and Z are taken off. The
                    // pipe ends 0.05 above roofY and 0.05 ahead of the roof's start.
                    var c = new Vector3(0.02f, roofY + 0.05f - s0.Y, _src.ZAt(_sh.RoofStart) - s0.Z + 0.05f);
                    var d = c + new Vector3(0, 0.04f, 0.12f);
                    var tone = new Color(28, 28, 30);
                    mb.Cylinder(a, b, 0.045f, 10, tone);
                    mb.Cylinder(b, c, 0.045f, 10, tone);
                    mb.Cylinder(c, d, 0.05f, 10, tone);
                    AddNode("Snorkel", _detailGroup, s0 + new Vector3(0.03f, 0, 0), mb, Slot.Trim);
                    break;
                }
                case CarExtra.HoodScoop:
                {
                    // Needs the hood as its parent, so a car without one gets no scoop.
                    if (_hood < 0) break;
                    var z = (_design.Length / 2 + lay.HoodBack) / 2 - 0.05f;
                    var top = TopAt(0, z) ?? new Vector3(0, _sh.HoodHeight * H, z);
                    var mb = new ShapeBuilder();
                    var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -3 * MathUtil.Deg2Rad);
                    mb.Box(new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.08f, 0.62f), _paint, tilt);
                    // The scoop's body ends at Z 0.31, and this thin dark panel spans 0.307 to
                    // 0.317, which makes it show as the mouth.
                    mb.Box(new Vector3(0, 0.04f, 0.312f), new Vector3(0.42f, 0.05f, 0.01f), GrilleDark);
                    AddNode("HoodScoop", _hood, top, mb, Slot.Trim);
                    break;
                }
                case CarExtra.Stacks:
                {
                    var z = _src.ZBack - 0.08f;
                    var mb = new ShapeBuilder();
                    foreach (var s in new[] { -1, 1 })
                    {
                        var x = s * (W2 - 0.14f);
                        // The node below is placed at zero, so these points are in car
                        // coordinates. The second cylinder starts where this one ends and bends
                        // the tip backwards.
                        mb.Cylinder(new Vector3(x, _sh.FrameHeight - 0.3f, z), new Vector3(x, H + 0.55f, z), 0.07f, 14, ChromeTone);
                        mb.Cylinder(new Vector3(x, H + 0.55f, z), new Vector3(x, H + 0.62f, z - 0.06f), 0.07f, 14, ChromeTone);
                    }
                    AddNode("Stacks", _detailGroup, Vector3.Zero, mb, Slot.Chrome);
                    break;
                }
                case CarExtra.SideSteps:
                {
                    var z0 = lay.DoorFrontA + 0.05f;
                    // The step ends at the rear edge of the last door: the rear one if there is
                    // one, otherwise the front.
                    var z1 = (lay.HasRearDoors ? lay.DoorRearB : lay.DoorFrontB) - 0.05f;
                    var mb = new ShapeBuilder();
                    foreach (var s in new[] { -1, 1 })
                        mb.Box(new Vector3(s * (W2 - 0.02f), 0, 0), new Vector3(0.18f, 0.04f, z0 - z1), new Color(45, 45, 48));
                    AddNode("SideSteps", _detailGroup, new Vector3(0, _design.GroundClearance + 0.02f, (z0 + z1) / 2), mb, Slot.Trim);
                    break;
                }
                case CarExtra.Sunroof:
                {
                    var z = (_src.ZAt(_sh.RoofStart) + _src.ZAt(_sh.RoofEnd)) / 2 + 0.08f;
                    var mb = new ShapeBuilder();
                    // The roof is close to level here, the case in which Decal may have to fall
                    // back on X for its sideways axis. As with the handles, both the ray and the
                    // decal must succeed.
                    if (_probe.Cast(new Vector3(0, H + 2, z), -Vector3.UnitY, out var at, out _)
                        && Decal(new Vector3(0, H, z), -Vector3.UnitY, 0.36f, 0.3f, 6, 0.004f, 0, new Color(20, 26, 34), mb, at, out _))
                        AddNode("Sunroof", _detailGroup, at, mb, Slot.Trim);
                    break;
                }
                case CarExtra.Beacon:
                {
                    var z = _src.ZAt(_sh.RoofStart) - 0.2f;
                    var top = TopAt(0, z) ?? new Vector3(0, roofY, z);
                    var mb = new ShapeBuilder();
                    mb.Box(new Vector3(0, 0.02f, 0), new Vector3(0.22f, 0.04f, 0.16f), new Color(30, 30, 32));
                    mb.Cylinder(new Vector3(0, 0.04f, 0), new Vector3(0, 0.14f, 0), 0.06f, 14, Amber);
                    AddNode("Beacon", _detailGroup, top, mb, Slot.Trim);
                    break;
                }
            }
        }
    }

    // ---- open cockpit ----------------------------------------------------------------------------

    private void OpenWindscreen()
    {
        // Builds a curved pane on a grid of 4 by 9 points and a tube frame from the same formula,
        // P, so that glass and frame fit together.
        var z0 = _lay.CockpitA + 0.04f;
        var baseY = _src.BeltAt(z0) + 0.02f;
        var half = _src.At(z0).Wb - 0.12f;
        const float height = 0.3f;
        var mb = new ShapeBuilder();
        var frame = new ShapeBuilder();
        const int cols = 8;
        const int rows = 3;
        var idx = new int[rows + 1, cols + 1];
        var centre = new Vector3(0, baseY + height / 2, z0 - height * 0.3f);
        // t runs from 0 at the base to 1 at the top, and x across the car. The top lies 0.186
        // behind the base, and the sides sweep back by up to 0.1 at x = half.
        Vector3 P(float t, float x) => new(x, baseY + t * height, z0 - t * height * 0.62f - 0.1f * (x / half) * (x / half));
        for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= cols; c++) idx[r, c] = mb.Add(P((float)r / rows, -half + 2 * half * c / cols) - centre, Color.White);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++) mb.Quad(idx[r, c], idx[r, c + 1], idx[r + 1, c + 1], idx[r + 1, c]);
        // Checks the first triangle and flips the whole pane if it faces backwards, as the front
        // must point towards +Z.
        var face = Vector3.Cross(mb.Positions[mb.Indices[1]] - mb.Positions[mb.Indices[0]], mb.Positions[mb.Indices[2]] - mb.Positions[mb.Indices[0]]);
        if (face.Z < 0) mb.FlipRange();
        // Keeps the index so that ConnectParts can tie the pane to the hood or the front bumper.
        _windscreen = _g.Add(new PieceDef { Name = "Glass_Windshield", Parent = _glassGroup, CarPosition = centre, Mesh = mb.ToMesh("Glass_Windshield"), Slot = Slot.Glass, Role = PieceRole.Window, CastShadows = false });
        var tone = new Color(30, 30, 33);
        // The top edge is curved, so it takes one short tube for each grid column.
        for (var c = 0; c < cols; c++)
        {
            var a = P(1, -half + 2 * half * c / cols) - centre;
            var b = P(1, -half + 2 * half * (c + 1) / cols) - centre;
            frame.Cylinder(a, b, 0.018f, 8, tone);
        }
        // P is linear in t at a fixed x, so one straight tube follows each side edge exactly.
        foreach (var s in new[] { -1f, 1f }) frame.Cylinder(P(0, s * half) - centre, P(1, s * half) - centre, 0.02f, 8, tone);
        AddNode("WindshieldFrame", _detailGroup, centre, frame, Slot.Trim);
    }

    // ---- trucks --------------------------------------------------------------------------------------

    private void MakeCargo()
    {
        // The frame's top clears the rear tyres by at least 0.1: a radius of 0.5 raises a lower
        // FrameHeight to 1.1.
        var frameTop = MathF.Max(_sh.FrameHeight, 2 * _design.Wheels.Rear.Radius + 0.1f);
        var zCab = _src.ZBack;
        var zEnd = -_design.Length / 2;
        var frame = new ShapeBuilder();
        var railTone = new Color(30, 30, 32);
        // Rails run from 0.3 ahead of the front axle to the tail, under the cab and the cargo.
        var railLen = _design.FrontAxleZ + 0.3f - zEnd;
        foreach (var s in new[] { -1, 1 })
            frame.Box(new Vector3(s * 0.42f, frameTop - 0.18f, (_design.FrontAxleZ + 0.3f + zEnd) / 2), new Vector3(0.12f, 0.24f, railLen), railTone);
        // Fenders over the rear wheels.
        foreach (var a in _axles.Where(a => !a.Front))
        {
            // One flat cover on both sides of each rear axle, 0.05 above the top of the tyre and a
            // little larger than it.
            foreach (var s in new[] { -1, 1 })
                frame.Box(new Vector3(s * a.TrackHalf, 2 * a.Radius + 0.05f, a.Z), new Vector3(a.Width + 0.08f, 0.04f, 2 * a.Radius + 0.2f), railTone);
        }
        if (_sh.Cargo == CargoKind.Tractor)
        {
            // Centres the coupling plate on the rear axles: with axles at -2 and -3.3 the mean is
            // -2.65. Average throws on an empty sequence, so a tractor needs at least one axle
            // that isn't a front one.
            var rearMid = _axles.Where(a => !a.Front).Average(a => a.Z);
            frame.Box(new Vector3(0, frameTop + 0.05f, (float)rearMid + 0.2f), new Vector3(1.1f, 0.1f, 1.1f), new Color(50, 50, 54));
            foreach (var s in new[] { -1, 1 })
            {
                var x = s * (W2 - 0.32f);
                var z = zCab - 0.2f;
                frame.Cylinder(new Vector3(x, frameTop - 0.35f, z), new Vector3(x, frameTop - 0.35f, z - 1.0f), 0.3f, 18, ChromeTone);
            }
        }
        AddNode("Frame", _detailGroup, Vector3.Zero, frame, Slot.Trim);
        // A tractor carries no body, so it ends with the frame and gets neither a cargo piece nor
        // a cargo box.
        if (_sh.Cargo == CargoKind.Tractor) return;

        var open = _sh.Cargo == CargoKind.Bed;
        // Leaves 0.12 between cab and cargo and stops 0.02 short of the tail.
        var src = new CargoSource(zCab - 0.12f, zEnd + 0.02f, W2 - 0.01f, frameTop, _sh.CargoHeight, open);
        var loft = Loft.Build(src, CarModelBuilder.MeshSpacing);
        var wall = _design.Paint2 != null ? _paint2 : _paint;
        var floor = open ? new Color(110, 80, 50) : wall.Scale(0.85f);
        var shell = LoftMesher.Shell(loft, Array.Empty<GridRegion>(), (p, s, j) =>
        {
            // Folds the second half of the ring onto the first, so both sides are coloured alike.
            // With Nh 20 and a ring of 40, point 30 counts as 10.
            var jh = j <= loft.Nh ? j : loft.RingSize - j;
            if (jh < loft.SegmentStart[Loft.Flank]) return Underbody;
            // In an open bed, points past the start of the roof segment that lie more than 0.02
            // below the rim are the inside, so they get the floor colour.
            if (open && jh > loft.SegmentStart[Loft.Roof] && p.Y < src.Top - 0.02f) return floor;
            return wall;
        });
        var idx = _g.Add(new PieceDef { Name = "Cargo", Mesh = shell.ToMesh("Cargo"), Slot = Slot.Paint, Deformable = true, Role = PieceRole.Cargo });
        // Spans from the frame's top to the cargo height over the full width. An open bed gets the
        // same solid box as a closed body.
        _g.Colliders.Add(new CarColliderBox("Cargo", new Vector3(0, frameTop + _sh.CargoHeight / 2, (src.ZFront + src.ZBack) / 2), new Vector3(_design.Width, _sh.CargoHeight, src.ZFront - src.ZBack)));
        _ = idx;
    }

    // ---- interior ------------------------------------------------------------------------------------

    private void MakeInterior()
    {
        // The whole interior goes into one mesh in car coordinates, built around the design's seat
        // position and the cabin's front and rear limits.
        var mb = new ShapeBuilder();
        var seat = _design.SeatPosition;
        var cloth = _src.IsOpen ? new Color(120, 70, 45) : new Color(62, 62, 68);
        var plastic = new Color(40, 40, 44);
        var lay = _lay;
        var cabinFront = lay.WindscreenBottom;
        // An open car ends at its cockpit's rear edge, others where the deck starts. With a bed,
        // the cabin stops 0.05 earlier to stay clear of it.
        var cabinBack = _src.IsOpen ? lay.CockpitB : HasBed ? _src.ZAt(_sh.DeckStart) + 0.05f : _src.ZAt(_sh.DeckStart);
        var floorY = _design.GroundClearance + 0.09f;
        var inner = _src.At((cabinFront + cabinBack) / 2).Wb - 0.16f;
        // The length never falls below 0.3, so a very short cabin can't produce a floor with no or
        // negative length.
        mb.Box(new Vector3(0, floorY, (cabinFront + cabinBack) / 2), new Vector3(inner * 2, 0.03f, MathF.Max(0.3f, cabinFront - cabinBack - 0.1f)), plastic);

        void Seat(float x, float z, float width)
        {
            var cushionTop = seat.Y - 0.04f;
            // The cushion fills the space from the floor to just under seat.Y, and the minimum of
            // 0.06 keeps it from vanishing when the seat is very low.
            var h = MathF.Max(0.06f, cushionTop - floorY);
            mb.Box(new Vector3(x, floorY + h / 2, z + 0.08f), new Vector3(width, h, 0.48f), cloth);
            var back = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 14 * MathUtil.Deg2Rad);
            mb.Box(new Vector3(x, cushionTop + 0.28f, z - 0.22f), new Vector3(width, 0.6f, 0.1f), cloth, back);
            // Narrow seats, like the front pair at 0.46, also get a headrest. A bench of 0.6 or
            // wider does not.
            if (width < 0.6f) mb.Box(new Vector3(x, cushionTop + 0.64f, z - 0.3f), new Vector3(width * 0.55f, 0.14f, 0.09f), cloth, back);
        }
        Seat(seat.X, seat.Z, 0.46f);
        Seat(-seat.X, seat.Z, 0.46f);
        var rearZ = seat.Z - 0.85f;
        // A rear bench needs four doors and more than 0.4 between its position and the back of the
        // cabin.
        if (_design.Doors == 4 && rearZ - 0.4f > cabinBack) Seat(0, rearZ, inner * 1.7f);

        // Dashboard under the windscreen, and the wheel in front of the driver.
        var dashZ = cabinFront - 0.2f;
        var belt = _src.BeltAt(dashZ);
        mb.Box(new Vector3(0, belt - 0.12f, dashZ), new Vector3(inner * 2 + 0.1f, 0.2f, 0.36f), plastic);
        // Half a unit ahead of the seat, but no nearer than 0.2 to the dashboard's centre. The
        // dashboard is 0.18 deep on each side of it, so 0.02 stays free.
        var wheelC = new Vector3(seat.X, seat.Y + 0.36f, MathF.Min(seat.Z + 0.5f, dashZ - 0.2f));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25 * MathUtil.Deg2Rad);
        var ring = new List<Vector3>();
        // Seventeen points for sixteen tubes: the last repeats the first and closes the ring.
        for (var i = 0; i <= 16; i++)
        {
            var a = i * MathF.Tau / 16;
            ring.Add(wheelC + Vector3.Transform(new Vector3(MathF.Cos(a) * 0.17f, MathF.Sin(a) * 0.17f, 0), tilt));
        }
        for (var i = 0; i < 16; i++) mb.Cylinder(ring[i], ring[i + 1], 0.018f, 6, plastic);
        // Uses the same tilt as the ring, so the column stays at right angles to the wheel.
        mb.Cylinder(wheelC, wheelC + Vector3.Transform(new Vector3(0, 0, 0.3f), tilt), 0.03f, 8, plastic);
        AddNode("Interior", -1, Vector3.Zero, mb, Slot.Interior, PieceRole.Detail);
    }

    // ---- wiring ----------------------------------------------------------------------------------------

    private void ConnectParts()
    {
        // Has to come first, since the loop below goes by each window's parent.
        ReparentRearGlass();
        foreach (var piece in _g.Pieces)
        {
            if (piece.Hinge == null || piece.Hinge.IsWheel) continue;
            var me = _g.Pieces.IndexOf(piece);
            for (var i = 0; i < _g.Pieces.Count; i++)
            {
                // A window belongs to the hinged piece it is mounted on. Wheels were skipped above
                // because their hinges have no glass.
                if (_g.Pieces[i].Role == PieceRole.Window && _g.Pieces[i].Parent == me) piece.Hinge.Windows.Add(i);
            }
        }
        // The windscreen cracks with the hood (or the front bumper where there is no hood); the rear window
        // with the trunk (or the rear bumper).
        var front = _hood >= 0 ? _hood : _bumperF;
        // The chosen piece must have a hinge. With neither hood nor front bumper, the windscreen
        // is tied to nothing.
        if (front >= 0 && _windscreen >= 0) _g.Pieces[front].Hinge!.Windows.Add(_windscreen);
        var back = _trunk >= 0 ? _trunk : _bumperR;
        // The loop may have added the rear glass already when the trunk is its parent. The check
        // keeps it from being listed twice.
        if (back >= 0 && _rearGlass >= 0 && !_g.Pieces[back].Hinge!.Windows.Contains(_rearGlass)) _g.Pieces[back].Hinge!.Windows.Add(_rearGlass);
        foreach (var q in _quarterGlass)
        {
            var right = _g.Pieces[q].Name.EndsWith('R');
            // The side is read from the last letter of the piece's name, so renaming the quarter
            // glass would break this. The rear doors own it where they exist, otherwise the front
            // ones.
            var door = _lay.HasRearDoors ? _doors[right ? 3 : 2] : _doors[right ? 1 : 0];
            if (door >= 0) _g.Pieces[door].Hinge!.Windows.Add(q);
        }
        // Lists just the lamps mounted in _lampGroup, so a light bar on the roof doesn't go with
        // the bumper. Without a front bumper no link is made.
        if (_bumperF >= 0) _g.Pieces[_bumperF].Hinge!.Lights.AddRange(_headlights.Where(i => _g.Pieces[i].Parent == _lampGroup));
        if (_bumperR >= 0) _g.Pieces[_bumperR].Hinge!.Lights.AddRange(_taillights);
    }

    private void MakeColliders()
    {
        var lay = _lay;
        var yb = _design.GroundClearance;
        var belt = 0f;
        var count = 0;
        // Averages the belt height over the main sections to get one flat top for the lower box;
        // the count is held at 1 or more so that an empty range doesn't divide by zero.
        for (var s = _loft.MainFirst; s <= _loft.MainLast; s++)
        {
            belt += _loft.Sections[s].YBelt;
            count++;
        }
        belt /= Math.Max(1, count);
        var zF = _src.ZFront - 0.03f;
        var zB = _src.ZBack + 0.03f;
        // Inserted at the front, so it comes before boxes already in the list, such as the one for
        // cargo. It reaches from the ground clearance to the average belt.
        _g.Colliders.Insert(0, new CarColliderBox("Lower", new Vector3(0, (yb + belt) / 2, (zF + zB) / 2), new Vector3(_design.Width * 0.98f, belt - yb, zF - zB)));
        if (!_src.IsOpen)
        {
            // Takes the middle of the sloping windscreen, as a box can't follow the slope: a base
            // at 0.9 and a top at 0.3 give 0.6. The rear glass is treated the same way where there
            // is one.
            var cf = (lay.WindscreenBottom + lay.WindscreenTop) / 2;
            var cb = lay.HasRearGlass ? (lay.RearGlassTop + lay.RearGlassBottom) / 2 : _src.ZAt(_sh.RoofEnd) - 0.05f;
            var roofHalf = _sh.RoofWidth * W2;
            var top = _design.Height;
            // A cabin of 0.3 or less gets no box. Index 1 places it straight after the lower box.
            if (cf - cb > 0.3f)
                _g.Colliders.Insert(1, new CarColliderBox("Cabin", new Vector3(0, (belt + top) / 2, (cf + cb) / 2), new Vector3(roofHalf * 2, top - belt, cf - cb)));
        }
    }
}
