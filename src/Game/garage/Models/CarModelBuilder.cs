using System.Numerics;
using System.Runtime.CompilerServices;

namespace CrumpleZone.Garage.Models;

/// <summary>Which material of a car a piece is drawn with.</summary>
internal enum Slot
{
    Paint,
    Trim,
    Chrome,
    Glass,
    Headlight,
    Taillight,
    Tyre,
    Rim,
    Interior,
    Lining,
}

internal enum PieceRole
{
    Group,
    Body,
    Cargo,
    Panel,
    Window,
    Headlight,
    Taillight,
    Node,
    Wheel,
    Seat,
    Lining,
    Detail,
}

/// <summary>How a part hangs on the car.</summary>
internal sealed class HingeDef
{
    public CarPartKind Kind;
    public bool IsWheel;
    public bool UseJoint;
    public Vector3 Axis;
    public float Min;
    public float Max;
    public readonly List<int> Windows = new();
    public readonly List<int> Lights = new();
}

/// <summary>One object of a car: where it sits (relative to its parent) and what it draws.</summary>
internal sealed class PieceDef
{
    public string Name = "";
    public int Parent = -1;
    /// <summary>Position in car coordinates (the builder turns it into a local one).</summary>
    public Vector3 CarPosition;
    public Quaternion Rotation = Quaternion.Identity;
    public Mesh? Mesh;
    public Slot Slot;
    public bool Deformable;
    public bool CastShadows = true;
    public PieceRole Role;
    public HingeDef? Hinge;
}

/// <summary>Everything needed to put one car together; computed once per model and shared by its instances.</summary>
internal sealed class CarGeometry
{
    public readonly List<PieceDef> Pieces = new();
    public readonly List<CarColliderBox> Colliders = new();
    public readonly Dictionary<int, float> RimRadius = new();

    public int Add(PieceDef piece)
    {
        Pieces.Add(piece);
        return Pieces.Count - 1;
    }
}

/// <summary>
/// Builds the look of a car from its model design: a hierarchy under one root object named after the car.
/// <code>
/// root (CarModel)
///   Body          dense welded shell (deformable)   Body/Lining  the shell seen from inside
///   Cargo         load shell of trucks (deformable)
///   Hood, Trunk, Door_FL, Door_FR, Door_RL, Door_RR, Bumper_Front, Bumper_Rear   pivots at their hinges (CarPartHinge)
///   Wheel_FL, Wheel_FR, Wheel_RL, Wheel_RR (+ Wheel_RL2 ...)  origin at the wheel centre, spin about local X
///   Glass/Glass_Windshield, Glass/Glass_Rear, Glass/Glass_QL ...   (door windows hang under their doors)
///   Lamps/Headlight_L ...  Details/...  Interior  DummySeat
/// </code>
/// </summary>
public static class CarModelBuilder
{
    /// <summary>Target distance between neighbouring vertices of the paint shells (m).</summary>
    public const float MeshSpacing = 0.13f;

    /// <summary>Coarsest spacing used, for the biggest bodies.</summary>
    public const float MaxMeshSpacing = 0.14f;

    /// <summary>Vertex budget of one body shell.</summary>
    public const int MaxBodyVertices = 6000;

    private static readonly ConditionalWeakTable<CarDesign, CarGeometry> Cache = new();

    /// <summary>Builds the car named in the shipped model table.</summary>
    public static GameObject Build(string carName, Transform? parent = null) => Build(CarModelCatalog.Default.Get(carName), parent);

    /// <summary>Builds a car under the parent (or at the scene root) and answers its root object.</summary>
    public static GameObject Build(CarDesign design, Transform? parent = null)
    {
        var geometry = Cache.GetValue(design, s => CarGeometryBuilder.Make(s));
        return Instantiate(design, geometry, parent);
    }

    private static GameObject Instantiate(CarDesign design, CarGeometry g, Transform? parent)
    {
        var root = new GameObject(design.Name, parent);
        var model = new CarModel { Design = design };
        var mats = Materials(design, model);
        var objects = new GameObject[g.Pieces.Count];
        var hinges = new CarPartHinge?[g.Pieces.Count];
        for (var i = 0; i < g.Pieces.Count; i++) objects[i] = new GameObject(g.Pieces[i].Name, root.Transform);
        for (var i = 0; i < g.Pieces.Count; i++)
        {
            var p = g.Pieces[i];
            var go = objects[i];
            var parentCar = Vector3.Zero;
            if (p.Parent >= 0)
            {
                go.Transform.SetParent(objects[p.Parent].Transform, false);
                parentCar = g.Pieces[p.Parent].CarPosition;
            }
            go.Transform.LocalPosition = p.CarPosition - parentCar;
            go.Transform.LocalRotation = p.Rotation;
        }
        for (var i = 0; i < g.Pieces.Count; i++)
        {
            var p = g.Pieces[i];
            var go = objects[i];
            MeshRenderer? renderer = null;
            if (p.Mesh != null)
            {
                var mesh = p.Deformable ? p.Mesh.Clone() : p.Mesh;
                renderer = go.AddComponent(new MeshRenderer { Mesh = mesh, Material = mats[p.Slot], CastShadows = p.CastShadows });
            }
            switch (p.Role)
            {
                case PieceRole.Body:
                    model.Body = go;
                    model.BodyRenderer = renderer!;
                    break;
                case PieceRole.Cargo:
                    model.Cargo = renderer;
                    break;
                case PieceRole.Window:
                    model.Windows.Add(go);
                    break;
                case PieceRole.Headlight:
                    model.Headlights.Add(go);
                    model.DentNodes.Add(go.Transform);
                    break;
                case PieceRole.Taillight:
                    model.Taillights.Add(go);
                    model.DentNodes.Add(go.Transform);
                    break;
                case PieceRole.Node:
                    model.DentNodes.Add(go.Transform);
                    break;
                case PieceRole.Wheel:
                    model.Wheels.Add(go.Transform);
                    break;
                case PieceRole.Seat:
                    model.DummySeat = go.Transform;
                    break;
                case PieceRole.Lining:
                    var lining = go.AddComponent(new BodyLining { Source = model.BodyRenderer });
                    lining.Sync();
                    go.AddComponent(new MeshRenderer { Mesh = lining.Lining, Material = mats[Slot.Lining], CastShadows = false });
                    break;
            }
            if (p.Deformable && renderer != null) model.DeformableMeshes.Add(renderer);
            if (p.Hinge != null)
            {
                var h = p.Hinge;
                var hinge = new CarPartHinge
                {
                    Kind = h.Kind,
                    IsWheel = h.IsWheel,
                    UseJoint = h.UseJoint,
                    Anchor = Vector3.Zero,
                    Axis = h.Axis,
                    MinLimit = h.Min,
                    MaxLimit = h.Max,
                    Panel = renderer,
                };
                hinges[i] = hinge;
                go.AddComponent(hinge);
                model.Parts.Add(hinge);
                if (h.IsWheel && g.RimRadius.TryGetValue(i, out var rr)) model.RimRadius[go.Transform] = rr;
            }
        }
        for (var i = 0; i < g.Pieces.Count; i++)
        {
            var h = g.Pieces[i].Hinge;
            var hinge = hinges[i];
            if (h == null || hinge == null) continue;
            foreach (var w in h.Windows) hinge.Windows.Add(objects[w]);
            foreach (var l in h.Lights) hinge.Lights.Add(objects[l]);
            hinge.LocalBounds = LocalBounds(objects[i]);
        }
        model.Colliders.AddRange(g.Colliders);
        root.AddComponent(model);
        model.SetHeadlights(true);
        model.SetBrakeLights(false);
        return root;
    }

    /// <summary>Bounds of every mesh under an object, in that object's frame.</summary>
    private static Bounds LocalBounds(GameObject go) =>
        MeshRenderer.LocalBoundsUnder(go) ?? new Bounds(Vector3.Zero, Vector3.Zero);

    private static Dictionary<Slot, Material> Materials(CarDesign design, CarModel model)
    {
        var tint = design.GlassTint != null ? Color.FromHex(design.GlassTint) : new Color(24, 34, 44, 150);
        var head = new Color(255, 250, 228);
        var m = new Dictionary<Slot, Material>
        {
            [Slot.Paint] = new("Paint", Color.White) { Specular = 0.65f },
            [Slot.Trim] = new("Trim", Color.White) { Specular = 0.25f },
            [Slot.Chrome] = new("Chrome", new Color(215, 218, 224)) { Specular = 1f },
            [Slot.Glass] = new("Glass", tint) { Specular = 1f, Blend = BlendMode.Transparent, DoubleSided = true },
            [Slot.Headlight] = new("Headlight", new Color(250, 250, 245)) { Specular = 1f },
            [Slot.Taillight] = new("Taillight", new Color(190, 22, 26)) { Specular = 0.8f },
            [Slot.Tyre] = new("Tyre", new Color(34, 34, 37)) { Specular = 0.06f },
            [Slot.Rim] = new("Rim", design.RimColorValue) { Specular = 0.8f },
            [Slot.Interior] = new("Interior", Color.White) { Specular = 0.08f },
            [Slot.Lining] = new("Lining", new Color(44, 44, 48)) { Specular = 0.04f },
        };
        model.PaintMaterial = m[Slot.Paint];
        model.GlassMaterial = m[Slot.Glass];
        model.HeadlightMaterial = m[Slot.Headlight];
        model.TaillightMaterial = m[Slot.Taillight];
        model.RimMaterial = m[Slot.Rim];
        model.HeadlightOn = head;
        model.TaillightDim = new Color(120, 6, 8);
        model.TaillightBright = new Color(255, 36, 28);
        return m;
    }
}
