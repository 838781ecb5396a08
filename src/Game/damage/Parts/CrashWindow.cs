namespace CrumpleZone.Damage.Parts;

/// <summary>
/// One window of a car. A hit on the part it belongs to cracks it (a cracked-glass look and a spray of shards the
/// first time); when the part works loose or falls off the window is switched off, bursting into shards if it was
/// still there. A repair switches it on with its normal look.
/// </summary>
public sealed class CrashWindow : Component
{
    private static Material? _crackedShared;
    private Mesh? _normalMesh;
    private Mesh? _crackedMesh;

    private static readonly ShardBurst Splinters = new(Lifetime: 1.4f, StartSize: 0.07f, EndSize: 0.05f, StartSpeed: 3.2f, Gravity: -9.8f,
        StartColor: new Color(214, 236, 250, 230), EndColor: new Color(214, 236, 250, 0), RemoveAfter: 3f);

    static CrashWindow() => Engine.ResetHooks += () => _crackedShared = null;

    // ---- settings ----

    /// <summary>Spray shards when the window cracks or bursts (the effect of the window).</summary>
    public bool ShatterEffect { get; set; } = true;
    /// <summary>Where the shards start, relative to the window, and which way they fly (the effect's up).</summary>
    public Vector3 GlassShatterParticlePosition { get; set; }
    public Vector3 GlassShatterParticleRotation { get; set; }
    /// <summary>Shards sprayed when the window cracks, and when it bursts.</summary>
    public int CrackShards { get; set; } = 14;
    public int BurstShards { get; set; } = 36;

    // ---- state ----

    public MeshRenderer? _renderer { get; private set; }
    public Material? normalMaterial { get; private set; }
    public Material? crashedMaterial { get; private set; }

    /// <summary>Shows its cracked look.</summary>
    public bool IsCracked { get; private set; }

    /// <summary>Switched off by its part (burst or hanging loose).</summary>
    public bool IsOff { get; private set; }

    /// <summary>Cracked or gone.</summary>
    public bool IsBroken => IsCracked || IsOff;

    /// <summary>The cracked-glass material every window shares.</summary>
    public static Material CrackedMaterial => _crackedShared ??= new Material("GlassCracked", Color.White)
    {
        MainTexture = DamageTextures.CrackedGlass,
        Blend = BlendMode.Transparent,
        DoubleSided = true,
        Specular = 0.7f,
    };

    public override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        normalMaterial = _renderer?.Material;
        crashedMaterial = CrackedMaterial;
        _normalMesh = _renderer?.Mesh;
        SetNormalMaterial();
    }

    /// <summary>The clear look, with every child of the window switched on.</summary>
    public void SetNormalMaterial()
    {
        IsCracked = false;
        if (_renderer.Alive())
        {
            _renderer!.Material = normalMaterial;
            if (_normalMesh != null) _renderer.Mesh = _normalMesh;
        }
        foreach (var child in Transform.Children) child.GameObject.SetActive(true);
    }

    /// <summary>The cracked look; the first crack sprays a few shards.</summary>
    public void SetCrashedMaterial()
    {
        var first = !IsCracked;
        IsCracked = true;
        if (_renderer.Alive())
        {
            // The cracks need texture places across the pane; the shared window mesh has none, so the
            // cracked pane draws a copy that has them.
            _crackedMesh ??= WithPlanarUv(_normalMesh);
            if (_crackedMesh != null) _renderer!.Mesh = _crackedMesh;
            _renderer!.Material = crashedMaterial;
        }
        if (first && IsOn) Shatter(CrackShards);
    }

    /// <summary>Switches the window off; a window still in place bursts.</summary>
    public void TurnOff()
    {
        if (IsOn && !IsOff) Shatter(BurstShards);
        IsOff = true;
        GameObject.SetActive(false);
    }

    public void TurnOn()
    {
        IsOff = false;
        GameObject.SetActive(true);
    }

    private bool IsOn => GameObjectOrNull is { } go && go.ActiveInHierarchy;

    private void Shatter(int count)
    {
        if (!ShatterEffect || count <= 0 || !IsOn) return;
        Audio.LevelAudio.PlaySoundAt("window_break", Transform.Position, count >= CrackShards ? 0.8f : 0.5f);
        var up = GlassShatterParticleRotation == Vector3.Zero
            ? Transform.Rotation
            : Transform.Rotation * MathUtil.FromEulerDegrees(GlassShatterParticleRotation);
        Splinters.Emit("GlassShatter", null, Transform.TransformPoint(GlassShatterParticlePosition), up, count);
    }

    /// <summary>A copy of a window mesh whose texture places span the pane (0..1 across its two longest directions).</summary>
    internal static Mesh? WithPlanarUv(Mesh? source)
    {
        if (source == null || source.Vertices.Length < 3) return null;
        var copy = source.Clone();
        var v = copy.Vertices;
        var normal = Vector3.Zero;
        var t = copy.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3) normal += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitZ;
        normal = Vector3.Normalize(normal);
        var helper = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var across = Vector3.Normalize(Vector3.Cross(helper, normal));
        var up = Vector3.Cross(normal, across);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var flat = new Vector2[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            flat[i] = new Vector2(Vector3.Dot(v[i], across), Vector3.Dot(v[i], up));
            min = Vector2.Min(min, flat[i]);
            max = Vector2.Max(max, flat[i]);
        }
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        var uv = new Vector2[v.Length];
        for (var i = 0; i < v.Length; i++) uv[i] = (flat[i] - min) / size;
        copy.Uv = uv;
        copy.MarkModified();
        return copy;
    }
}
