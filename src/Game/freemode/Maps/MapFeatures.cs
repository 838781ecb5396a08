/*
 * Turns the records of a map layout into scene objects, composing GameObjects, meshes, colliders
 * and trigger or motion components. The build methods are static, keep no state between calls and
 * do not call one another, so nothing here fixes the order they run in. Block, mesh and colour
 * work goes to CrashGroundBuilder, while CrashLevelLayout.V3 turns the layout's float arrays into
 * vectors. Loops and secret rooms hang under a root that holds position and yaw, so their parts
 * are placed in local coordinates. BuildSecretRoom and BuildSpawnPoints return what they made; the
 * others only leave objects in the scene.
 */
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Damage.Explosions;
using CrumpleZone.Freemode.Helpers;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Freemode.Traffic;
using MeshBuilder = CrumpleZone.Platform.Rendering.MeshBuilder;

namespace CrumpleZone.Freemode.Maps;

/// <summary>The pieces of a map besides roads and pick-ups: its edge, loops, breakables, secret rooms, mission zones, respawn volumes.</summary>
public static class MapFeatures
{
    public const string SpawnPointsName = "SpawnPoints";

    /// <summary>A low barrier wall round the play area, so a car cannot leave it.</summary>
    public static void BuildEdge(MapLayout layout)
    {
        var h = layout.HalfSize;
        var color = string.IsNullOrEmpty(layout.EdgeColor) ? "" : layout.EdgeColor;
        // Centre, size and yaw of the four sides. The centres lie on the edge line at half the
        // wall's height, so the walls stand on y = 0, and the 2 m added to the length lets them
        // meet at the corners. With HalfSize 400 a wall is 802 m long and its inner face lies at
        // 399.
        var sides = new[]
        {
            (new Vector3(0, 1.2f, h), new Vector3(h * 2 + 2, 2.4f, 2), 0f),
            (new Vector3(0, 1.2f, -h), new Vector3(h * 2 + 2, 2.4f, 2), 180f),
            (new Vector3(h, 1.2f, 0), new Vector3(h * 2 + 2, 2.4f, 2), 90f),
            (new Vector3(-h, 1.2f, 0), new Vector3(h * 2 + 2, 2.4f, 2), -90f),
        };
        for (var i = 0; i < sides.Length; i++)
        {
            var (c, s, yaw) = sides[i];
            // The yaw is not passed on as a rotation: it only marks the two sides that run along
            // z, whose x and z sizes are swapped, so (802, 2.4, 2) becomes (2, 2.4, 802).
            var size = yaw is 90f or -90f ? new Vector3(s.Z, s.Y, s.X) : s;
            CrashGroundBuilder.BuildBlock(new BlockLayout
            {
                Name = "Edge" + i,
                Center = new[] { c.X, c.Y, c.Z },
                Size = new[] { size.X, size.Y, size.Z },
                Style = BlockStyle.Barrier,
                Color = color,
                Wall = true,
            });
        }
    }

    /// <summary>A loop-the-loop of track pieces round a horizontal axis, the entry at the bottom facing +z of its yaw.</summary>
    public static void BuildLoop(LoopLayout loop, int index)
    {
        var root = new GameObject("Loop" + index);
        root.Transform.Position = CrashLevelLayout.V3(loop.Center);
        root.Transform.EulerAngles = new Vector3(0, loop.Yaw, 0);
        var n = loop.Segments;
        // Length of one piece: its share of the circumference plus 0.3 m, so neighbours overlap
        // and leave no gap where the flat boxes meet at an angle. Radius 12 with 28 segments gives
        // about 2.69 + 0.3 = 2.99 m.
        var piece = MathF.Tau * loop.Radius / n + 0.3f;
        var mat = new Material("Loop", CrashGroundBuilder.ParseColor(loop.Color, new Color(226, 60, 40))) { MainTexture = CrashLevelArt.Stripes, Specular = 0.3f };
        var mesh = new MeshBuilder();
        CrashGroundBuilder.AddBoxTiled(mesh, Vector3.Zero, new Vector3(loop.Width, 0.4f, piece), 1.6f);
        // One mesh serves the whole ring, since the pieces differ only in position and tilt.
        var shared = mesh.ToMesh("LoopPiece");
        for (var i = 0; i < n; i++)
        {
            // Angle 0 at the bottom; the track climbs ahead (+z), over the top and back down behind, drifting sideways
            // by one width so the way out does not run into the way in.
            var a = MathF.Tau * i / n;
            var go = new GameObject("LoopPiece" + i, root.Transform);
            var x = loop.Width * 1.1f * i / n;
            // Piece centres sit 0.2 m outside the radius, half the 0.4 m thickness, which puts the
            // driving surface on the radius itself. The bottom piece is centred at y = -0.2, its
            // top level with the root. With radius 12 and 28 segments, piece 7 is a quarter turn
            // on, at y = 12, z = 12.2, tilted by -90 degrees.
            go.Transform.LocalPosition = new Vector3(x, loop.Radius - MathF.Cos(a) * (loop.Radius + 0.2f), MathF.Sin(a) * (loop.Radius + 0.2f));
            go.Transform.LocalEulerAngles = new Vector3(-a * MathUtil.Rad2Deg, 0, 0);
            go.AddComponent(new MeshRenderer { Mesh = shared, Material = mat });
            go.AddComponent(new BoxCollider { Size = new Vector3(loop.Width, 0.4f, piece) });
        }
    }

    /// <summary>A moving block: a kinematic body that spins or slides, so it shoves the cars it meets.</summary>
    public static void BuildMover(MoverLayout m)
    {
        // The block is built first because the rigidbody and the motion component are added to the
        // object it returns. Speed counts only for a spin, Delta and Duration only for a slide.
        var go = CrashGroundBuilder.BuildBlock(m.Block);
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 5000f });
        if (m.Kind == MoverKind.Spin) go.AddComponent(new RotateRigidbody { m_EulerAngleVelocity = new Vector3(0, m.Speed, 0) });
        else
        {
            var at = go.Transform.Position;
            var delta = CrashLevelLayout.V3(m.Delta, new Vector3(0, 0, 6));
            // The block's built position is the middle of the slide, not one end: the default
            // Delta of 6 m along z makes it run from +6 to -6, 12 m in all.
            go.AddComponent(new MoveRigidbody { StartPosition = at + delta, FinishPosition = at - delta, Duration = m.Duration, DelayAtFinishPosition = 0.6f });
        }
    }

    /// <summary>
    /// Builds each item's row of props. Only the fractured kinds (crate, brick wall, wood wall) are
    /// given the debris parent, and a barrel takes neither yaw nor seed.
    /// </summary>
    public static void BuildBreakables(IReadOnlyList<BreakableLayout> items, Transform debris)
    {
        // Runs on across items, so names stay unique over the whole call. It also feeds the seeds,
        // so inserting an item early in the list changes the names and seeds of those after it.
        var k = 0;
        foreach (var b in items)
        {
            var from = CrashLevelLayout.V3(b.At);
            var to = b.To is { Length: 3 } ? CrashLevelLayout.V3(b.To) : from;
            for (var i = 0; i < b.Count; i++)
            {
                // Both ends are included: three props from x = 0 to x = 10 stand at 0, 5 and 10. A
                // single prop takes 0 to avoid dividing by zero. Without a three-number To, the
                // whole count lands on At.
                var at = Vector3.Lerp(from, to, b.Count == 1 ? 0f : (float)i / (b.Count - 1));
                // The empty string forces text concatenation; an enum plus an int would be
                // arithmetic on the enum. The counter steps up here, before the seeds below read
                // it, so the first prop has number 0 and seed 1.
                var name = b.Kind + "" + k++;
                switch (b.Kind)
                {
                    case BreakableKind.Barrel: BarrelBuilder.Build(name, at); break;
                    case BreakableKind.Crate: FractureBuilder.Build(name, FractureShape.Crate, at, b.Yaw, null, debris, seed: k); break;
                    case BreakableKind.BrickWall: FractureBuilder.Build(name, FractureShape.BrickWall, at, b.Yaw, null, debris, seed: k); break;
                    case BreakableKind.WoodWall: FractureBuilder.Build(name, WoodWall, at, b.Yaw, null, debris, seed: k); break;
                    case BreakableKind.LampPost: StreetPropBuilder.LampPost(name, at, b.Yaw, seed: k); break;
                    case BreakableKind.Fence: StreetPropBuilder.FencePanel(name, at, b.Yaw, seed: k); break;
                }
            }
        }
    }

    /// <summary>
    /// Makes a new shape with new arrays on every read, so no two walls share them.
    /// </summary>
    private static FractureShape WoodWall => new()
    {
        Size = new[] { 5f, 2.2f, 0.3f },
        Pieces = new[] { 5, 3, 1 },
        Bond = false,
        Colors = new() { "#A87B4A", "#94693C", "#B88B58" },
        Mass = 120f,
        MinSpeed = 4f,
        Effect = "splinters",
    };

    /// <summary>A walled room with an open front (−z of its yaw), a glowing floor and a trigger inside.</summary>
    public static SecretRoomQuestTrigger BuildSecretRoom(SecretRoomLayout room, int index, string map)
    {
        var root = new GameObject(room.Name + index);
        root.Transform.Position = CrashLevelLayout.V3(room.Center);
        root.Transform.EulerAngles = new Vector3(0, room.Yaw, 0);
        var size = CrashLevelLayout.V3(room.Size, new Vector3(12, 5, 12));
        var color = CrashGroundBuilder.ParseColor(room.Color, new Color(108, 76, 168));
        var wall = new Material("Secret Wall", color) { MainTexture = CrashLevelArt.Bricks, Specular = 0.05f };
        // Adds one box wall in the room's local space. Mesh and collider take the same size, so
        // what is seen is what a car hits; the material is shared between the walls.
        void Wall(string name, Vector3 at, Vector3 s)
        {
            var go = new GameObject(name, root.Transform);
            go.Transform.LocalPosition = at;
            var b = new MeshBuilder();
            CrashGroundBuilder.AddBoxTiled(b, Vector3.Zero, s, 1.2f);
            go.AddComponent(new MeshRenderer { Mesh = b.ToMesh(name), Material = wall });
            go.AddComponent(new BoxCollider { Size = s });
        }
        // The root is the middle of the floor, so walls are centred at half height and half width.
        // No wall is made at -h.Z, which leaves the open front.
        var h = size / 2;
        Wall("Back", new Vector3(0, h.Y, h.Z), new Vector3(size.X, size.Y, 0.6f));
        Wall("Left", new Vector3(-h.X, h.Y, 0), new Vector3(0.6f, size.Y, size.Z));
        Wall("Right", new Vector3(h.X, h.Y, 0), new Vector3(0.6f, size.Y, size.Z));
        // The roof's underside rests on the wall tops, and the extra 0.6 m covers the outer half
        // of the side walls' thickness: a 12 m wide room has its outer faces at 6.3 m either side.
        Wall("Roof", new Vector3(0, size.Y + 0.3f, 0), new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f));
        var floor = new GameObject("GlowFloor", root.Transform);
        // Lifted 3 cm so the glow does not flicker against ground at the same height. It has no
        // collider.
        floor.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        floor.AddComponent(new MeshRenderer
        {
            Mesh = CrashGroundBuilder.Quad(size.X - 1, size.Z - 1, 2f, "SecretFloor"),
            Material = new Material("Secret Floor", new Color(120, 255, 220)) { MainTexture = CrashLevelArt.GridLines, Emission = new Color(40, 150, 120), Specular = 0.3f },
            CastShadows = false,
        });
        var sign = CrashGroundBuilder.BoardOn(new Vector3(0, size.Y + 0.7f, -h.Z - 0.4f), "?", 1.4f, Color.White, color);
        sign.Transform.SetParent(root.Transform, true);
        var inside = new GameObject("SecretRoomTrigger", root.Transform);
        inside.Transform.LocalPosition = new Vector3(0, h.Y, h.Z * 0.3f);
        // The trigger sits towards the back, so passing the opening is not enough. In a room 12 m
        // deep it is centred at z = 1.8 and 6 m long, from -1.2 to 4.8, and so begins 4.8 m inside
        // the front at -6.
        inside.AddComponent(new BoxCollider { Size = new Vector3(size.X - 2, size.Y, size.Z * 0.5f), IsTrigger = true });
        return inside.AddComponent(new SecretRoomQuestTrigger { Map = map, RoomNumber = index });
    }

    /// <summary>A mission's start zone: a glowing ring on the ground and its trigger.</summary>
    public static void BuildMissionZone(MissionZoneLayout zone)
    {
        var go = new GameObject("MissionStartZone" + zone.Id);
        go.Transform.Position = CrashLevelLayout.V3(zone.Center);
        var ring = new MeshBuilder();
        const int n = 40;
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.Tau * i / n;
            var a1 = MathF.Tau * (i + 1) / n;
            // Each of the 40 strips spans 9 degrees and starts where the last one ended, closing
            // the circle. The radius scales the height too: radius 5 lifts the ring 0.15 m.
            CrashGroundBuilder.Strip(ring, new Vector3(MathF.Cos(a0), 0.03f, MathF.Sin(a0)) * zone.Radius, new Vector3(MathF.Cos(a1), 0.03f, MathF.Sin(a1)) * zone.Radius, 0.6f, 0, 0);
        }
        go.AddComponent(new MeshRenderer { Mesh = ring.ToMesh("MissionRing"), Material = CrashLevelArt.Mat("MissionRing", () => new Material("Mission Ring", new Color(255, 200, 30)) { Emission = new Color(200, 150, 10), Unlit = true }), CastShadows = false });
        var beam = new GameObject("Beam", go.Transform);
        beam.Transform.LocalPosition = new Vector3(0, 6f, 0);
        // Slightly narrower than the ring, and double-sided so the beam also shows from inside it.
        beam.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Cylinder(zone.Radius * 0.98f, 12f, 24, "MissionBeam"),
            Material = CrashLevelArt.Mat("MissionBeam", () => new Material("Mission Beam", new Color(255, 210, 60, 50)) { Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true }),
            CastShadows = false,
        });
        go.AddComponent(new SphereCollider { Radius = zone.Radius, IsTrigger = true });
        go.AddComponent(new MissionStartZone { MissionId = zone.Id });
    }

    /// <summary>The spawn points under one object, in layout order; a layout without any gets one at the centre.</summary>
    public static List<Transform> BuildSpawnPoints(IReadOnlyList<SpotLayout> spots, string name = SpawnPointsName)
    {
        var root = new GameObject(name);
        var list = new List<Transform>();
        // The fallback is a default SpotLayout, at (0, 0.3, 0) with yaw 0, so the returned list is
        // never empty. A point's index in the list matches the number in its name.
        var all = spots.Count > 0 ? spots : new[] { new SpotLayout() };
        for (var i = 0; i < all.Count; i++)
        {
            var go = new GameObject("SpawnPoint" + i, root.Transform);
            go.Transform.SetPositionAndRotation(CrashLevelLayout.V3(all[i].At, new Vector3(0, 0.3f, 0)), MathUtil.FromEulerDegrees(0, all[i].Yaw, 0));
            list.Add(go.Transform);
        }
        return list;
    }

    /// <summary>
    /// Builds the layout's own zones, each with a fixed return point, then the fall zone, which is
    /// made even when the layout lists none.
    /// </summary>
    public static void BuildRespawnZones(MapLayout layout)
    {
        for (var i = 0; i < layout.RespawnZones.Count; i++)
        {
            var z = layout.RespawnZones[i];
            var go = new GameObject("RespawnZone" + i);
            go.Transform.Position = CrashLevelLayout.V3(z.Center);
            go.AddComponent(new BoxCollider { Size = CrashLevelLayout.V3(z.Size, new Vector3(40, 10, 40)), IsTrigger = true });
            go.AddComponent(new TriggerRespawner { spawnPosition = CrashLevelLayout.V3(z.Spawn, new Vector3(0, 1, 0)) });
        }
        // Under the whole map: whatever falls off is put back on a spawn point (cars) or cleared.
        var fall = new GameObject("FallZone");
        // Centred half its 60 m thickness below FallHeight, so its top lies exactly there: -25
        // gives a volume from -85 to -25. Change the thickness and this offset together. It is six
        // half-sizes wide, three times the play area, to catch cars that fly well past the edge.
        fall.Transform.Position = new Vector3(0, layout.FallHeight - 30f, 0);
        fall.AddComponent(new BoxCollider { Size = new Vector3(layout.HalfSize * 6, 60f, layout.HalfSize * 6), IsTrigger = true });
        fall.AddComponent<RespawnBotTrigger>();
    }
}
