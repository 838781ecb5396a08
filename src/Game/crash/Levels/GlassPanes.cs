using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// A glass pane on a crash course. Driven through (or hit by anything with a body), it bursts into shards that
/// tumble off with a glitter of splinters and vanish; the car loses a little speed, and the level is told
/// (<c>WallCrash</c>) so it clears the pieces.
/// </summary>
public sealed class glassesCounter : Component, IBodyTriggerReceiver
{
    /// <summary>Share of its speed a car keeps when it drives through a pane.</summary>
    public const float SpeedKept = 0.96f;

    /// <summary>Size of the pane (its box, metres).</summary>
    public Vector3 Size { get; set; } = new(3f, 2.4f, 0.06f);
    public int ShardColumns { get; set; } = 4;
    public int ShardRows { get; set; } = 3;
    public Material? ShardMaterial { get; set; }

    public bool Broken { get; private set; }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (body == null) return;
        Shatter(body.Velocity);
        if (body.Alive() && !body.IsKinematic) body.Velocity *= SpeedKept;
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }

    public override void OnCollisionEnter(Collision collision) => Shatter(collision.Rigidbody?.Velocity ?? Vector3.Zero);

    /// <summary>Breaks the pane into shards thrown along <paramref name="push"/>; a broken pane ignores further hits.</summary>
    public void Shatter(Vector3 push)
    {
        if (Broken) return;
        Broken = true;
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) r.Visible = false;
        foreach (var c in GetComponents<Collider>()) c.Enabled = false;
        GlassDebris.Spawn(Transform, Size, ShardColumns, ShardRows, push, ShardMaterial);
        DebugLog.Log($"[glassesCounter].Shatter() {Name}");
        LevelAudio.PlaySoundAt("glass_break", Transform.Position, 1f);
        LevelWallCrash();
    }

    private static void LevelWallCrash()
    {
        if (CrashLevelController.Instance.Alive()) CrashLevelController.Instance!.WallCrash();
        else GlassDebris.ClearFractures();
    }
}

/// <summary>
/// The broken glass of a level: shards fly as simple ballistic pieces (no physics bodies, so a shattered pane costs
/// the physics nothing) under a container that <see cref="ClearFractures"/> removes 2 s of game time later.
/// </summary>
public sealed class GlassDebris : SceneInstance<GlassDebris>
{
    public const string ObjectName = "GlassDebris";
    public const string ContainerName = "Pieces";
    public const float ClearDelay = 2f;

    private static Mesh? _shardMesh;

    /// <summary>The glitter of splinters over a pane as it bursts.</summary>
    private static readonly ShardBurst Glitter = new(Lifetime: 1.1f, StartSize: 0.12f, EndSize: 0.04f, StartSpeed: 7f, Gravity: -9f,
        StartColor: new Color(225, 245, 255, 235), EndColor: new Color(160, 210, 255, 0), RemoveAfter: 2f);

    /// <summary>The level's debris object (made on first use).</summary>
    public static GlassDebris Ensure()
    {
        if (Instance.Alive()) return Instance!;
        var go = new GameObject(ObjectName);
        return go.AddComponent<GlassDebris>();
    }

    /// <summary>The container the next shards go into (the first child, made when missing).</summary>
    public Transform Container()
    {
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.IsDestroyed && child.GameObject.Name == ContainerName && !_clearing.Contains(child.GameObject)) return child;
        }
        var c = new GameObject(ContainerName, Transform);
        return c.Transform;
    }

    private readonly HashSet<GameObject> _clearing = new();

    /// <summary>Clears the pieces on the ground: 2 s of game time from now the current container goes.</summary>
    public static void ClearFractures()
    {
        var debris = Instance;
        if (!debris.Alive()) return;
        debris!.StartCoroutine(debris.Clear());
    }

    private IEnumerator Clear()
    {
        DebugLog.Log("[GlassDebris].ClearFractures() Clear start");
        var first = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (first != null) _clearing.Add(first);
        yield return new WaitForSeconds(ClearDelay);
        if (first.Alive()) GameObject.Destroy(first);
        if (first != null) _clearing.Remove(first);
    }

    /// <summary>Throws the shards of a pane (a grid of pieces over its face) and a burst of glitter.</summary>
    public static void Spawn(Transform pane, Vector3 size, int columns, int rows, Vector3 push, Material? material)
    {
        var debris = Ensure();
        var container = debris.Container();
        _shardMesh ??= ShardMesh();
        material ??= new Material("Glass Shard", new Color(190, 228, 255, 150)) { Blend = BlendMode.Transparent, Specular = 0.95f, DoubleSided = true };
        var rnd = new Random(pane.GameObject.Id * 7919 + 17);
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        var cell = new Vector3(size.X / columns, size.Y / rows, 1f);
        var pushDir = MathUtil.SafeNormalize(push);
        var pushSpeed = push.Length();
        for (var cx = 0; cx < columns; cx++)
        {
            for (var cy = 0; cy < rows; cy++)
            {
                var local = new Vector3(-size.X / 2 + cell.X * (cx + 0.5f), -size.Y / 2 + cell.Y * (cy + 0.5f), 0);
                var shard = new GameObject("Shard", container);
                shard.Transform.Position = pane.TransformPoint(local);
                shard.Transform.Rotation = pane.Rotation * MathUtil.FromEulerDegrees(0, 0, rnd.Next(0, 360));
                shard.Transform.LocalScale = new Vector3(cell.X * (0.7f + 0.5f * (float)rnd.NextDouble()), cell.Y * (0.7f + 0.5f * (float)rnd.NextDouble()), 1f);
                shard.AddComponent(new MeshRenderer { Mesh = _shardMesh, Material = material, CastShadows = false });
                var spread = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 1.2f + 0.2f, (float)rnd.NextDouble() * 2 - 1) * 4f;
                shard.AddComponent(new FlyingShard
                {
                    Velocity = pushDir * pushSpeed * (0.35f + 0.5f * (float)rnd.NextDouble()) + spread,
                    Spin = new Vector3(rnd.Next(-540, 540), rnd.Next(-540, 540), rnd.Next(-540, 540)),
                    Life = 2.5f + (float)rnd.NextDouble(),
                });
            }
        }
        Glitter.Emit("GlassBurst", container, pane.Position, null, 60);
    }

    /// <summary>A thin irregular triangle fan one metre across (scaled per shard).</summary>
    private static Mesh ShardMesh()
    {
        var b = new MeshBuilder { VertexColor = Color.White };
        var n = Vector3.UnitZ;
        b.AddTriangle(new Vector3(-0.5f, -0.45f, 0), new Vector3(0.45f, -0.3f, 0), new Vector3(0.1f, 0.5f, 0), n);
        b.AddTriangle(new Vector3(-0.5f, -0.45f, 0), new Vector3(0.1f, 0.5f, 0), new Vector3(-0.35f, 0.3f, 0), n);
        return b.ToMesh("GlassShard");
    }
}

/// <summary>A shard in flight: falls, spins, skids to a stop on the ground and fades out of the scene after its life.</summary>
public sealed class FlyingShard : Component
{
    public Vector3 Velocity { get; set; }
    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 Spin { get; set; }
    public float Life { get; set; } = 3f;
    public float GroundHeight { get; set; } = 0.02f;

    private float _age;

    public override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        _age += dt;
        if (_age >= Life)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var v = Velocity + new Vector3(0, -9.81f, 0) * dt;
        var p = Transform.Position + v * dt;
        if (p.Y < GroundHeight)
        {
            p.Y = GroundHeight;
            v = new Vector3(v.X * 0.5f, MathF.Abs(v.Y) * 0.25f, v.Z * 0.5f);
            Spin *= 0.5f;
        }
        Velocity = v;
        Transform.Position = p;
        Transform.Rotation *= MathUtil.FromEulerDegrees(Spin * dt);
    }
}
