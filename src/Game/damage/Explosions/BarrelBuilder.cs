/*
 * Assembles a barrel in code and returns its ExplodeBarrel, which handles the blast itself. Build
 * puts the physics parts on a root object, with the visible drum and the blast effect as separate
 * children. The drum mesh is made on the first call and shared by later barrels until an engine
 * reset drops it.
 */
using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Damage.Explosions;

/// <summary>Builds explosive barrels: a red drum with warning bands on a light body, its blast waiting inside.</summary>
public static class BarrelBuilder
{
    public const float Radius = 0.32f;
    public const float Height = 0.95f;
    public const float Mass = 40f;

    private static Mesh? _mesh;
    private static Material? _material;

    static BarrelBuilder() => Engine.ResetHooks += () => _mesh = null;

    /// <summary>A barrel standing at <paramref name="position"/> (the middle of its foot).</summary>
    public static ExplodeBarrel Build(string name, Vector3 position, Transform? parent = null)
    {
        _mesh ??= BarrelMesh();
        _material ??= new Material("Barrel", Color.White) { Specular = 0.45f };
        var root = new GameObject(name, parent);
        var wasActive = root.ActiveSelf;
        root.SetActive(false);
        // The root sits at the barrel's middle, so a foot at y = 0 puts it at 0.475.
        root.Transform.Position = position + new Vector3(0, Height * 0.5f, 0);
        root.AddComponent(new Rigidbody { Mass = Mass, AngularDrag = 0.4f });
        // The box is 0.608 wide, slightly inside the drum's 0.64 diameter.
        root.AddComponent(new BoxCollider { Size = new Vector3(Radius * 1.9f, Height, Radius * 1.9f) });
        var look = new GameObject("Barrel", root.Transform);
        look.AddComponent(new MeshRenderer { Mesh = _mesh, Material = _material });
        var fx = DestructionEffects.BuildExplosion(root.Transform, 0.65f);
        // Added after the body and collider, because ExplodeBarrel.Awake looks both up on this
        // object.
        var barrel = root.AddComponent(new ExplodeBarrel { Barrel = look, ExplosionEffect = fx });
        root.SetActive(wasActive);
        return barrel;
    }

    private static Mesh BarrelMesh()
    {
        var b = new MeshBuilder();
        var red = new Color(196, 40, 32);
        var yellow = new Color(240, 196, 40);
        var h = Height;
        // Body in three red sections with two yellow bands, and dark lids.
        (float From, float To, Color Color)[] rings =
        {
            (0f, 0.28f, red), (0.28f, 0.36f, yellow), (0.36f, 0.64f, red), (0.64f, 0.72f, yellow), (0.72f, 1f, red),
        };
        foreach (var (from, to, color) in rings)
        {
            b.VertexColor = color;
            var height = (to - from) * h;
            // From and To are fractions of the height, measured from the foot: the band 0.28 to
            // 0.36 is 0.076 high and centred at -0.171.
            MeshPrimitives.AddCylinder(b, new Vector3(0, -h * 0.5f + (from + to) * 0.5f * h, 0), Radius, height, 16);
        }
        b.VertexColor = new Color(60, 56, 54);
        MeshPrimitives.AddCylinder(b, new Vector3(0, h * 0.5f, 0), Radius * 0.92f, 0.03f, 16);
        return b.ToMesh("barrel");
    }
}
