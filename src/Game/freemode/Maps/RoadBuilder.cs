/*
 * Turns road layouts into scene geometry. Build walks the roads once, makes a path from each
 * layout and has AddRoad and AddLamps append to four mesh builders that the roads share. Only
 * after the loop do the builders become meshes, each on its own object with its own material, so a
 * single road cannot be recoloured or removed afterwards. Nothing is kept between calls: a second
 * Build adds a second set of objects.
 */
using CrumpleZone.Crash.Levels;
using MeshBuilder = CrumpleZone.Platform.Rendering.MeshBuilder;

namespace CrumpleZone.Freemode.Maps;

/// <summary>
/// The roads of a map: every road's asphalt in one mesh, its edge and centre lines in another, and the street lamps
/// along the roads that ask for them as one static mesh with glowing heads (drawn as a handful of meshes, however
/// long the roads are).
/// </summary>
public static class RoadBuilder
{
    public const float Height = 0.014f;

    public static void Build(IReadOnlyList<RoadLayout> roads)
    {
        // An empty list must stop here, because the asphalt colour is read from the first road
        // below.
        if (roads.Count == 0) return;
        var asphalt = new MeshBuilder();
        var lines = new MeshBuilder { VertexColor = new Color(246, 246, 240) };
        var poles = new MeshBuilder();
        var heads = new MeshBuilder();
        // One mesh carries one material, so the first road's colour serves for all of them.
        var color = CrashGroundBuilder.ParseColor(roads[0].Color, new Color(70, 72, 78));
        foreach (var road in roads)
        {
            var path = new MapPath(road.Points, road.Closed, Height);
            // Fewer than two points make no segment to lay; such a road gets no lamps either.
            if (path.Points.Count < 2) continue;
            AddRoad(asphalt, lines, path, road);
            // This test also keeps zero from becoming the divisor in AddLamps.
            if (road.LampsEvery > 0) AddLamps(poles, heads, path, road);
        }
        var go = new GameObject("Roads");
        go.AddComponent(new MeshRenderer
        {
            Mesh = asphalt.ToMesh("Roads"),
            Material = new Material("Asphalt", color) { MainTexture = CrashLevelArt.Noise("asphalt", 0.13f, 7), TextureScale = 1f, Specular = 0.07f },
            CastShadows = false,
        });
        var paint = new GameObject("RoadLines");
        paint.AddComponent(new MeshRenderer { Mesh = lines.ToMesh("RoadLines"), Material = new Material("Road Paint", Color.White) { Specular = 0.2f }, CastShadows = false });
        // Each lamp adds to both builders, so the poles alone tell whether there are heads to
        // draw.
        if (poles.VertexCount > 0)
        {
            var lamps = new GameObject("StreetLamps");
            lamps.AddComponent(new MeshRenderer { Mesh = poles.ToMesh("LampPoles"), Material = new Material("Lamp Metal", new Color(92, 98, 108)) { Specular = 0.5f } });
            var glow = new GameObject("StreetLampHeads");
            glow.AddComponent(new MeshRenderer { Mesh = heads.ToMesh("LampHeads"), Material = new Material("Lamp Glass", new Color(255, 236, 180)) { Emission = new Color(200, 180, 110), Specular = 0.8f }, CastShadows = false });
        }
    }

    /// <summary>
    /// Lays one quad per path segment between the two offset lines, which are indexed in step with
    /// path.Points and so need a point for each of its points.
    /// </summary>
    private static void AddRoad(MeshBuilder asphalt, MeshBuilder lines, MapPath path, RoadLayout road)
    {
        var half = road.Width * 0.5f;
        var left = path.Offset(-half);
        var right = path.Offset(half);
        var v = 0f;
        for (var i = 1; i < path.Points.Count; i++)
        {
            var len = Vector3.Distance(path.Points[i - 1], path.Points[i]);
            // The texture repeats every 6 units: a segment 12 wide and 9 long gets 2 by 1.5
            // repeats.
            asphalt.AddQuad(left[i - 1], right[i - 1], right[i], left[i], Vector3.UnitY, road.Width / 6f, len / 6f);
            v += len;
            // Raises the paint off the asphalt, as two surfaces in one plane would flicker.
            var lift = new Vector3(0, 0.006f, 0);
            // The edge lines run 4% of the width in from either side, 0.4 units on a road 10 wide.
            CrashGroundBuilder.Strip(lines, Vector3.Lerp(left[i - 1], right[i - 1], 0.04f) + lift, Vector3.Lerp(left[i], right[i], 0.04f) + lift, 0.2f, 0, 0);
            CrashGroundBuilder.Strip(lines, Vector3.Lerp(left[i - 1], right[i - 1], 0.96f) + lift, Vector3.Lerp(left[i], right[i], 0.96f) + lift, 0.2f, 0, 0);
            if (road.CentreLine) CrashGroundBuilder.Strip(lines, path.Points[i - 1] + lift, path.Points[i] + lift, 0.18f, 4f, 5f);
        }
        // Round joints: a fan at each inner corner so bends have no gaps.
        for (var i = 1; i < path.Points.Count - 1; i++)
        {
            var c = path.Points[i];
            // Eight wedges of 45 degrees with half the road's width as radius, so the disc reaches
            // both edges. The loop skips the first and last points; a two-point road gets no disc.
            const int n = 8;
            for (var k = 0; k < n; k++)
            {
                var a0 = k * MathF.Tau / n;
                var a1 = (k + 1) * MathF.Tau / n;
                asphalt.AddTriangle(c, c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * half, c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * half, Vector3.UnitY);
            }
        }
    }

    private static void AddLamps(MeshBuilder poles, MeshBuilder heads, MapPath path, RoadLayout road)
    {
        // Rounds down and stops at 200: a path of 95 with a lamp every 20 gives 4, and one shorter
        // than the spacing gives none.
        var count = Math.Min(200, (int)(path.Length / road.LampsEvery));
        var side = road.Width * 0.5f + 1.2f;
        var i = 0;
        foreach (var (point, dir) in path.Spread(count))
        {
            // Level and square to the road, provided dir is not vertical: the cross product would
            // then be zero and could not be normalized.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            // Lamps alternate sides, starting on the side right points to.
            var s = i++ % 2 == 0 ? 1f : -1f;
            var foot = point + right * side * s;
            MeshPrimitives.AddBox(poles, foot + new Vector3(0, 3.5f, 0), new Vector3(0.18f, 7f, 0.18f));
            var arm = foot - right * s * 1f + new Vector3(0, 6.9f, 0);
            MeshPrimitives.AddBox(poles, (foot + arm) * 0.5f + new Vector3(0, 0.05f, 0), new Vector3(MathF.Abs(right.X) * 2f + 0.12f, 0.1f, MathF.Abs(right.Z) * 2f + 0.12f));
            // The head hangs 1.6 from the pole towards the road. With the pole 1.2 outside the
            // edge, its centre is 0.4 inside the edge at any road width.
            MeshPrimitives.AddBox(heads, arm - right * s * 0.6f + new Vector3(0, -0.1f, 0), new Vector3(0.7f, 0.2f, 0.7f));
        }
    }
}
