using CrumpleZone.Damage.Deformation;
using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Crash.Lab;

/// <summary>The vertices of one body mesh that moved, and where to (mesh space).</summary>
public sealed class MeshChange
{
    /// <summary>Index of the mesh in the car's deformation list.</summary>
    public int Mesh { get; set; }
    public int[] Indices { get; set; } = [];
    /// <summary>x, y, z of each index in turn.</summary>
    public float[] Positions { get; set; } = [];
}

/// <summary>
/// The car's damage from one frame of a replay on: the meshes' vertices that moved since the key before, and the
/// state of the rest as it stands (crash points, each part's state and wheel bend, each window, each dent node).
/// </summary>
public sealed class DamageKey
{
    public int Frame { get; set; }
    public float CrashScore { get; set; }
    /// <summary>Per part: its state (0 on the car, 1 swinging or bent, 2 off) and its wheel bend in degrees.</summary>
    public float[] Parts { get; set; } = [];
    /// <summary>Per window: 1 cracked, 2 gone, 3 both, 0 whole.</summary>
    public int[] Windows { get; set; } = [];
    /// <summary>Per dent node: local position x, y, z and rotation x, y, z, w.</summary>
    public float[] Nodes { get; set; } = [];
    public List<MeshChange> Meshes { get; set; } = new();

    /// <summary>Bounds a file's key by the car it was recorded on: every array of the expected size and finite.</summary>
    internal bool IsSound(int parts, int windows, int frames)
    {
        if (Frame < 0 || Frame >= frames || !float.IsFinite(CrashScore) || Parts == null || Parts.Length != parts * 2
            || Windows == null || Windows.Length != windows || Nodes == null || Nodes.Length % 7 != 0 || Nodes.Length > 7 * 1024
            || Meshes == null || Meshes.Count > 64)
            return false;
        if (Parts.Any(v => !float.IsFinite(v)) || Nodes.Any(v => !float.IsFinite(v)) || Windows.Any(w => w is < 0 or > 3)) return false;
        return Meshes.All(m => m != null && m.Indices != null && m.Positions != null && m.Mesh is >= 0 and < 64
            && m.Indices.Length <= 200_000 && m.Positions.Length == m.Indices.Length * 3 && m.Indices.All(i => i >= 0) && m.Positions.All(float.IsFinite));
    }

    /// <summary>This key with a later one laid over it: the later states, every mesh change of both (the later winning).</summary>
    internal DamageKey Then(DamageKey later)
    {
        var meshes = new SortedDictionary<int, SortedDictionary<int, Vector3>>();
        foreach (var change in Meshes.Concat(later.Meshes))
        {
            if (!meshes.TryGetValue(change.Mesh, out var moved)) meshes[change.Mesh] = moved = new SortedDictionary<int, Vector3>();
            for (var k = 0; k < change.Indices.Length; k++)
                moved[change.Indices[k]] = new Vector3(change.Positions[k * 3], change.Positions[k * 3 + 1], change.Positions[k * 3 + 2]);
        }
        return new DamageKey
        {
            Frame = Frame,
            CrashScore = later.CrashScore,
            Parts = later.Parts,
            Windows = later.Windows,
            Nodes = later.Nodes,
            Meshes = meshes.Select(m => new MeshChange
            {
                Mesh = m.Key,
                Indices = m.Value.Keys.ToArray(),
                Positions = m.Value.Values.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray(),
            }).ToList(),
        };
    }
}

/// <summary>
/// Records the player's car's damage a physics step at a time: a key whenever a dent, a part, a window or the crash
/// points changed. Keys older than the recorder keeps are folded into the first.
/// </summary>
internal sealed class DamageTrackRecorder
{
    private readonly List<(float Time, DamageKey Key)> _keys = new();
    private readonly List<DisassemblePart> _parts = new();
    private readonly List<CrashWindow> _windows = new();
    private VehicleMeshDamage? _mesh;
    private Vector3[][] _shapes = [];
    private int[] _versions = [];
    private DamageKey? _last;

    public List<string> PartPaths { get; } = new();
    public List<string> WindowPaths { get; } = new();

    /// <summary>Starts over on a car: its parts, windows and body meshes as they are now.</summary>
    public void Collect(GameObject car)
    {
        _keys.Clear();
        _parts.Clear();
        _windows.Clear();
        PartPaths.Clear();
        WindowPaths.Clear();
        _last = null;
        foreach (var p in car.GetComponentsInChildren<DisassemblePart>(true))
        {
            _parts.Add(p);
            PartPaths.Add(ReplayRecorder.PathOf(p.Transform, car.Transform));
        }
        foreach (var w in car.GetComponentsInChildren<CrashWindow>(true))
        {
            _windows.Add(w);
            WindowPaths.Add(ReplayRecorder.PathOf(w.Transform, car.Transform));
        }
        _mesh = car.GetComponent<VehicleMeshDamage>() ?? car.GetComponentInChildren<VehicleMeshDamage>(true);
        var meshes = _mesh?.meshes ?? new List<MeshRenderer>();
        _shapes = meshes.Select(r => r?.Mesh != null ? (Vector3[])r.Mesh.Vertices.Clone() : Array.Empty<Vector3>()).ToArray();
        _versions = meshes.Select(r => r?.Mesh?.Version ?? 0).ToArray();
    }

    /// <summary>Adds a key at <paramref name="time"/> when anything changed since the last one (the first always).</summary>
    public void Sample(float time)
    {
        var key = new DamageKey
        {
            CrashScore = _mesh.Alive() ? _mesh!.CrashScoreTotal : 0f,
            Parts = _parts.SelectMany(p => p.Alive() ? new[] { (float)DisassembleManager.GetPartStage(p), p.ShownCamber } : new[] { 0f, 0f }).ToArray(),
            Windows = _windows.Select(w => w.Alive() ? (w.IsCracked ? 1 : 0) | (w.IsOff ? 2 : 0) : 0).ToArray(),
            Nodes = Nodes(),
            Meshes = MeshChanges(),
        };
        if (_last != null && key.Meshes.Count == 0 && key.CrashScore == _last.CrashScore && key.Parts.AsSpan().SequenceEqual(_last.Parts)
            && key.Windows.AsSpan().SequenceEqual(_last.Windows) && key.Nodes.AsSpan().SequenceEqual(_last.Nodes))
            return;
        _last = key;
        _keys.Add((time, key));
    }

    /// <summary>Folds the keys before <paramref name="time"/> into one (the recorder's window moved on).</summary>
    public void Forget(float time)
    {
        var older = _keys.FindLastIndex(k => k.Time < time);
        if (older <= 0) return;
        var merged = _keys[0].Key;
        for (var i = 1; i <= older; i++) merged = merged.Then(_keys[i].Key);
        _keys.RemoveRange(0, older + 1);
        _keys.Insert(0, (time, merged));
    }

    /// <summary>The keys from <paramref name="from"/> on, by frame: the state at that time first, at frame 0.</summary>
    public List<DamageKey> Keys(float from, Func<float, int> frameOf)
    {
        var result = new List<DamageKey>();
        DamageKey? first = null;
        foreach (var (time, key) in _keys)
        {
            if (time <= from)
            {
                first = first == null ? key : first.Then(key);
                continue;
            }
            if (result.Count == 0) result.Add(Framed(first ?? key, 0));
            var frame = frameOf(time);
            if (frame <= result[^1].Frame) result[^1] = result[^1].Then(key);
            else result.Add(Framed(key, frame));
        }
        if (result.Count == 0 && first != null) result.Add(Framed(first, 0));
        return result;
    }

    private static DamageKey Framed(DamageKey key, int frame) => new()
    {
        Frame = frame, CrashScore = key.CrashScore, Parts = key.Parts, Windows = key.Windows, Nodes = key.Nodes, Meshes = key.Meshes,
    };

    private float[] Nodes()
    {
        var nodes = _mesh.Alive() ? _mesh!.nodes : null;
        if (nodes == null) return [];
        var a = new float[nodes.Count * 7];
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n == null || n.GameObject.IsDestroyed) continue;
            ReplayRecorder.Write(a, i, n.LocalPosition, n.LocalRotation);
        }
        return a;
    }

    private List<MeshChange> MeshChanges()
    {
        var changes = new List<MeshChange>();
        var meshes = _mesh.Alive() ? _mesh!.meshes : null;
        if (meshes == null) return changes;
        for (var i = 0; i < meshes.Count && i < _shapes.Length; i++)
        {
            var mesh = meshes[i]?.Mesh;
            if (mesh == null || mesh.Version == _versions[i]) continue;
            _versions[i] = mesh.Version;
            var now = mesh.Vertices;
            var before = _shapes[i];
            if (now.Length != before.Length) continue;
            var indices = new List<int>();
            var positions = new List<float>();
            for (var k = 0; k < now.Length; k++)
            {
                if (now[k] == before[k]) continue;
                before[k] = now[k];
                indices.Add(k);
                positions.Add(now[k].X);
                positions.Add(now[k].Y);
                positions.Add(now[k].Z);
            }
            if (indices.Count > 0) changes.Add(new MeshChange { Mesh = i, Indices = indices.ToArray(), Positions = positions.ToArray() });
        }
        return changes;
    }
}

/// <summary>
/// Shows a replay's damage track on the replayed car: going forward it lays each key on in turn; going back it
/// repairs the car and lays the keys on again up to the frame shown.
/// </summary>
internal sealed class DamageTrackPlayer
{
    private readonly List<DamageKey> _keys;
    private readonly List<DisassemblePart?> _parts = new();
    private readonly List<CrashWindow?> _windows = new();
    private readonly VehicleMeshDamage? _mesh;
    private int _applied = -1;

    public DamageTrackPlayer(GameObject car, CrashReplay replay)
    {
        _keys = replay.DamageKeys;
        var parts = car.GetComponentsInChildren<DisassemblePart>(true);
        foreach (var path in replay.Parts) _parts.Add(parts.FirstOrDefault(p => ReplayRecorder.PathOf(p.Transform, car.Transform) == path));
        var windows = car.GetComponentsInChildren<CrashWindow>(true);
        foreach (var path in replay.Windows) _windows.Add(windows.FirstOrDefault(w => ReplayRecorder.PathOf(w.Transform, car.Transform) == path));
        _mesh = car.GetComponent<VehicleMeshDamage>() ?? car.GetComponentInChildren<VehicleMeshDamage>(true);
    }

    /// <summary>The part of each replay part index (null when the car lacks it).</summary>
    public IReadOnlyList<DisassemblePart?> Parts => _parts;

    /// <summary>The state part <paramref name="index"/> is shown in now.</summary>
    public DisassemblePart.State StateOf(int index) => _applied < 0 ? DisassemblePart.State.assembled : FromStage(_keys[_applied].Parts[index * 2]);

    /// <summary>A recorded stage (<see cref="DisassembleManager.GetPartStage"/>) as the part's state.</summary>
    internal static DisassemblePart.State FromStage(float stage) => (int)stage switch
    {
        1 => DisassemblePart.State.sway,
        2 => DisassemblePart.State.disassembled,
        _ => DisassemblePart.State.assembled,
    };

    /// <summary>Shows the damage as it stood at <paramref name="frame"/>.</summary>
    public void Show(int frame)
    {
        var target = _keys.FindLastIndex(k => k.Frame <= frame);
        if (target == _applied) return;
        if (target < _applied) Repair();
        for (var k = _applied + 1; k <= target; k++) Lay(_keys[k]);
        _applied = target;
    }

    private void Repair()
    {
        if (_mesh.Alive())
        {
            _mesh!.RestoreMeshes();
            _mesh.RestoreNodes();
            _mesh.ShowCrashScore(0f);
        }
        foreach (var p in _parts) if (p.Alive()) p!.ShowState(DisassemblePart.State.assembled);
        _applied = -1;
    }

    private void Lay(DamageKey key)
    {
        for (var i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (p.Alive()) p!.ShowState(FromStage(key.Parts[i * 2]), key.Parts[i * 2 + 1]);
        }
        for (var i = 0; i < _windows.Count; i++)
        {
            var w = _windows[i];
            if (!w.Alive()) continue;
            var cracked = (key.Windows[i] & 1) != 0;
            var off = (key.Windows[i] & 2) != 0;
            if (cracked && !w!.IsCracked) w.SetCrashedMaterial();
            else if (!cracked && w!.IsCracked) w.SetNormalMaterial();
            if (off && !w!.IsOff) w.TurnOff();
            else if (!off && w!.IsOff) w.TurnOn();
        }
        if (!_mesh.Alive()) return;
        _mesh!.ShowCrashScore(key.CrashScore);
        foreach (var change in key.Meshes)
        {
            var positions = new Vector3[change.Indices.Length];
            for (var k = 0; k < positions.Length; k++) positions[k] = new Vector3(change.Positions[k * 3], change.Positions[k * 3 + 1], change.Positions[k * 3 + 2]);
            _mesh.ShowVertices(change.Mesh, change.Indices, positions);
        }
        var nodes = _mesh.nodes;
        for (var i = 0; i < nodes.Count && (i + 1) * 7 <= key.Nodes.Length; i++)
        {
            var n = nodes[i];
            var o = i * 7;
            var q = new Quaternion(key.Nodes[o + 3], key.Nodes[o + 4], key.Nodes[o + 5], key.Nodes[o + 6]);
            if (n == null || n.GameObject.IsDestroyed || q == default) continue;
            n.LocalPosition = new Vector3(key.Nodes[o], key.Nodes[o + 1], key.Nodes[o + 2]);
            n.LocalRotation = q;
        }
    }
}
