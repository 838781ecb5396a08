/*
 * Turns a crash level's layout into scene objects, with the obstacle near z = 0 and the car
 * arriving from −z, so a distance d in the layout becomes z = −d. BuildTestGround does sky, ground
 * and run-up, then barriers, boards and zones; blocks, ramps and glass gates have their own entry
 * points. The flat paint lies in thin layers told apart by height, from grass at 0 up to the zones
 * at 0.026 m, and the ground collider's top is at y = 0. The mesh helpers near the end serve the
 * builders above. No fields hold state, but ApplySky writes the global RenderSettings.
 */
using MeshBuilder = CrumpleZone.Platform.Rendering.MeshBuilder;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// Builds the scenery of a crash-test ground from its layout: sky and sun, grass and the concrete apron, the run-up
/// with its lines, start grids and chevrons, barriers and distance boards, obstacles, ramps, glass gates and the
/// props around (flags, light towers, tyre walls, camera towers, the test hall). Everything here is static:
/// the only bodies are the cars.
/// </summary>
public static class CrashGroundBuilder
{
    /// <summary>
    /// Goes on a block whose layout sets Wall, whether or not that block is also Solid and has a
    /// collider.
    /// </summary>
    public const string WallTag = "wall";
    /// <summary>
    /// Goes on the invisible ground collider, not on the drawn grass, which has no collider.
    /// </summary>
    public const string GroundTag = "Plane";

    // ---- sky, sun, ground ------------------------------------------------------------------

    /// <summary>
    /// The open test ground every crash test stands on: sky and sun, the ground with its apron, the run-up with its
    /// start lines, the barriers, the distance boards and the painted zones (each where the layout has them).
    /// </summary>
    public static Light BuildTestGround(CrashLevelLayout layout)
    {
        var sun = BuildSky(layout);
        BuildGround(layout);
        BuildRunUp(layout);
        if (layout.Barriers != null) BuildBarriers(layout.Barriers);
        // The boards run out to the farthest start line, and only a layout without start lines
        // falls back to the run-up's length.
        if (layout.Boards != null) BuildBoards(layout.Boards, layout.StartLines.Count > 0 ? layout.StartLines.Max(l => l.Distance) : layout.RunUp.Length);
        // The index names the zone and also lifts it, so a later zone in the list is drawn over an
        // earlier one.
        for (var i = 0; i < layout.Zones.Count; i++) BuildZone(layout.Zones[i], i);
        return sun;
    }

    /// <summary>The sky's colours, ambient light and fog from a layout's sky.</summary>
    public static void ApplySky(SkyLayout s)
    {
        // The fallback is the value already set, so a missing or unreadable colour leaves the
        // present one in place. The fog distances below have no such fallback and are written as
        // the layout gives them.
        RenderSettings.SkyTop = ParseColor(s.Top, RenderSettings.SkyTop);
        RenderSettings.SkyHorizon = ParseColor(s.Horizon, RenderSettings.SkyHorizon);
        RenderSettings.Ambient = ParseColor(s.Ambient, RenderSettings.Ambient);
        RenderSettings.FogColor = ParseColor(s.FogColor, RenderSettings.FogColor);
        RenderSettings.FogStart = s.FogStart;
        RenderSettings.FogEnd = s.FogEnd;
    }

    /// <summary>
    /// Applies the sky first, then makes the one shadow-casting light, which goes back to the
    /// caller through BuildTestGround.
    /// </summary>
    public static Light BuildSky(CrashLevelLayout layout)
    {
        ApplySky(layout.Sky);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = CrashLevelLayout.V3(layout.Sun.Euler, new Vector3(46, -38, 0));
        return sun.AddComponent(new Light { Color = ParseColor(layout.Sun.Color, new Color(255, 241, 220)), Intensity = layout.Sun.Intensity, Shadows = true });
    }

    public static void BuildGround(CrashLevelLayout layout)
    {
        var g = layout.Ground;
        // Anything but exactly two numbers counts as no size and gives 5000 by 5000 m.
        var size = g.Size is { Length: 2 } ? new Vector2(g.Size[0], g.Size[1]) : new Vector2(5000, 5000);
        // Centred on the middle of the run-up, not on the obstacle: a 200 m run-up puts the centre
        // at z = −100, so a 5000 m ground reaches from −2600 to 2400.
        var centreZ = -layout.RunUp.Length * 0.5f;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, 0, centreZ);
        // The texture scale comes from the width alone: 5000 m with a Tile of 10 gives 500. A Tile
        // under 1 counts as 1, which also keeps a zero from dividing.
        ground.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Plane(size.X, size.Y, "Ground"),
            Material = new Material("Grass", ParseColor(g.Color, new Color(125, 154, 88))) { MainTexture = CrashLevelArt.Noise("grass", 0.2f, 3), TextureScale = size.X / MathF.Max(1f, g.Tile), Specular = 0.02f },
            CastShadows = false,
        });
        // Tagged as the ground the driver figure's sensor knows (levels that end when the dummy lands).
        var floor = new GameObject("GroundCollider") { Tag = GroundTag };
        // The box is 2 m thick and its centre is 1 m down, which puts its top exactly at y = 0,
        // level with the grass. Change the thickness and this offset together.
        floor.Transform.Position = new Vector3(0, -1f, centreZ);
        floor.AddComponent(new BoxCollider { Size = new Vector3(size.X, 2f, size.Y) });

        // The concrete apron around the obstacle, a hair above the grass.
        var apronLength = g.ApronTo - g.ApronFrom;
        // An apron of 1 m or less, or one whose ApronTo lies before its ApronFrom, is left out.
        if (apronLength > 1 && g.ApronHalfWidth > 1)
        {
            var apron = new GameObject("Apron");
            apron.Transform.Position = new Vector3(0, 0.006f, (g.ApronFrom + g.ApronTo) * 0.5f);
            apron.AddComponent(new MeshRenderer
            {
                Mesh = Quad(g.ApronHalfWidth * 2, apronLength, 8f, "Apron"),
                Material = new Material("Apron", ParseColor(g.ApronColor, new Color(179, 176, 166))) { MainTexture = CrashLevelArt.ConcreteSlabs, Specular = 0.05f },
                CastShadows = false,
            });
        }
    }

    // ---- the run-up ------------------------------------------------------------------------

    public static void BuildRunUp(CrashLevelLayout layout)
    {
        var r = layout.RunUp;
        // The asphalt starts 60 m behind the run-up's far end, so a car on the farthest line still
        // has road behind it. A 200 m run-up with 20 m of Overrun gives z −260 to 20: 280 m long,
        // centred at −120.
        var from = -r.Length - 60f;
        var to = r.Overrun;
        var length = to - from;
        var road = new GameObject("RunUp");
        road.Transform.Position = new Vector3(0, 0.012f, (from + to) * 0.5f);
        road.AddComponent(new MeshRenderer
        {
            Mesh = Quad(r.Width, length, 6f, "RunUp"),
            Material = new Material("Asphalt", ParseColor(r.Color, new Color(70, 72, 78))) { MainTexture = CrashLevelArt.Noise("asphalt", 0.13f, 7), Specular = 0.07f },
            CastShadows = false,
        });

        // The lines are built in world coordinates and their object stays at the origin, unlike
        // the road, whose mesh is centred on its own object. Moving RoadLines would shift the
        // paint off the asphalt.
        var lines = new MeshBuilder { VertexColor = Color.White };
        var half = r.Width * 0.5f;
        // The edge lines sit 0.5 m inside each side of the road; a dash of 0 makes Strip draw them
        // solid.
        Strip(lines, new Vector3(-half + 0.5f, 0.02f, from), new Vector3(-half + 0.5f, 0.02f, to), 0.22f, 0, 0);
        Strip(lines, new Vector3(half - 0.5f, 0.02f, from), new Vector3(half - 0.5f, 0.02f, to), 0.22f, 0, 0);
        lines.VertexColor = new Color(246, 246, 240);
        // The centre line is 6 m dashes with 6 m gaps and stops 30 m before the obstacle. The
        // builder's colour was changed just before, so only this strip takes the off-white.
        Strip(lines, new Vector3(0, 0.02f, from), new Vector3(0, 0.02f, -30f), 0.18f, 6f, 6f);
        var paint = new GameObject("RoadLines");
        paint.AddComponent(new MeshRenderer { Mesh = lines.ToMesh("RoadLines"), Material = new Material("Road Paint", Color.White) { Specular = 0.2f }, CastShadows = false });

        // Chevrons over the last 60 m, pointing at the obstacle.
        var chevrons = new GameObject("Chevrons");
        // With a length of 48 m centred at −36 they cover z −60 to −12. They lie 2 mm above the
        // road lines, so they win where the centre line runs beneath them.
        chevrons.Transform.Position = new Vector3(0, 0.022f, -36f);
        chevrons.AddComponent(new MeshRenderer
        {
            Mesh = Quad(r.Width - 2.4f, 48f, r.Width - 2.4f, "Chevrons", 1f),
            Material = new Material("Chevrons", Color.White) { MainTexture = CrashLevelArt.Chevrons, Blend = BlendMode.Transparent, Specular = 0.15f },
            CastShadows = false,
        });

        foreach (var line in layout.StartLines) BuildStartLine(line, r.Width);
    }

    /// <summary>
    /// Draws a chequered band across the road and a lettered board on each side, for one start
    /// distance.
    /// </summary>
    private static void BuildStartLine(StartLineLayout line, float width)
    {
        var z = -line.Distance;
        var grid = new GameObject($"StartLine {line.Distance:0}");
        // The band is 1.2 m deep and moved on by half of that, so its rear edge is on the start
        // distance and it reaches 1.2 m towards the obstacle.
        grid.Transform.Position = new Vector3(0, 0.024f, z + 0.6f);
        grid.AddComponent(new MeshRenderer
        {
            Mesh = Quad(width - 1.2f, 1.2f, 1.2f, "StartChecks", 1f),
            Material = CrashLevelArt.Mat("StartChecks", () => new Material("Start Checks", Color.White) { MainTexture = CrashLevelArt.Checks, Specular = 0.15f }),
            CastShadows = false,
        });
        var label = string.IsNullOrEmpty(line.Label) ? "START" : line.Label;
        foreach (var side in new[] { -1f, 1f })
        {
            // Posts stand 1.6 m outside the asphalt. The board's lower edge is given the post's
            // height, so the two 3.4 values must change together.
            Post(new Vector3(side * (width * 0.5f + 1.6f), 0, z), 3.4f);
            BoardOn(new Vector3(side * (width * 0.5f + 1.6f), 3.4f, z - 0.09f), label, 0.9f, new Color(24, 24, 28), CrashLevelArt.Yellow);
        }
    }

    // ---- barriers and boards ------------------------------------------------------------------

    /// <summary>Concrete jersey barriers along both sides of the run-up, painted red and white at the top, one collider per side.</summary>
    public static void BuildBarriers(BarrierLayout item)
    {
        var length = item.To - item.From;
        // Also drops a barrier whose To lies before its From, since the length is then negative.
        if (length < 1) return;
        // One mesh serves both sides: its cross-section is symmetrical, so the left barrier needs
        // no mirrored copy.
        var mesh = JerseyMesh(length, item.Height);
        var mat = CrashLevelArt.Mat("Barrier", () => new Material("Barrier", Color.White) { MainTexture = CrashLevelArt.Noise("barrier", 0.12f, 11), Specular = 0.08f });
        foreach (var side in new[] { -1f, 1f })
        {
            var go = new GameObject(side < 0 ? "BarrierLeft" : "BarrierRight");
            go.Transform.Position = new Vector3(side * item.Offset, 0, (item.From + item.To) * 0.5f);
            go.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
            // The 0.6 m width is twice the foot half-width in JerseyMesh. The box keeps that width
            // to the top, where the drawn barrier has narrowed to 0.2 m.
            go.AddComponent(new BoxCollider { Center = new Vector3(0, item.Height * 0.5f, 0), Size = new Vector3(0.6f, item.Height, length) });
        }
    }

    /// <summary>
    /// Builds a row of separate blocks centred on z = 0, each about 4 m long and stretched or
    /// shrunk so a whole number fills the length: 41 m gives 10 blocks of 4.1 m. The Max keeps at
    /// least one block for a short barrier.
    /// </summary>
    private static Mesh JerseyMesh(float length, float height)
    {
        var b = new MeshBuilder();
        var z0 = -length * 0.5f;
        var segment = 4f;
        var n = Math.Max(1, (int)MathF.Round(length / segment));
        segment = length / n;
        var foot = 0.3f;
        var top = 0.1f;
        var band = height * 0.78f;
        for (var i = 0; i < n; i++)
        {
            // Each block gives up 3 cm at both ends, leaving a 6 cm gap between neighbours; the
            // end faces below close the blocks where that gap shows.
            var a = z0 + i * segment + 0.03f;
            var e = z0 + (i + 1) * segment - 0.03f;
            var paintTop = i % 2 == 0 ? new Color(214, 40, 34) : new Color(246, 246, 242);
            foreach (var side in new[] { -1f, 1f })
            {
                // The side leans in by foot − top over the full height, so this vector is at right
                // angles to it, and both the concrete and painted parts share it.
                var nrm = Vector3.Normalize(new Vector3(side * height, foot - top, 0));
                b.VertexColor = new Color(206, 203, 196);
                // The concrete reaches 78% of the height. The same 0.78 is used for the inset,
                // giving x = 0.3 − 0.2 × 0.78 = 0.144 m, so the painted part continues the same
                // straight slope.
                b.AddQuad(new Vector3(side * foot, 0, a), new Vector3(side * foot, 0, e), new Vector3(side * (foot - (foot - top) * 0.78f), band, e), new Vector3(side * (foot - (foot - top) * 0.78f), band, a), nrm, segment / 2f, 0.5f);
                b.VertexColor = paintTop;
                b.AddQuad(new Vector3(side * (foot - (foot - top) * 0.78f), band, a), new Vector3(side * (foot - (foot - top) * 0.78f), band, e), new Vector3(side * top, height, e), new Vector3(side * top, height, a), nrm, segment / 2f, 0.2f);
            }
            b.VertexColor = paintTop;
            b.AddQuad(new Vector3(-top, height, a), new Vector3(top, height, a), new Vector3(top, height, e), new Vector3(-top, height, e), Vector3.UnitY, 0.2f, segment / 2f);
            b.VertexColor = new Color(190, 187, 180);
            b.AddQuad(new Vector3(-foot, 0, a), new Vector3(foot, 0, a), new Vector3(top, height, a), new Vector3(-top, height, a), -Vector3.UnitZ, 0.3f, 0.5f);
            b.AddQuad(new Vector3(foot, 0, e), new Vector3(-foot, 0, e), new Vector3(-top, height, e), new Vector3(top, height, e), Vector3.UnitZ, 0.3f, 0.5f);
        }
        return b.ToMesh("JerseyBarrier");
    }

    /// <summary>Boards on posts beside the road every so many metres, showing the distance left to the obstacle.</summary>
    public static void BuildBoards(BoardLayout item, float runUpLength)
    {
        // A step of zero or less would never end the loop below; anything under 10 m means no
        // boards.
        if (item.Every < 10) return;
        // The extra half metre keeps the last board when added-up steps land slightly past the
        // end. From 50 in steps of 50 over 200 m gives 50, 100, 150 and 200.
        for (var d = item.From; d <= runUpLength + 0.5f; d += item.Every)
        {
            var text = d.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " M";
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * item.Side;
                Post(new Vector3(x, 0, -d), 2.6f);
                BoardOn(new Vector3(x, 2.6f, -d - 0.09f), text, 0.75f, new Color(20, 20, 24), Color.White);
            }
        }
    }

    // ---- obstacles, ramps, glass -------------------------------------------------------------

    public static GameObject BuildBlock(BlockLayout item)
    {
        var go = new GameObject(item.Name);
        if (item.Wall) go.Tag = WallTag;
        // Center is the middle of the box, not its foot: a block 3 m high needs a Y of 1.5 to
        // stand on the ground.
        go.Transform.Position = CrashLevelLayout.V3(item.Center);
        go.Transform.EulerAngles = new Vector3(0, item.Yaw, 0);
        var size = CrashLevelLayout.V3(item.Size, Vector3.One);
        var (mat, tile) = BlockMaterial(item);
        var b = new MeshBuilder();
        AddBoxTiled(b, Vector3.Zero, size, tile);
        go.AddComponent(new MeshRenderer { Mesh = b.ToMesh(item.Name), Material = mat });
        // Without Solid the block is only drawn, and cars pass through it.
        if (item.Solid) go.AddComponent(new BoxCollider { Size = size });
        AddFace(go, item.Face, size);
        return go;
    }

    /// <summary>
    /// Picks the look and how many metres one texture tile covers; AddBoxTiled needs that second
    /// number. Barrier defaults to a white tint so its stripes keep their own colours, and a style
    /// not listed becomes concrete with 3 m tiles.
    /// </summary>
    private static (Material Material, float Tile) BlockMaterial(BlockLayout item)
    {
        var tint = ParseColor(item.Color, Color.White);
        return item.Style switch
        {
            BlockStyle.Barrier => (new Material("Barrier Block", tint) { MainTexture = CrashLevelArt.Stripes, Specular = 0.2f }, 1.6f),
            BlockStyle.Steel => (new Material("Steel", ParseColor(item.Color, new Color(120, 128, 138))) { MainTexture = CrashLevelArt.Noise("steel", 0.08f, 13), Specular = 0.6f }, 2f),
            BlockStyle.Container => (new Material("Container", ParseColor(item.Color, new Color(196, 72, 40))) { MainTexture = CrashLevelArt.Ribs, Specular = 0.35f }, 1.2f),
            BlockStyle.Honeycomb => (new Material("Honeycomb", ParseColor(item.Color, new Color(236, 194, 60))) { MainTexture = CrashLevelArt.Honeycomb, Specular = 0.5f }, 0.8f),
            BlockStyle.Brick => (new Material("Brick", ParseColor(item.Color, new Color(170, 84, 60))) { MainTexture = CrashLevelArt.Bricks, Specular = 0.05f }, 1.2f),
            _ => (new Material("Concrete", ParseColor(item.Color, new Color(196, 193, 184))) { MainTexture = CrashLevelArt.ConcreteSlabs, Specular = 0.06f }, 3f),
        };
    }

    /// <summary>Paints the block's face towards the run-up (its local −z side).</summary>
    private static void AddFace(GameObject block, string face, Vector3 size)
    {
        if (string.IsNullOrEmpty(face)) return;
        // 2 cm in front of the block, so the paint does not flicker against the face. The paint is
        // a child of the block and turns with its yaw.
        var z = -size.Z * 0.5f - 0.02f;
        if (face == "stripes")
        {
            var band = new GameObject("StripesFace", block.Transform);
            // The band height is worked out here and again as h below, and the two must agree. On
            // a 3 m block h is 1.1 and the centre is −0.9, so the band runs from 0.05 to 1.15 m
            // above the block's foot.
            band.Transform.LocalPosition = new Vector3(0, -size.Y * 0.5f + MathF.Min(1.1f, size.Y * 0.5f) * 0.5f + 0.05f, z);
            var h = MathF.Min(1.1f, size.Y * 0.5f);
            band.AddComponent(new MeshRenderer { Mesh = FacingQuad(size.X, h, size.X / 1.6f, h / 1.6f, "StripesFace"), Material = CrashLevelArt.Mat("StripesFace", () => new Material("Stripes", Color.White) { MainTexture = CrashLevelArt.Stripes, Specular = 0.25f }), CastShadows = false });
            return;
        }
        if (face == "target")
        {
            var band = new GameObject("StripesFace", block.Transform);
            var h = MathF.Min(0.8f, size.Y * 0.3f);
            band.Transform.LocalPosition = new Vector3(0, -size.Y * 0.5f + h * 0.5f + 0.05f, z);
            band.AddComponent(new MeshRenderer { Mesh = FacingQuad(size.X, h, size.X / 1.6f, h / 1.6f, "StripesFace"), Material = CrashLevelArt.Mat("StripesFace", () => new Material("Stripes", Color.White) { MainTexture = CrashLevelArt.Stripes, Specular = 0.25f }), CastShadows = false });
            // The disc is limited by the room above the band and by the width. A block 6 m wide
            // and 3 m high gives min(1.86, 2.4) = 1.86 m.
            var d = MathF.Min(size.Y * 0.62f, size.X * 0.4f);
            // Two discs need a width over 3.2 diameters: 6 m beats 5.95, so they go at ±1.68 m.
            // When the width set the diameter the test fails, so only blocks about twice as wide
            // as high get a pair.
            foreach (var x in size.X > d * 3.2f ? new[] { -size.X * 0.28f, size.X * 0.28f } : new[] { 0f })
            {
                var t = new GameObject("Target", block.Transform);
                // Half the band's height plus 0.1 moves the disc up from the block's middle to
                // clear the band, and 5 mm more towards the viewer keeps it in front.
                t.Transform.LocalPosition = new Vector3(x, h * 0.5f + 0.1f, z - 0.005f);
                t.AddComponent(new MeshRenderer { Mesh = FacingQuad(d, d, 1, 1, "Target"), Material = CrashLevelArt.Mat("Target", () => new Material("Target", Color.White) { MainTexture = CrashLevelArt.Target, Blend = BlendMode.Transparent, Specular = 0.2f }), CastShadows = false });
            }
            return;
        }
        if (face.StartsWith("sign:", StringComparison.Ordinal))
        {
            var text = face[5..];
            var h = MathF.Min(1.4f, size.Y * 0.35f);
            var w = MathF.Min(size.X * 0.9f, h * CrashLevelArt.BoardAspect(text));
            // The height is taken back from the limited width so long lettering is not squashed.
            // On a 4 by 4 m block with an aspect of 4, 1.4 m high would need 5.6 m; the width is
            // held to 3.6 and the height becomes 0.9.
            h = w / CrashLevelArt.BoardAspect(text);
            var sign = new GameObject("Sign", block.Transform);
            sign.Transform.LocalPosition = new Vector3(0, size.Y * 0.5f - h * 0.5f - 0.25f, z);
            sign.AddComponent(new MeshRenderer { Mesh = FacingQuad(w, h, 1, 1, "Sign"), Material = new Material("Sign", Color.White) { MainTexture = CrashLevelArt.Board(text, CrashLevelArt.Black, CrashLevelArt.Yellow, 6), Specular = 0.2f }, CastShadows = false });
        }
    }

    /// <summary>
    /// The ramp climbs towards its local +z and its origin is at foot level, so unlike a block's,
    /// its Center lies on the ground.
    /// </summary>
    public static GameObject BuildRamp(RampLayout r)
    {
        var go = new GameObject(r.Name);
        go.Transform.Position = CrashLevelLayout.V3(r.Center);
        go.Transform.EulerAngles = new Vector3(0, r.Yaw, 0);
        var mesh = MeshPrimitives.Ramp(r.Width, r.Height, r.Length, r.Name);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material("Ramp", ParseColor(r.Color, new Color(233, 163, 58))) { MainTexture = CrashLevelArt.Noise("ramp", 0.1f, 17), Specular = 0.2f } });
        // Collision uses the drawn mesh itself, so a change of shape changes both.
        go.AddComponent(new MeshCollider { Mesh = mesh, Convex = true });
        // Warning stripes up both side edges and across the lip.
        var edge = new MeshBuilder { VertexColor = Color.White };
        var slope = MathF.Sqrt(r.Length * r.Length + r.Height * r.Height);
        // At right angles to the slope (0, Height, Length), as the two products cancel; the
        // stripes are then lit like the surface under them.
        var up = Vector3.Normalize(new Vector3(0, r.Length, -r.Height));
        foreach (var x in new[] { -r.Width * 0.5f + 0.3f, r.Width * 0.5f - 0.3f })
        {
            // Each strip is 0.6 m wide, flush with the side edge and 2 cm above the slope. Its
            // stripes repeat every 1.6 m along the slope: a ramp 4 m long and 3 m high has a 5 m
            // slope and 3.125 repeats.
            var a = new Vector3(x, 0.02f, -r.Length * 0.5f);
            var e = new Vector3(x, r.Height + 0.02f, r.Length * 0.5f);
            var side = new Vector3(0.3f, 0, 0);
            edge.AddQuad(a - side, a + side, e + side, e - side, up, 1f, slope / 1.6f);
        }
        var lip = new GameObject("RampStripes", go.Transform);
        lip.AddComponent(new MeshRenderer { Mesh = edge.ToMesh("RampStripes"), Material = CrashLevelArt.Mat("RampStripes", () => new Material("Stripes", Color.White) { MainTexture = CrashLevelArt.Stripes, Specular = 0.2f }), CastShadows = false });
        return go;
    }

    /// <summary>A glass pane in a slim steel frame on two posts; driving through it shatters it.</summary>
    public static glassesCounter BuildGlass(GlassLayout g, int index)
    {
        var size = CrashLevelLayout.V3(g.Size, new Vector3(3, 2.4f, 0.06f));
        var root = new GameObject("GlassGate" + index);
        root.Transform.Position = CrashLevelLayout.V3(g.Center);
        root.Transform.EulerAngles = new Vector3(0, g.Yaw, 0);
        var frameMat = CrashLevelArt.Mat("GlassFrame", () => new Material("Glass Frame", new Color(60, 64, 72)) { Specular = 0.7f });
        foreach (var x in new[] { -size.X * 0.5f - 0.06f, size.X * 0.5f + 0.06f })
        {
            var post = new GameObject("Post", root.Transform);
            // The terms cancel to 0, so the post is centred on the pane and reaches 0.2 m past it
            // above and below. A 2.4 m pane gets 2.8 m posts, whose feet touch the ground when
            // Center is 1.4 m up.
            post.Transform.LocalPosition = new Vector3(x, -size.Y * 0.5f + (size.Y + 0.4f) * 0.5f - 0.2f, 0);
            post.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.1f, size.Y + 0.4f, 0.12f)), Material = frameMat });
        }
        var pane = new GameObject("Pane", root.Transform);
        pane.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Box(size, "Pane"),
            Material = CrashLevelArt.Mat("Glass", () => new Material("Glass", new Color(178, 222, 250, 112)) { Blend = BlendMode.Transparent, Specular = 1f, DoubleSided = true }),
            CastShadows = false,
        });
        var sheen = new GameObject("Sheen", root.Transform);
        // 4 mm in front of the pane, on the side facing the run-up when the yaw is 0.
        sheen.Transform.LocalPosition = new Vector3(0, 0, -size.Z * 0.5f - 0.004f);
        sheen.AddComponent(new MeshRenderer { Mesh = SheenMesh(size), Material = CrashLevelArt.Mat("GlassSheen", () => new Material("Glass Sheen", new Color(255, 255, 255, 80)) { Blend = BlendMode.Transparent, Unlit = true }), CastShadows = false });
        // A trigger, so it reports the car without stopping it. It reaches 0.4 m past the pane in
        // front and behind, so it reacts before the bodywork is at the glass.
        pane.AddComponent(new BoxCollider { Size = size + new Vector3(0, 0, 0.8f), IsTrigger = true });
        return pane.AddComponent(new glassesCounter { Size = size, ShardColumns = 5, ShardRows = 4 });
    }

    /// <summary>
    /// Two slanted streaks of light, each given as its centre and width in fractions of the pane's
    /// width.
    /// </summary>
    private static Mesh SheenMesh(Vector3 size)
    {
        var b = new MeshBuilder { VertexColor = Color.White };
        var n = -Vector3.UnitZ;
        foreach (var (x, w) in new[] { (-0.18f, 0.22f), (0.12f, 0.08f) })
        {
            var cx = x * size.X;
            var hw = w * size.X * 0.5f;
            var h = size.Y * 0.5f;
            // The bottom moves left and the top right by 0.3 of the half height. As that lean
            // depends on height, the wide streak stays on the pane only while the height is at
            // most 1.4 times the width.
            b.AddQuad(new Vector3(cx - hw - h * 0.3f, -h, 0), new Vector3(cx + hw - h * 0.3f, -h, 0), new Vector3(cx + hw + h * 0.3f, h, 0), new Vector3(cx - hw + h * 0.3f, h, 0), n);
        }
        return b.ToMesh("GlassSheen");
    }

    // ---- painted zones ---------------------------------------------------------------------

    public static void BuildZone(ZoneLayout z, int index)
    {
        var size = z.Size is { Length: 2 } ? new Vector2(z.Size[0], z.Size[1]) : new Vector2(14, 20);
        var go = new GameObject("Zone" + index);
        // The layout's Y is replaced: zones start 2 mm above the start grids and rise 1 mm per
        // index, so overlapping zones do not flicker.
        go.Transform.Position = CrashLevelLayout.V3(z.Center) with { Y = 0.026f + index * 0.001f };
        switch (z.Paint)
        {
            case "hatch":
                go.AddComponent(new MeshRenderer { Mesh = Quad(size.X, size.Y, 2.2f, "Hatch"), Material = CrashLevelArt.Mat("Hatch", () => new Material("Hatch", Color.White) { MainTexture = CrashLevelArt.Hatch, Blend = BlendMode.Transparent, Specular = 0.15f }), CastShadows = false });
                break;
            case "checks":
                go.AddComponent(new MeshRenderer { Mesh = Quad(size.X, size.Y, 8f, "Checks"), Material = CrashLevelArt.Mat("Checks", () => new Material("Checks", Color.White) { MainTexture = CrashLevelArt.Checks, Specular = 0.1f }), CastShadows = false });
                break;
            case "grid":
                go.AddComponent(new MeshRenderer { Mesh = Quad(size.X, size.Y, 5f, "Grid"), Material = CrashLevelArt.Mat("Grid", () => new Material("Grid", Color.White) { MainTexture = CrashLevelArt.GridLines, Blend = BlendMode.Transparent, Specular = 0.1f }), CastShadows = false });
                break;
            default:
                // Any other Paint is read as a colour, and white is used if it cannot be read.
                // This material is made anew for each zone because its colour varies, while the
                // patterns above are fetched by a fixed key.
                go.AddComponent(new MeshRenderer { Mesh = Quad(size.X, size.Y, size.X, "Paint"), Material = new Material("Paint", ParseColor(z.Paint, Color.White)) { Specular = 0.1f }, CastShadows = false });
                break;
        }
    }

    // ---- small pieces ----------------------------------------------------------------------

    /// <summary>A grey steel post from the ground.</summary>
    public static void Post(Vector3 foot, float height)
    {
        var post = new GameObject("Post");
        post.Transform.Position = foot + new Vector3(0, height * 0.5f, 0);
        post.AddComponent(new MeshRenderer { Mesh = CrashLevelArt.Shared("post", () => MeshPrimitives.Cylinder(0.06f, 1f, 10, "Post")), Material = CrashLevelArt.Mat("Post", () => new Material("Post", new Color(150, 154, 160)) { Specular = 0.6f }) });
        // The shared cylinder is 1 m high, so its Y scale is the height in metres and posts of
        // different heights can use one mesh.
        post.Transform.LocalScale = new Vector3(1, height, 1);
    }

    /// <summary>A lettered board whose lower edge centre sits at <paramref name="bottomCentre"/>, facing −z (the oncoming car).</summary>
    public static GameObject BoardOn(Vector3 bottomCentre, string text, float height, Color ink, Color paper, float yaw = 0f)
    {
        // The width follows from the lettering, so a caller sets only the height and a longer text
        // gives a wider board.
        var w = height * CrashLevelArt.BoardAspect(text);
        var go = new GameObject("Board " + text);
        go.Transform.Position = bottomCentre + new Vector3(0, height * 0.5f, 0);
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var tex = CrashLevelArt.Board(text, ink, paper, 4, ink);
        // The key holds the text and both colours because the picture depends on all three;
        // anything new that alters the picture belongs in it too.
        go.AddComponent(new MeshRenderer { Mesh = FacingQuad(w, height, 1, 1, "Board"), Material = CrashLevelArt.Mat("Board:" + text + ink + paper, () => new Material("Board", Color.White) { MainTexture = tex, Specular = 0.15f, DoubleSided = true }) });
        var back = new GameObject("BoardBack", go.Transform);
        // The backing is 4 cm thick, so its front stays 1 cm behind the lettering. It shows as a 3
        // cm rim on every side.
        back.Transform.LocalPosition = new Vector3(0, 0, 0.03f);
        back.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(w + 0.06f, height + 0.06f, 0.04f)), Material = CrashLevelArt.Mat("BoardBack", () => new Material("Board Back", new Color(70, 74, 80)) { Specular = 0.4f }) });
        return go;
    }

    /// <summary>A flat rectangle on the ground (XZ), UVs in tiles of <paramref name="tile"/> metres (or a set v tile).</summary>
    public static Mesh Quad(float width, float depth, float tile, string name, float? vTile = null)
    {
        var b = new MeshBuilder();
        var x = width / 2;
        var z = depth / 2;
        // Tiling is stored in the mesh, so quads of different sizes can share a material. A 280 m
        // road with 6 m tiles repeats 46.7 times along its length, and a tile of zero or less
        // counts as 1 cm.
        var u = width / MathF.Max(0.01f, tile);
        var v = depth / MathF.Max(0.01f, vTile ?? tile);
        if (vTile is { } vt) v = depth / MathF.Max(0.01f, vt);
        b.AddQuad(new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z), Vector3.UnitY, u, v);
        return b.ToMesh(name);
    }

    /// <summary>An upright rectangle facing −z, with the picture upright for a viewer looking along +z.</summary>
    public static Mesh FacingQuad(float width, float height, float uTiles, float vTiles, string name)
    {
        // Here uTiles and vTiles are numbers of repeats over the whole face, not metres per tile
        // as in Quad; 1 and 1 show the picture once.
        var b = new MeshBuilder();
        var x = width / 2;
        var y = height / 2;
        b.AddQuad(new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0), -Vector3.UnitZ, uTiles, vTiles);
        return b.ToMesh(name);
    }

    /// <summary>A box whose faces carry UVs in tiles of <paramref name="tile"/> metres.</summary>
    public static void AddBoxTiled(MeshBuilder b, Vector3 center, Vector3 size, float tile)
    {
        var h = size / 2;
        var t = MathF.Max(0.05f, tile);
        // c is the face's centre, u and v are half its sides, and uLen and vLen are the full sides
        // in metres. A 6 m side with 1.6 m tiles gets 3.75 repeats.
        void Face(Vector3 c, Vector3 u, Vector3 v, Vector3 n, float uLen, float vLen) =>
            b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n, uLen / t, vLen / t);
        // On the four upright faces u points to the right for someone looking at that face from
        // outside and v points up, so pictures are neither mirrored nor upside down.
        Face(center + new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ, size.X, size.Y);
        Face(center + new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ, size.X, size.Y);
        Face(center + new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX, size.Z, size.Y);
        Face(center + new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX, size.Z, size.Y);
        Face(center + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY, size.X, size.Z);
        Face(center + new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), -Vector3.UnitY, size.X, size.Z);
    }

    /// <summary>A flat strip on the ground between two points, solid or dashed.</summary>
    public static void Strip(MeshBuilder b, Vector3 from, Vector3 to, float width, float dash, float gap)
    {
        var dir = to - from;
        var length = dir.Length();
        // Points this close have no usable direction, and dividing by a zero length would spoil
        // the vertices.
        if (length < 0.01f) return;
        dir /= length;
        // Half the width, level and across the strip. The points must differ in x or z, since a
        // vertical direction has no sideways here.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (width * 0.5f);
        // One more than the whole dash-and-gap steps, to take in a cut last dash. Over 230 m with
        // 6 and 6 that is 20 pieces, the last from 228 to 230.
        var pieces = dash > 0 ? (int)(length / (dash + gap)) + 1 : 1;
        for (var i = 0; i < pieces; i++)
        {
            var s = dash > 0 ? i * (dash + gap) : 0f;
            var e = dash > 0 ? MathF.Min(length, s + dash) : length;
            // When the length is an exact number of steps the extra piece would start at the very
            // end, as the third does at 24 of 24 m, and is dropped.
            if (e <= s) break;
            var a = from + dir * s;
            var c = from + dir * e;
            b.AddQuad(a - side, a + side, c + side, c - side, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Lets every builder give its own default: null, blank or badly formed text returns the
    /// fallback. Only FormatException is caught, so another kind of error still reaches the caller.
    /// </summary>
    public static Color ParseColor(string? text, Color fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        try { return Color.FromHex(text); }
        catch (FormatException) { return fallback; }
    }
}
