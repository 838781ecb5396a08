using System.Text.Json.Serialization;

namespace CrumpleZone.Damage.Breakables;

/// <summary>
/// The shape of a breakable object as a level file gives it: an outer box cut into a grid of pieces, optionally laid
/// like bricks (every other row shifted by half a piece), with a few colours and a total mass.
/// </summary>
public sealed record FractureShape
{
    /// <summary>Width (x), height (y) and thickness (z) in metres.</summary>
    public float[] Size { get; init; } = { 6f, 2.4f, 0.45f };
    /// <summary>Pieces along x, y and z.</summary>
    public int[] Pieces { get; init; } = { 6, 6, 1 };
    /// <summary>Shift every other row by half a piece, as bricks are laid.</summary>
    public bool Bond { get; init; } = true;
    /// <summary>Piece colours (hex), chosen per piece.</summary>
    public List<string> Colors { get; init; } = new() { "#B4553E", "#A14A37", "#C2664A" };
    /// <summary>Mass of all pieces together (kg).</summary>
    public float Mass { get; init; } = 240f;
    /// <summary>Gap between pieces (m), so loose pieces do not start wedged into each other.</summary>
    public float Gap { get; init; } = 0.02f;
    /// <summary>Speed (m/s) towards it that breaks it.</summary>
    public float MinSpeed { get; init; } = 5f;
    /// <summary>Seconds of game time the loose pieces last.</summary>
    public float PieceLifetime { get; init; } = 8f;
    /// <summary>Break effect: "dust", "splinters", "sparks", "glass" or "none".</summary>
    public string Effect { get; init; } = "dust";
    /// <summary>The named sound it breaks with.</summary>
    public string Sound { get; init; } = "brick_break";

    [JsonIgnore] public Vector3 SizeVector => Size is { Length: 3 } ? new Vector3(Size[0], Size[1], Size[2]) : new Vector3(6f, 2.4f, 0.45f);

    [JsonIgnore] public (int X, int Y, int Z) Grid => Pieces is { Length: 3 }
        ? (Math.Max(1, Pieces[0]), Math.Max(1, Pieces[1]), Math.Max(1, Pieces[2]))
        : (6, 6, 1);

    /// <summary>The pool template of <see cref="Effect"/>, or none.</summary>
    [JsonIgnore] public EffectTemplate? EffectTemplate => Effect?.Trim().ToLowerInvariant() switch
    {
        "none" or "" => null,
        "splinters" => DestructionEffects.Splinters,
        "sparks" => DestructionEffects.Sparks,
        "glass" => DestructionEffects.Glass,
        _ => DestructionEffects.Dust,
    };

    public static FractureShape BrickWall => new();

    public static FractureShape Crate => new()
    {
        Size = new[] { 1.2f, 1.2f, 1.2f },
        Pieces = new[] { 2, 2, 2 },
        Bond = false,
        Colors = new() { "#B88A52", "#A77A45", "#C49A62" },
        Mass = 60f,
        MinSpeed = 3f,
        PieceLifetime = 6f,
        Effect = "splinters",
        Sound = "wood_break",
    };
}

/// <summary>
/// Builds <see cref="Fracturable"/> objects from a <see cref="FractureShape"/>: the whole look as one mesh (one draw
/// while it stands), one solid box collider, the early-warning trigger around it, and the switched-off pieces with
/// their own meshes, colliders and masses. The object's origin is the middle of its foot.
/// </summary>
public static class FractureBuilder
{
    /// <summary>How far (m) the early-warning trigger reaches beyond the solid box.</summary>
    public const float SensorMargin = 0.7f;

    private static readonly Dictionary<(Vector3 Size, Color Color), Mesh> PieceMeshes = new();
    private static Material? _material;

    static FractureBuilder() => Engine.ResetHooks += () => PieceMeshes.Clear();

    public static Fracturable Build(string name, FractureShape shape, Vector3 position, float yaw, Transform? parent = null,
        Transform? debrisRoot = null, int seed = 1)
    {
        var size = shape.SizeVector;
        var (nx, ny, nz) = shape.Grid;
        var colors = shape.Colors.Count > 0
            ? shape.Colors.Select(c => ParseColor(c, new Color(180, 85, 62))).ToArray()
            : new[] { new Color(180, 85, 62) };
        _material ??= new Material("Breakable", Color.White) { Specular = 0.08f };

        var root = new GameObject(name, parent);
        var wasActive = root.ActiveSelf;
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var pieces = new GameObject(Fracturable.PiecesName, root.Transform);
        var whole = new MeshBuilder();
        var rnd = new Random(seed);
        var cells = Cells(size, nx, ny, nz, shape.Bond);
        var totalVolume = cells.Sum(c => c.Size.X * c.Size.Y * c.Size.Z);
        var index = 0;
        foreach (var (center, cellSize) in cells)
        {
            var color = colors[rnd.Next(colors.Length)];
            var pieceSize = Vector3.Max(cellSize - new Vector3(shape.Gap), cellSize * 0.5f);
            whole.VertexColor = color;
            MeshPrimitives.AddBox(whole, center, pieceSize);

            var piece = new GameObject("Piece" + index++, pieces.Transform);
            piece.Transform.LocalPosition = center;
            piece.AddComponent(new MeshRenderer { Mesh = PieceMesh(pieceSize, color), Material = _material });
            piece.AddComponent(new BoxCollider { Size = pieceSize });
            var volume = cellSize.X * cellSize.Y * cellSize.Z;
            piece.AddComponent(new FracturePiece { Mass = MathF.Max(0.5f, shape.Mass * volume / MathF.Max(1e-4f, totalVolume)) });
        }
        pieces.SetActive(false);

        root.AddComponent(new MeshRenderer { Mesh = whole.ToMesh(name), Material = _material });
        root.AddComponent(new BoxCollider { Center = new Vector3(0, size.Y * 0.5f, 0), Size = size });
        root.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3(0, size.Y * 0.5f, 0),
            Size = size + new Vector3(SensorMargin * 2f, 0.2f, SensorMargin * 2f),
        });
        var fracturable = root.AddComponent(new Fracturable
        {
            MinSpeed = shape.MinSpeed,
            PieceLifetime = shape.PieceLifetime,
            DebrisRoot = debrisRoot,
            BreakEffect = shape.EffectTemplate,
            BreakSound = shape.Sound,
            Seed = seed,
        });
        root.SetActive(wasActive);
        return fracturable;
    }

    /// <summary>The pieces' centres and sizes in the object's frame (origin at the middle of the foot).</summary>
    public static List<(Vector3 Center, Vector3 Size)> Cells(Vector3 size, int nx, int ny, int nz, bool bond)
    {
        var list = new List<(Vector3, Vector3)>();
        var px = size.X / nx;
        var py = size.Y / ny;
        var pz = size.Z / nz;
        for (var y = 0; y < ny; y++)
        {
            var cy = py * (y + 0.5f);
            for (var z = 0; z < nz; z++)
            {
                var cz = -size.Z * 0.5f + pz * (z + 0.5f);
                // Brick bond: odd rows start and end with half a piece.
                var edges = new List<float>();
                var x0 = -size.X * 0.5f;
                edges.Add(x0);
                var shifted = bond && y % 2 == 1 && nx > 1;
                var first = shifted ? px * 0.5f : px;
                for (var x = x0 + first; x < size.X * 0.5f - 1e-4f; x += px) edges.Add(x);
                edges.Add(size.X * 0.5f);
                for (var i = 0; i + 1 < edges.Count; i++)
                {
                    var w = edges[i + 1] - edges[i];
                    if (w < 1e-3f) continue;
                    list.Add((new Vector3((edges[i] + edges[i + 1]) * 0.5f, cy, cz), new Vector3(w, py, pz)));
                }
            }
        }
        return list;
    }

    private static Mesh PieceMesh(Vector3 size, Color color)
    {
        var key = (new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3)), color);
        if (PieceMeshes.TryGetValue(key, out var mesh)) return mesh;
        var b = new MeshBuilder { VertexColor = color };
        MeshPrimitives.AddBox(b, Vector3.Zero, size);
        mesh = b.ToMesh("piece");
        PieceMeshes[key] = mesh;
        return mesh;
    }

    internal static Color ParseColor(string? text, Color fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        try { return Color.FromHex(text); }
        catch (FormatException) { return fallback; }
    }
}
