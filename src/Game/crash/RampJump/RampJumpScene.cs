/*
 * Turns a ramp-jump layout into a playable scene. The scene entry point loads the layout and hands
 * it to the second Build, which creates ground, ramp, obstacles, pads and volumes first, then the
 * car, camera, HUD and controller, because each of these needs something made before it. The ramp
 * is worked out once as a filtered list of profile points, where X holds z and Y holds height;
 * colliders, meshes, pillars and tower are derived from that one list and so agree. The code keeps
 * no state of its own between builds: counts and travelled length are passed along or held in
 * locals.
 */
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Levels;
using MeshBuilder = CrumpleZone.Platform.Rendering.MeshBuilder;

namespace CrumpleZone.Crash.RampJump;

/// <summary>
/// "RampJump": the ramp-jump map, laid out by data/levels/rampjump.json. A start platform high up on a tower, the
/// long ramp down to the launch lip (its deck a chain of slabs with rails, on pillars), the launch volume at the lip,
/// the down-force volumes along the ramp, the view volume at the top, the obstacles asleep in the landing zone, the
/// moving launch pads, the walls round the landing zone, the props, the player's car waiting at the top, the jump
/// camera, the level HUD and the map's start and finish panels, run by one <see cref="RampJumpGameController"/>.
/// </summary>
public static class RampJumpScene
{
    public const string Name = "RampJump";
    /// <summary>
    /// The slot that gets the obstacle layer's name when no layer carries that name yet; see
    /// NameObstacleLayer.
    /// </summary>
    public const int ObstacleLayer = 16;
    /// <summary>
    /// Passed to the view volume in place of rampTrigger's own default of 250. The trigger only
    /// raises a camera's far clip, so a layout that already starts at 2500 or more sees no change.
    /// </summary>
    public const float ViewFarClip = 2500f;

    [GameScene(Name, 30)]
    public static void Build(Scene scene) => Build(RampJumpLayout.Load());

    /// <summary>Names the obstacle pieces' physics layer for the run.</summary>
    [BootStep(627)]
    internal static void NameLayers(GameOptions options) => NameObstacleLayer();

    /// <summary>
    /// Runs at boot and again from Build, so a scene built directly from a layout has the layer
    /// too. The second call finds the name and leaves it alone.
    /// </summary>
    public static void NameObstacleLayer()
    {
        // A negative answer means that no layer has the name. If it is already on another slot,
        // that slot is kept and ObstacleLayer is not named.
        if (LayerMask.NameToLayer(JumpObstacle.LayerName) < 0) LayerMask.SetLayerName(ObstacleLayer, JumpObstacle.LayerName);
    }

    public static void Build(RampJumpLayout layout)
    {
        NameObstacleLayer();
        // The crash levels' sky and ground builders take a CrashLevelLayout, so the three shared
        // settings are wrapped in one. The run-up length is zero because the car here comes down
        // the ramp.
        var ground = new CrashLevelLayout { Sky = layout.Sky, Sun = layout.Sun, Ground = layout.Ground, RunUp = new RunUpLayout { Length = 0 } };
        CrashGroundBuilder.BuildSky(ground);
        CrashGroundBuilder.BuildGround(ground);
        for (var i = 0; i < layout.Zones.Count; i++) CrashGroundBuilder.BuildZone(layout.Zones[i], i);
        BuildDeck(layout.Deck);
        foreach (var b in layout.Blocks) CrashGroundBuilder.BuildBlock(b);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);
        var obstacles = 0;
        // The running total goes in as the number of the group's first piece, which keeps piece
        // names unique across groups. After a group of 10 and one of 9, the third group starts at
        // 19.
        foreach (var o in layout.Obstacles) obstacles += BuildObstacles(o, obstacles);
        for (var i = 0; i < layout.Pads.Count; i++) BuildPad(layout.Pads[i], i);

        // The volumes along the ramp.
        Volume("LaunchTrigger", layout.Launch, 0f).AddComponent<LaunchTrigger>();
        for (var i = 0; i < layout.DownForce.Count; i++)
        {
            var d = layout.DownForce[i];
            // The volume is tilted by its own pitch so that it can follow the slope, while the
            // launch and view volumes stay level. Exit decides both the object's name and which
            // way the switcher acts.
            Volume((d.Exit ? "DownForceExit" : "DownForceEntry") + i, d, d.Pitch).AddComponent(new DownForceSwitcher { ExitTrigger = d.Exit });
        }

        // The player's car, waiting on the start platform.
        var containerGo = new GameObject("CarContainer");
        // The container is placed before the car is put into it, and the camera below takes its
        // start position from it.
        containerGo.Transform.SetPositionAndRotation(CrashLevelLayout.V3(layout.Start.Position, new Vector3(0, 96, -282)), MathUtil.FromEulerDegrees(0, layout.Start.Yaw, 0));
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: false);
        containerGo.AddComponent(new CarContainer());

        var camGo = new GameObject("JumpCamera");
        // The offset is along world axes and ignores the start yaw: a car at (0, 96, -282) puts
        // the camera at (0, 99, -290).
        camGo.Transform.Position = containerGo.Transform.Position + new Vector3(0, 3, -8);
        var cam = camGo.AddComponent(new Camera { FieldOfView = layout.Camera.Fov, NearClip = 0.1f, FarClip = layout.Camera.FarClip, Depth = 2f, Background = RenderSettings.SkyHorizon });
        var jump = camGo.AddComponent(new JumpCamera { Distance = layout.Camera.Distance, Height = layout.Camera.Height, FieldOfView = layout.Camera.Fov });
        // The view volume is optional. Without it the camera keeps the far clip from the layout
        // for the whole run.
        if (layout.ViewTrigger != null) Volume("RampTrigger", layout.ViewTrigger, 0f).AddComponent(new rampTrigger { cam = cam, FarClip = ViewFarClip });

        // The HUD comes before the controller because the controller's settings below take its
        // buttons, dashboard and pause button.
        var hud = LevelHud.Build(new LevelHudOptions
        {
            TopBar = true,
            ScoreDisplay = false,
            RoundEndPanel = false,
            ResultsPanel = false,
        });
        var controllerGo = new GameObject("RampJumpGameController");
        var game = new RampJumpGameController
        {
            playerCamera = jump,
            ControllerButtons = hud.ControlButtons,
            DrivingHud = { hud.DashBoard, hud.PauseButtonObject },
        };
        // The panels receive the controller while it is still unattached. It is added to its
        // object only afterwards, so its camera, buttons and HUD objects are set before any
        // component callback can run on it.
        RampJumpPanels.Build(game, hud);
        controllerGo.AddComponent(game);
        controllerGo.AddComponent(new StartControlMarker { Press = game.StartGame });
        DebugLog.Log($"[RampJumpScene].Build() {layout.Deck.Profile.Count} deck points, {obstacles} obstacle pieces, {layout.Pads.Count} pads");
    }

    /// <summary>
    /// Makes a level or pitched box that detects cars without blocking them. It does nothing by
    /// itself: the caller adds the component that reacts to the trigger. Pitch is in degrees about
    /// the x axis.
    /// </summary>
    private static GameObject Volume(string name, VolumeLayout v, float pitch)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(CrashLevelLayout.V3(v.Center), MathUtil.FromEulerDegrees(pitch, 0, 0));
        go.AddComponent(new BoxCollider { Size = CrashLevelLayout.V3(v.Size, new Vector3(14, 4, 2)), IsTrigger = true });
        return go;
    }

    // ---- the ramp ------------------------------------------------------------------------

    /// <summary>The profile's usable points: pairs of finite numbers, z rising.</summary>
    public static List<Vector2> ProfilePoints(DeckLayout deck)
    {
        var points = new List<Vector2>();
        foreach (var p in deck.Profile)
        {
            // Null entries, entries without exactly two numbers, and NaN or infinite values are
            // skipped, so one bad entry costs one point and not the whole ramp.
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) continue;
            var zy = new Vector2(p[0], p[1]);
            // A point must lie more than 0.05 beyond the last kept one: z values 0, 0.03, 10 give
            // 0 and 10. This keeps every segment's length above zero, which the divisions in
            // BuildDeck and HeightAt rely on.
            if (points.Count > 0 && zy.X <= points[^1].X + 0.05f) continue;
            points.Add(zy);
        }
        return points;
    }

    /// <summary>
    /// The deck: a slab per pair of profile points with a rail on each side (each slab one body of three boxes), the
    /// asphalt top with its edge lines, the orange sides and the pillars down to the ground, as three meshes.
    /// </summary>
    private static void BuildDeck(DeckLayout deck)
    {
        var points = ProfilePoints(deck);
        // A slab needs two ends. Returning here also leaves out the pillars and the tower, while
        // the rest of the map is still built.
        if (points.Count < 2)
        {
            DebugLog.Log("[RampJumpScene].BuildDeck() the deck's profile has fewer than two points; no ramp");
            return;
        }
        var root = new GameObject("LongRamp");
        var top = new MeshBuilder { VertexColor = Color.White };
        var sides = new MeshBuilder { VertexColor = Color.White };
        var paint = new MeshBuilder { VertexColor = Color.White };
        var half = deck.Width * 0.5f;
        // Distance along the slope so far, carried from segment to segment so that the textures
        // run on over the joints.
        var travelled = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = new Vector3(0, points[i].Y, points[i].X);
            var b = new Vector3(0, points[i + 1].Y, points[i + 1].X);
            var along = b - a;
            var length = along.Length();
            var forward = along / length;
            // Perpendicular to the slope within the z-y plane: a level segment with forward +Z
            // gives +Y. The deck has no sideways bank, because each profile point lies at x = 0.
            var up = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitX));
            if (up.Y < 0) up = -up;
            var rotation = MathUtil.LookRotation(forward, up);
            var mid = (a + b) * 0.5f;

            // The body: deck slab and two rails, a hair longer than the segment so neighbours overlap.
            var slab = new GameObject("DeckSlab" + i, root.Transform);
            slab.Transform.SetPositionAndRotation(mid, rotation);
            var slabLength = length + 0.3f;
            // The box hangs half its thickness below the segment, so its top face is the driving
            // surface on the profile line. The extra 0.8 of width carries the two 0.4 rails: a
            // deck 14 wide has rails from 7 to 7.4 on each side and a slab 14.8 wide.
            slab.AddComponent(new BoxCollider { Size = new Vector3(deck.Width + 0.8f, deck.Thickness, slabLength), Center = new Vector3(0, -deck.Thickness * 0.5f, 0) });
            if (deck.RailHeight > 0f)
            {
                foreach (var side in new[] { -1f, 1f })
                    slab.AddComponent(new BoxCollider { Size = new Vector3(0.4f, deck.RailHeight, slabLength), Center = new Vector3(side * (half + 0.2f), deck.RailHeight * 0.5f, 0) });
            }

            // Points to +X for a ramp running along +Z. P uses it to turn an offset across the
            // deck and an offset off its surface into a world position at either end of the
            // segment.
            var right = Vector3.Cross(up, forward);
            Vector3 P(Vector3 at, float x, float y) => at + right * x + up * y;
            // One texture repeat per 6 units of slope. A segment of 30 that starts after 12 runs
            // from v = 2 to v = 7, and the next one starts at 7.
            var v0 = travelled / 6f;
            travelled += length;
            var v1 = travelled / 6f;
            // Asphalt top.
            AddQuad(top, P(a, -half, 0), P(a, half, 0), P(b, half, 0), P(b, -half, 0), up, new Vector2(0, v0), new Vector2(deck.Width / 6f, v1));
            // Sides and the underside.
            var t = deck.Thickness;
            // Left side, right side and underside, in that order. The thickness is mapped at one
            // repeat per 2 units, the underside's width at one per 6 like the top.
            AddQuad(sides, P(a, -half, -t), P(a, -half, 0), P(b, -half, 0), P(b, -half, -t), -right, new Vector2(0, v0), new Vector2(t / 2f, v1));
            AddQuad(sides, P(a, half, 0), P(a, half, -t), P(b, half, -t), P(b, half, 0), right, new Vector2(0, v0), new Vector2(t / 2f, v1));
            AddQuad(sides, P(a, half, -t), P(a, -half, -t), P(b, -half, -t), P(b, half, -t), -up, new Vector2(0, v0), new Vector2(deck.Width / 6f, v1));
            // Rails (white and red) and the painted edge lines.
            if (deck.RailHeight > 0f)
            {
                foreach (var s in new[] { -1f, 1f })
                {
                    var x0 = s * half;
                    var x1 = s * (half + 0.4f);
                    // The face towards the road, then the rail's top, then the outer face, which
                    // continues down to the deck's underside and so hides the slab's edge beneath
                    // the rail. Doubling v repeats the stripes every 3 units.
                    AddQuad(paint, P(a, x0, 0), P(a, x0, deck.RailHeight), P(b, x0, deck.RailHeight), P(b, x0, 0), -right * s, new Vector2(0, v0 * 2), new Vector2(1, v1 * 2));
                    AddQuad(paint, P(a, x0, deck.RailHeight), P(a, x1, deck.RailHeight), P(b, x1, deck.RailHeight), P(b, x0, deck.RailHeight), up, new Vector2(0, v0 * 2), new Vector2(0.2f, v1 * 2));
                    AddQuad(paint, P(a, x1, deck.RailHeight), P(a, x1, -t), P(b, x1, -t), P(b, x1, deck.RailHeight), right * s, new Vector2(0, v0 * 2), new Vector2(1, v1 * 2));
                }
            }
            foreach (var x in new[] { -half + 0.6f, half - 0.6f })
                AddQuad(top, P(a, x - 0.14f, 0.02f), P(a, x + 0.14f, 0.02f), P(b, x + 0.14f, 0.02f), P(b, x - 0.14f, 0.02f), up, new Vector2(0.98f, 0.98f), new Vector2(0.99f, 0.99f));
        }
        root.AddComponent(new MeshRenderer
        {
            Mesh = top.ToMesh("RampDeck"),
            Material = new Material("Ramp Deck", CrashGroundBuilder.ParseColor(deck.Color, new Color(62, 65, 71))) { MainTexture = CrashLevelArt.Noise("ramp-deck", 0.14f, 23), Specular = 0.08f },
        });
        var sideGo = new GameObject("RampSides", root.Transform);
        sideGo.AddComponent(new MeshRenderer
        {
            Mesh = sides.ToMesh("RampSides"),
            Material = new Material("Ramp Sides", CrashGroundBuilder.ParseColor(deck.SideColor, new Color(233, 163, 58))) { MainTexture = CrashLevelArt.Noise("ramp-side", 0.1f, 29), Specular = 0.25f },
        });
        var railGo = new GameObject("RampRails", root.Transform);
        railGo.AddComponent(new MeshRenderer
        {
            Mesh = paint.ToMesh("RampRails"),
            Material = CrashLevelArt.Mat("RampStripes", () => new Material("Stripes", Color.White) { MainTexture = CrashLevelArt.Stripes, Specular = 0.2f }),
        });
        BuildPillars(deck, points, root.Transform);
        BuildTower(deck, points, root.Transform);
    }

    /// <summary>
    /// The corners go round the quad: u runs from p0 to p1 and v from p1 to p2, so callers list the
    /// near end first to make v follow the ramp. Each quad has its own four vertices with one
    /// normal, which keeps the edges between faces sharp.
    /// </summary>
    private static void AddQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uvFrom, Vector2 uvTo)
    {
        var i0 = b.AddVertex(p0, normal, new Vector2(uvFrom.X, uvFrom.Y));
        var i1 = b.AddVertex(p1, normal, new Vector2(uvTo.X, uvFrom.Y));
        var i2 = b.AddVertex(p2, normal, new Vector2(uvTo.X, uvTo.Y));
        var i3 = b.AddVertex(p3, normal, new Vector2(uvFrom.X, uvTo.Y));
        b.AddTriangle(i0, i1, i2, normal);
        b.AddTriangle(i0, i2, i3, normal);
    }

    /// <summary>Steel pillars in pairs under the deck, from the ground to its underside.</summary>
    private static void BuildPillars(DeckLayout deck, List<Vector2> points, Transform parent)
    {
        // Also guards the loop below, which would never reach the end with a step of zero or less.
        if (deck.PillarEvery <= 0f) return;
        var b = new MeshBuilder { VertexColor = Color.White };
        var first = points[0].X;
        var last = points[^1].X;
        // Starts half a step in, so the first pair isn't at the very edge: from z = -300 with a
        // spacing of 20 the pairs stand at -290, -270 and so on.
        for (var z = first + deck.PillarEvery * 0.5f; z < last; z += deck.PillarEvery)
        {
            var bottom = HeightAt(points, z) - deck.Thickness;
            // Near the ground there is no room for a pillar, so places with less than 1.5 under
            // the deck are passed over. Each pillar is centred at half this height and so stands
            // on y = 0.
            if (bottom < 1.5f) continue;
            foreach (var x in new[] { -deck.Width * 0.5f + 1.2f, deck.Width * 0.5f - 1.2f })
                MeshPrimitives.AddBox(b, new Vector3(x, bottom * 0.5f, z), new Vector3(1.1f, bottom, 1.1f));
            // A cross beam under the deck.
            MeshPrimitives.AddBox(b, new Vector3(0, bottom - 0.4f, z), new Vector3(deck.Width - 1.6f, 0.6f, 0.7f));
        }
        var go = new GameObject("RampPillars", parent);
        go.AddComponent(new MeshRenderer
        {
            Mesh = b.ToMesh("RampPillars"),
            Material = new Material("Pillar Steel", new Color(126, 132, 142)) { MainTexture = CrashLevelArt.Noise("steel", 0.08f, 13), Specular = 0.5f },
        });
    }

    /// <summary>The tower under the flat start platform, with a start board over the deck.</summary>
    private static void BuildTower(DeckLayout deck, List<Vector2> points, Transform parent)
    {
        // The tower reaches up to the underside of the platform, not to its surface.
        var top = points[0].Y - deck.Thickness;
        var end = points[0].X;
        // Walks on while the points stay within 0.05 of the first height. Comparing with the first
        // point, not the previous one, stops a gentle slope from counting as flat. Heights 95, 95,
        // 90 at z -300, -270, -200 end the platform at -270.
        for (var i = 1; i < points.Count && MathF.Abs(points[i].Y - points[0].Y) < 0.05f; i++) end = points[i].X;
        // A low platform or a very short flat part gets neither tower nor start board.
        if (top < 2f || end - points[0].X < 2f) return;
        var length = end - points[0].X;
        var b = new MeshBuilder { VertexColor = Color.White };
        CrashGroundBuilder.AddBoxTiled(b, new Vector3(0, top * 0.5f, points[0].X + length * 0.5f), new Vector3(deck.Width + 6f, top, length), 4f);
        var go = new GameObject("StartTower", parent);
        go.AddComponent(new MeshRenderer
        {
            Mesh = b.ToMesh("StartTower"),
            Material = new Material("Tower Concrete", new Color(190, 187, 178)) { MainTexture = CrashLevelArt.ConcreteSlabs, Specular = 0.06f },
        });
        // The board and its posts stand 6 before the end of the flat part, with the posts 0.6
        // outside the deck's edges.
        var gate = new Vector3(0, points[0].Y, end - 6f);
        CrashGroundBuilder.BoardOn(gate + new Vector3(0, 6.5f, 0), "START", 2.4f, CrashLevelArt.Black, CrashLevelArt.Yellow);
        foreach (var x in new[] { -deck.Width * 0.5f - 0.6f, deck.Width * 0.5f + 0.6f }) CrashGroundBuilder.Post(gate + new Vector3(x, 0, 0), 8.9f);
    }

    /// <summary>The deck's height at z along the profile (its ends beyond).</summary>
    public static float HeightAt(List<Vector2> points, float z)
    {
        // Expects points in rising z, as ProfilePoints returns them. An empty list counts as
        // ground level.
        if (points.Count == 0) return 0f;
        if (z <= points[0].X) return points[0].Y;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            // Skips segments that end before z. A z exactly on a joint is answered by the earlier
            // segment, with the same height either way.
            if (z > points[i + 1].X) continue;
            // Linear share of the segment: between (0, 90) and (40, 70), z = 10 gives 0.25 and a
            // height of 85.
            var t = (z - points[i].X) / (points[i + 1].X - points[i].X);
            return points[i].Y + (points[i + 1].Y - points[i].Y) * t;
        }
        return points[^1].Y;
    }

    // ---- the landing zone ----------------------------------------------------------------

    /// <summary>Builds one group of obstacle pieces; answers how many.</summary>
    private static int BuildObstacles(ObstacleLayout o, int first)
    {
        var at = CrashLevelLayout.V3(o.At);
        var turn = MathUtil.FromEulerDegrees(0, o.Yaw, 0);
        var group = new GameObject($"Obstacles{o.Kind}{first}");
        group.Transform.SetPositionAndRotation(at, turn);
        var count = 0;
        // Adds one piece as a body of its own, with the group's mass and points, placed relative
        // to the group so that the group's yaw turns the whole stack. It also advances count,
        // which numbers the next piece and becomes the method's result.
        void Piece(Vector3 local, Vector3 size, Mesh mesh, Material mat, float yaw)
        {
            var go = new GameObject($"{o.Kind}Piece{first + count}", group.Transform);
            go.Transform.LocalPosition = local;
            go.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, yaw, 0);
            go.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
            go.AddComponent(new BoxCollider { Size = size });
            go.AddComponent(new Rigidbody { Mass = o.Mass });
            go.AddComponent(new JumpObstacle { points = o.Points });
            count++;
        }
        var s = o.Size;
        switch (o.Kind)
        {
            case ObstacleKind.Drums:
            {
                var size = new Vector3(0.62f, 0.92f, 0.62f);
                var mesh = CrashLevelArt.Shared("drum", () => MeshPrimitives.Cylinder(0.31f, 0.92f, 16, "Drum"));
                // A flat pyramid, one drum fewer per layer: Across = 4 gives 4 + 3 + 2 + 1 = 10
                // drums. Size, High and Deep are not used for drums.
                for (var layer = 0; layer < o.Across; layer++)
                {
                    var n = o.Across - layer;
                    for (var i = 0; i < n; i++)
                    {
                        // Centres the row on the group. Three drums lie at -0.68, 0 and 0.68, the
                        // two above at ±0.34, over the gaps. The step of 0.68 leaves 0.06 between
                        // drums.
                        var x = (i - (n - 1) * 0.5f) * 0.68f;
                        var color = (i + layer) % 3 == 0 ? new Color(40, 96, 170) : (i + layer) % 3 == 1 ? new Color(200, 60, 40) : new Color(232, 178, 40);
                        // The red value alone tells the materials apart (40, 200 and 232), so a
                        // new colour needs a red value of its own.
                        var mat = CrashLevelArt.Mat("Drum" + color.R, () => new Material("Drum", color) { Specular = 0.55f, MainTexture = CrashLevelArt.Ribs });
                        // Half the height plus 0.01, then 0.93 per layer for drums 0.92 high. The
                        // small gaps keep the colliders from starting inside the ground or each
                        // other.
                        Piece(new Vector3(x, 0.47f + layer * 0.93f, 0), size, mesh, mat, 0f);
                    }
                }
                break;
            }
            case ObstacleKind.Bales:
            {
                var size = new Vector3(s * 1.5f, s * 0.8f, s);
                // The size is part of the mesh's key, because groups of different sizes need
                // different meshes.
                var mesh = CrashLevelArt.Shared("bale" + s, () => MeshPrimitives.Box(size, "Bale"));
                var mat = CrashLevelArt.Mat("Bale", () => new Material("Hay", CrashGroundBuilder.ParseColor(o.Color, new Color(214, 180, 92))) { MainTexture = CrashLevelArt.Noise("hay", 0.35f, 31), Specular = 0.02f });
                // Each layer is one bale shorter and centred anew, so bales sit across the joints
                // below. Across 4, High 3, Deep 1 gives 4 + 3 + 2 = 9, and layers beyond Across
                // add nothing. Rows in depth start at the group's origin and go along its +z.
                for (var h = 0; h < o.High; h++)
                    for (var d = 0; d < o.Deep; d++)
                        for (var i = 0; i < o.Across - h; i++)
                            Piece(new Vector3((i - (o.Across - h - 1) * 0.5f) * size.X * 1.02f, size.Y * (h + 0.5f) + 0.01f, d * size.Z * 1.05f), size, mesh, mat, 0f);
                break;
            }
            default:
            {
                var size = new Vector3(s, s, s);
                var mesh = CrashLevelArt.Shared("crate" + s, () => MeshPrimitives.Box(size, "Crate"));
                var mat = CrashLevelArt.Mat("Crate", () => new Material("Crate Wood", CrashGroundBuilder.ParseColor(o.Color, new Color(176, 124, 70))) { MainTexture = CrashLevelArt.Ribs, Specular = 0.05f });
                // A full block of High x Deep x Across crates. Odd layers shift by 0.12 and each
                // crate turns by a whole number of degrees from -2 to 2, taken from its indices:
                // layer 1, column 2 gives 13 % 5 - 2 = 1. The stack looks uneven yet is the same
                // in every run.
                for (var h = 0; h < o.High; h++)
                    for (var d = 0; d < o.Deep; d++)
                        for (var i = 0; i < o.Across; i++)
                            Piece(new Vector3((i - (o.Across - 1) * 0.5f) * s * 1.02f + (h % 2) * 0.12f, s * (h + 0.5f) + 0.01f, d * s * 1.03f), size, mesh, mat, (h * 7 + i * 3) % 5 - 2f);
                break;
            }
        }
        return count;
    }

    /// <summary>A moving launch pad: a kicker on a kinematic body, with the volume that sets it off above it.</summary>
    private static void BuildPad(PadLayout p, int index)
    {
        var go = new GameObject("LaunchPad" + index);
        // Must be set before the first frame, when TramplinProps takes the pad's position as the
        // bottom of its stroke.
        go.Transform.SetPositionAndRotation(CrashLevelLayout.V3(p.At), MathUtil.FromEulerDegrees(0, p.Yaw, 0));
        var mesh = MeshPrimitives.Ramp(p.Width, p.Height, p.Length, "LaunchPad");
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material("Launch Pad", CrashGroundBuilder.ParseColor(p.Color, new Color(47, 143, 224))) { MainTexture = CrashLevelArt.Chevrons, Specular = 0.3f } });
        go.AddComponent(new MeshCollider { Mesh = mesh, Convex = true });
        // Spans 0.35 to 2.85 above the pad's base, so a car sets the pad off by driving into the
        // space over it. The solid kicker is the mesh collider.
        go.AddComponent(new BoxCollider { Size = new Vector3(p.Width, 2.5f, p.Length), Center = new Vector3(0, 1.6f, 0), IsTrigger = true });
        // Kinematic, so a car's weight can't push the pad away; TramplinProps moves it through
        // this body in physics steps.
        go.AddComponent(new Rigidbody { IsKinematic = true });
        // The target is a world position, not an offset from the pad, since TramplinProps
        // interpolates straight from the pad's world position to it.
        go.AddComponent(new TramplinProps { positionToMove = CrashLevelLayout.V3(p.MoveTo, go.Transform.Position), duration = p.Duration, coolDownTime = p.CoolDown });
    }
}
