/*
 * Builds the visuals of start zones and checkpoints as child objects under a given parent.
 * StartRing and Gate create new objects on each call but take their meshes from one cache, through
 * Shared, and their materials by name from CrashLevelArt. CheckPointTrigger calls Gate with the
 * radius of its trigger volume, so the gate marks the area that counts.
 */
using CrumpleZone.Crash.Levels;
using MeshBuilder = CrumpleZone.Platform.Rendering.MeshBuilder;

namespace CrumpleZone.Freemode.Missions;

/// <summary>What the missions put on the map: the start zone's ring of light and a checkpoint's gate. Meshes and materials are shared.</summary>
public static class MissionArt
{
    /// <summary>
    /// Keyed by name, plus the radius where the shape depends on it.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>
    /// Subscribed once for the life of the class; after a reset the next request builds its mesh
    /// afresh.
    /// </summary>
    static MissionArt() => Engine.ResetHooks += Meshes.Clear;

    /// <summary>
    /// Runs make only when the key is missing. A key already present returns its first mesh
    /// whatever make would build, so each value that changes the shape must be in the key or fixed
    /// for that name.
    /// </summary>
    private static Mesh Shared(string name, Func<Mesh> make)
    {
        if (!Meshes.TryGetValue(name, out var m)) Meshes[name] = m = make();
        return m;
    }

    /// <summary>
    /// The width is not part of the key, so a name must keep to one width: 0.6 for the start ring,
    /// 0.5 for the checkpoint ring.
    /// </summary>
    private static Mesh Ring(float radius, float width, string name) => Shared(name + radius, () =>
    {
        var ring = new MeshBuilder();
        // Forty straight strips of 9 degrees each; at radius 8 a strip is about 1.26 long. The
        // last one ends at a full turn, where the first began, which closes the ring.
        const int n = 40;
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.Tau * i / n;
            var a1 = MathF.Tau * (i + 1) / n;
            CrashGroundBuilder.Strip(ring, new Vector3(MathF.Cos(a0), 0.04f, MathF.Sin(a0)) * radius, new Vector3(MathF.Cos(a1), 0.04f, MathF.Sin(a1)) * radius, width, 0, 0);
        }
        return ring.ToMesh(name);
    });

    /// <summary>The start zone: a yellow ring on the ground under a faint column of light.</summary>
    public static void StartRing(Transform parent, float radius)
    {
        var ring = new GameObject("Ring", parent);
        ring.Transform.LocalPosition = Vector3.Zero;
        ring.AddComponent(new MeshRenderer
        {
            Mesh = Ring(radius, 0.6f, "MissionStartRing"),
            Material = CrashLevelArt.Mat("MissionRing", () => new Material("Mission Ring", new Color(255, 200, 30)) { Emission = new Color(200, 150, 10), Unlit = true }),
            CastShadows = false,
        });
        var beam = new GameObject("Beam", parent);
        // Half the beam's height of 12, so that it rises from the parent's level.
        beam.Transform.LocalPosition = new Vector3(0, 6f, 0);
        // The beam is slightly narrower than the ring, 4.9 for a radius of 5. It is double-sided
        // so that it still shows from inside.
        beam.AddComponent(new MeshRenderer
        {
            Mesh = Shared("MissionStartBeam" + radius, () => MeshPrimitives.Cylinder(radius * 0.98f, 12f, 24, "MissionStartBeam")),
            Material = CrashLevelArt.Mat("MissionBeam", () => new Material("Mission Beam", new Color(255, 210, 60, 50)) { Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true }),
            CastShadows = false,
        });
    }

    /// <summary>A checkpoint: two striped posts either side of the way, a banner over it and a green ring on the ground.</summary>
    public static void Gate(Transform parent, float radius)
    {
        var post = CrashLevelArt.Mat("CheckpointPost", () => new Material("Checkpoint Post", Color.White) { MainTexture = CrashLevelArt.Stripes, Specular = 0.3f });
        var banner = CrashLevelArt.Mat("CheckpointBanner", () => new Material("Checkpoint Banner", new Color(60, 220, 110)) { Emission = new Color(20, 120, 50), Specular = 0.2f });
        // The post has a fixed size, so its key needs no radius; the banner's does, since its
        // width is twice the radius.
        var postMesh = Shared("CheckpointPost", () => MeshPrimitives.Box(new Vector3(0.5f, 5f, 0.5f), "CheckpointPost"));
        var bannerMesh = Shared("CheckpointBanner" + radius, () => MeshPrimitives.Box(new Vector3(radius * 2f, 0.8f, 0.3f), "CheckpointBanner"));
        foreach (var side in new[] { -1f, 1f })
        {
            // The posts stand on the parent's X axis, so the way through the gate runs along its Z
            // axis and the anchor's rotation must follow the road. At radius 8 they are 16 apart,
            // the banner's width.
            var p = new GameObject("Post", parent);
            p.Transform.LocalPosition = new Vector3(side * radius, 2.5f, 0);
            p.AddComponent(new MeshRenderer { Mesh = postMesh, Material = post });
        }
        var top = new GameObject("Banner", parent);
        // The banner is 0.8 high and spans 4.8 to 5.6, overlapping the tops of the 5-high posts so
        // no gap shows.
        top.Transform.LocalPosition = new Vector3(0, 5.2f, 0);
        top.AddComponent(new MeshRenderer { Mesh = bannerMesh, Material = banner, CastShadows = false });
        var ring = new GameObject("Ring", parent);
        ring.Transform.LocalPosition = Vector3.Zero;
        ring.AddComponent(new MeshRenderer
        {
            Mesh = Ring(radius, 0.5f, "CheckpointRing"),
            Material = CrashLevelArt.Mat("CheckpointRing", () => new Material("Checkpoint Ring", new Color(60, 230, 110)) { Emission = new Color(30, 160, 60), Unlit = true }),
            CastShadows = false,
        });
    }
}
