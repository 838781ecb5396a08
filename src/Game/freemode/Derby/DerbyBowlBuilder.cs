using System.Numerics;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// Builds an arena's bowl: the side curving up from the flat floor (the ground) to the rim, a flat lip, a skirt
/// down to the ground outside, and a barrier ring along the lip. The side is one static triangle mesh facing up and
/// inwards, so cars drive on it and slide back down into the fight.
/// </summary>
public static class DerbyBowlBuilder
{
    public const string BowlName = "Bowl";
    public const float LipWidth = 4f;

    public static GameObject Build(BowlLayout bowl)
    {
        var root = new GameObject(BowlName);
        root.Transform.Position = CrashLevelLayout.V3(bowl.Center);
        var floor = MathF.Min(bowl.FloorRadius, bowl.RimRadius - 2f);
        var rim = MathF.Max(bowl.RimRadius, floor + 2f);
        var segments = bowl.Segments;
        var rings = bowl.Rings;

        var b = new MeshBuilder();
        // Rings from the floor's edge to the rim, then the lip and the skirt.
        var profile = new List<(float R, float H)>();
        for (var j = 0; j <= rings; j++)
        {
            var s = j / (float)rings;
            profile.Add((floor + (rim - floor) * s, bowl.Height * s * s));
        }
        profile.Add((rim + LipWidth, bowl.Height));
        profile.Add((rim + LipWidth + 0.01f, 0f));
        var first = new int[profile.Count];
        for (var j = 0; j < profile.Count; j++)
        {
            first[j] = b.VertexCount;
            var (r, h) = profile[j];
            var normal = ProfileNormal(profile, j);
            for (var i = 0; i <= segments; i++)
            {
                var a = i / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = Vector3.Normalize(dir * normal.X + Vector3.UnitY * normal.Y);
                b.AddVertex(dir * r + Vector3.UnitY * h, n, new Vector2(i / (float)segments * segments * 0.25f, r * 0.1f));
            }
        }
        for (var j = 0; j + 1 < profile.Count; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var p0 = first[j] + i;
                var p1 = first[j] + i + 1;
                var q0 = first[j + 1] + i;
                var q1 = first[j + 1] + i + 1;
                var mid = (MathF.Tau * (i + 0.5f)) / segments;
                var dir = new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
                var n = ProfileNormal(profile, j);
                var outward = Vector3.Normalize(dir * n.X + Vector3.UnitY * n.Y);
                b.AddTriangle(p0, q0, q1, outward);
                b.AddTriangle(p0, q1, p1, outward);
            }
        }
        var mesh = b.ToMesh("BowlSide");
        var side = new GameObject("BowlSide", root.Transform);
        side.AddComponent(new MeshRenderer
        {
            Mesh = mesh,
            Material = new Material("Bowl", CrashGroundBuilder.ParseColor(bowl.Color, new Color(138, 143, 150))) { MainTexture = CrashLevelArt.ConcreteSlabs, Specular = 0.08f },
        });
        side.AddComponent(new MeshCollider { Mesh = mesh, Convex = false });

        // The barrier ring along the lip keeps the fight in the bowl.
        var pieces = Math.Max(12, segments / 2);
        var ringRadius = rim + LipWidth - 0.8f;
        var length = MathF.Tau * ringRadius / pieces + 0.6f;
        for (var i = 0; i < pieces; i++)
        {
            var a = (i + 0.5f) / pieces * MathF.Tau;
            var at = CrashLevelLayout.V3(bowl.Center) + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ringRadius;
            var block = CrashGroundBuilder.BuildBlock(new BlockLayout
            {
                Name = "BowlRim" + i,
                Center = new[] { at.X, bowl.Height + 1.2f, at.Z },
                Size = new[] { length, 2.4f, 1.2f },
                Style = BlockStyle.Barrier,
                Color = bowl.RimColor,
                Yaw = 90f - a * MathUtil.Rad2Deg,
                Wall = true,
            });
            block.Transform.SetParent(root.Transform, worldPositionStays: true);
        }
        return root;
    }

    /// <summary>The profile's normal at a ring as (radial, up): up and inwards on the side, outwards on the skirt.</summary>
    private static Vector2 ProfileNormal(List<(float R, float H)> profile, int j)
    {
        var a = profile[Math.Max(0, j - 1)];
        var c = profile[Math.Min(profile.Count - 1, j + 1)];
        if (j == profile.Count - 1) a = profile[j - 1];
        var dr = c.R - a.R;
        var dh = c.H - a.H;
        // Tangent (dr, dh) turned a quarter towards the inside of the bowl.
        var n = new Vector2(-dh, dr);
        if (n.Y < 0) n = -n;
        if (n.LengthSquared() < 1e-8f) n = new Vector2(0, 1);
        // The skirt faces outwards (its tangent points down).
        if (dh < -0.5f) n = new Vector2(1, 0);
        return Vector2.Normalize(n);
    }
}
